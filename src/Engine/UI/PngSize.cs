/*
 * Takes a PNG's width and height from its first 24 bytes without decoding pixels, returning null
 * with a reason in the out text when the file is missing, unreadable or unsuitable.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Reads the pixel size of a PNG from its header, so whole-image sprites work without a window.</summary>
internal static class PngSize
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Vector2? Read(string file, out string problem)
    {
        problem = "";
        if (!File.Exists(file)) { problem = $"no file {file}"; return null; }
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            // A file shorter than 24 bytes gives a low count here instead of throwing, so it is
            // reported like a wrong signature.
            if (stream.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24 || !head[..8].SequenceEqual(Signature))
            {
                problem = $"{file} is not a PNG image";
                return null;
            }
            // Sizes are stored big-endian after 16 leading bytes; 0, 0, 1, 0 reads as 256.
            int w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
            int h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
            if (w <= 0 || h <= 0) { problem = $"{file} has no positive size"; return null; }
            return new Vector2(w, h);
        }
        catch (IOException e)
        {
            problem = $"{file} cannot be read: {e.Message}";
            return null;
        }
    }
}
