/*
 * Turns the bytes of a WAV file, already in memory, into an AudioClip. Decode checks the header,
 * walks the chunks once to pick up the format fields and a slice of the sample bytes, and only
 * then validates them together, so the two chunks may come in either order. ToShorts then converts
 * each sample, using FloatToShort for float data. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Tolvane.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files into clips: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or
/// stereo, also in the extensible header form. Everything is converted to 16-bit samples.
/// A file it cannot read throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12) throw new InvalidDataException($"only {file.Length} bytes, too short for a WAV header");
        if (!file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;

        int pos = 12;
        // Unknown chunks are skipped, and a repeated format or data chunk replaces the earlier
        // one. Fewer than 8 bytes left cannot hold a chunk header, which ends the walk.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int bodyStart = pos + 8;
            // A truncated last chunk is read as far as it goes (some writers leave a wrong size).
            int size = (int)Math.Min(declared, (uint)(file.Length - bodyStart));
            var body = file.Slice(bodyStart, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw new InvalidDataException($"format chunk of {body.Length} bytes, needs 16");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format, at offset 24. With a shorter body the format stays 0xFFFE and is
                // refused below.
                if (format == FormatExtensible && body.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            pos = bodyStart + size + (size & 1);   // chunks are padded to even sizes
        }

        if (!haveFormat) throw new InvalidDataException("no format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (format != FormatPcm && format != FormatFloat) throw new InvalidDataException($"compressed format {format} is not supported, only PCM");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels, only mono and stereo are supported");
        if (sampleRate is < 1000 or > 192000) throw new InvalidDataException($"sample rate {sampleRate} Hz is out of range");
        if (format == FormatFloat && bits != 32) throw new InvalidDataException($"float samples of {bits} bits, only 32 are supported");
        if (bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{bits} bits per sample is not supported");

        // Needs the checks above: zero channels or bits would make this divisor 0.
        int bytesPerFrame = bits / 8 * channels;
        // Division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a frame,
        // give 2 frames.
        int frames = data.Length / bytesPerFrame;
        if (frames == 0) throw new InvalidDataException("the data chunk holds no samples");
        return new AudioClip(name, sampleRate, channels, ToShorts(data, frames * channels, bits, format == FormatFloat));
    }

    private static short[] ToShorts(ReadOnlySpan<byte> data, int count, int bits, bool isFloat)
    {
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // Wider integers keep only their top 16 bits. The last two arms are both 32-bit, as
            // Decode lets no other size through.
            samples[i] = bits switch
            {
                8 => (short)((data[i] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]),
                24 => (short)((data[i * 3 + 1]) | (data[i * 3 + 2] << 8)),
                _ when isFloat => FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..])),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) >> 16),
            };
        }
        return samples;
    }

    private static short FloatToShort(float f)
    {
        // NaN would pass through Clamp, and its cast to short has no defined value.
        if (float.IsNaN(f)) return 0;
        // Full scale 1.0 gives 32767 and -1.0 gives -32767; louder input is clamped so the cast
        // cannot wrap.
        return (short)Math.Clamp(MathF.Round(f * 32767f), -32768f, 32767f);
    }
}
