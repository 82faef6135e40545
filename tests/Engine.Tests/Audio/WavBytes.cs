/*
 * Assembles RIFF/WAVE files in memory for the audio tests. Pcm16 is the short way to a valid mono
 * file; it goes through Build, which takes the header fields as given without checking them, and
 * can leave out a chunk or insert raw bytes before the data.
 */
using System.Text;

namespace Tolvane.Engine.Tests.Audio;

/// <summary>Builds WAV files byte by byte, so tests can also make the broken ones.</summary>
internal static class WavBytes
{
    public static byte[] Pcm16(int sampleRate, params short[] samples) =>
        Build(1, 1, sampleRate, 16, samples.SelectMany(s => BitConverter.GetBytes(s)).ToArray());

    public static byte[] Build(ushort format, ushort channels, int sampleRate, ushort bits, byte[] data,
                               byte[]? extraChunkBefore = null, bool withFormat = true, bool withData = true)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once all chunks are written.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (withFormat)
        {
            w.Write(Encoding.ASCII.GetBytes("fmt "));
            w.Write(16);
            w.Write(format);
            w.Write(channels);
            w.Write(sampleRate);
            w.Write(sampleRate * channels * bits / 8);
            w.Write((ushort)(channels * bits / 8));
            w.Write(bits);
        }
        if (extraChunkBefore is not null) w.Write(extraChunkBefore);
        if (withData)
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(data.Length);
            w.Write(data);
        }
        var bytes = ms.ToArray();
        // The size at offset 4 leaves out the first 8 bytes: four mono 16-bit samples make a
        // 52-byte file that declares 44.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>A chunk of odd length: readers must skip its pad byte.</summary>
    public static byte[] OddListChunk() =>
        Encoding.ASCII.GetBytes("LIST").Concat(BitConverter.GetBytes(3)).Concat(new byte[] { 1, 2, 3, 0 }).ToArray();
}
