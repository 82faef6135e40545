/*
 * Turns a block of RGBA bytes into a complete PNG in memory, which SpriteSheet saves to disk.
 * Encode checks the size, filters and compresses the rows, and hands header, pixels and end marker
 * to WriteChunk. That frames them with a length and a checksum, which Crc computes from a table
 * built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tolvane.Tools.ArtGen;

/// <summary>Writes 8-bit RGBA PNG files: signature, IHDR, one zlib-compressed IDAT, IEND.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width}×{height} RGBA pixels");
        var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        WriteChunk(output, "IHDR", header);

        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            // All zeros at first, so the top row passes through the filter unchanged.
            var previous = new byte[width * 4];
            for (int y = 0; y < height; y++)
            {
                // "Up" filter: each byte minus the one above; smooth art compresses much better.
                var line = rgba.Slice(y * width * 4, width * 4);
                row[0] = 2;
                // The cast wraps modulo 256: 10 under 250 is stored as 16, and a decoder adding
                // 250 gets 10 back.
                for (int i = 0; i < line.Length; i++) row[1 + i] = (byte)(line[i] - previous[i]);
                line.CopyTo(previous);
                z.Write(row);
            }
        }
        // The zlib stream must be disposed before this, since that flushes its last data and
        // trailer into raw.
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // Covers type and data but not the length; the running value carries from one call into
        // the next and is inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
