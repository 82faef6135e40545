/*
 * Feeds hand-built WAV bytes to the decoder and checks the 16-bit samples, or the reason it gives
 * for refusing. Valid encodings, truncated data, specific header faults and random damage are
 * covered in turn. The rule throughout is that bad input ends in an InvalidDataException with a
 * message, and in no other exception.
 */
using Tolvane.Engine.Audio;

namespace Tolvane.Engine.Tests.Audio;

public class WavDecoderTests
{
    [Fact]
    public void Sixteen_bit_mono_keeps_samples_rate_and_length()
    {
        var clip = WavDecoder.Decode(WavBytes.Pcm16(22050, 0, 1000, -32768, 32767), "Tick");
        Assert.Equal("Tick", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(new short[] { 0, 1000, -32768, 32767 }, clip.Samples.ToArray());
        Assert.Equal(4f / 22050f, clip.Duration, 6);
    }

    /// <summary>
    /// Expected values follow from scaling to 16 bits. Unsigned 8-bit is centred on 128, so 255
    /// becomes 127 * 256 = 32512 and 0 becomes -32768. Wider integers are little-endian and keep
    /// their top 16 bits: FF 34 12 is 0x1234FF and gives 0x1234, and -65536 gives -1. Floats are
    /// scaled by 32768, so 0.5 gives 16384, while -2 lies out of range and is clamped to -32768.
    /// </summary>
    public static TheoryData<string, ushort, ushort, byte[], short[]> OtherEncodings => new()
    {
        { "8-bit unsigned", 1, 8, new byte[] { 128, 255, 0 }, new short[] { 0, 127 << 8, -32768 } },
        { "24-bit", 1, 24, new byte[] { 0xFF, 0x34, 0x12, 0x00, 0x00, 0x80 }, new short[] { 0x1234, -32768 } },
        { "32-bit int", 1, 32, BitConverter.GetBytes(0x12345678).Concat(BitConverter.GetBytes(-65536)).ToArray(), new short[] { 0x1234, -1 } },
        { "32-bit float", 3, 32, BitConverter.GetBytes(0.5f).Concat(BitConverter.GetBytes(-2f)).ToArray(), new short[] { 16384, -32768 } },
    };

    [Theory, MemberData(nameof(OtherEncodings))]
    public void Other_encodings_become_16_bit(string what, ushort format, ushort bits, byte[] data, short[] expected)
    {
        var clip = WavDecoder.Decode(WavBytes.Build(format, 1, 44100, bits, data), what);
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Fact]
    public void Stereo_counts_frames_and_an_odd_chunk_before_the_data_is_skipped_with_its_pad()
    {
        var data = new short[] { 1, -1, 2, -2, 3, -3 }.SelectMany(s => BitConverter.GetBytes(s)).ToArray();
        // The extra chunk declares 3 bytes but occupies 4. A reader that skips only 3 is one byte
        // off and does not find the data chunk.
        var clip = WavDecoder.Decode(WavBytes.Build(1, 2, 44100, 16, data, WavBytes.OddListChunk()), "Stereo");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(new short[] { 1, -1, 2, -2, 3, -3 }, clip.Samples.ToArray());
    }

    [Fact]
    public void A_data_chunk_that_claims_more_than_the_file_holds_is_read_as_far_as_it_goes()
    {
        var bytes = WavBytes.Pcm16(8000, 5, 6, 7, 8);
        var cut = bytes[..^3];   // a sample and a half gone, declared size unchanged
        // Five of the eight data bytes are left: two whole samples and one stray byte, which is
        // dropped.
        Assert.Equal(new short[] { 5, 6 }, WavDecoder.Decode(cut, "Cut").Samples.ToArray());
    }

    /// <summary>
    /// Each row pairs a file with a fragment its error message must contain. Apart from the fault
    /// under test a file is kept plausible, so that the intended check is the one that answers: the
    /// non-RIFF row is long enough to pass the length check, and the last row has one data byte
    /// where a 16-bit sample needs two.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", Array.Empty<byte>(), "too short" },
        { "not riff", "OggS0000WAVEfmt "u8.ToArray(), "not a RIFF/WAVE" },
        { "no format", WavBytes.Build(1, 1, 8000, 16, new byte[4], withFormat: false), "no format chunk" },
        { "no data", WavBytes.Build(1, 1, 8000, 16, new byte[4], withData: false), "no data chunk" },
        { "compressed", WavBytes.Build(2, 1, 8000, 4, new byte[4]), "format 2" },
        { "six channels", WavBytes.Build(1, 6, 8000, 16, new byte[24]), "6 channels" },
        { "zero rate", WavBytes.Build(1, 1, 0, 16, new byte[4]), "sample rate 0" },
        { "12 bits", WavBytes.Build(1, 1, 8000, 12, new byte[4]), "12 bits" },
        { "64-bit float", WavBytes.Build(3, 1, 8000, 64, new byte[16]), "float samples of 64" },
        { "no samples", WavBytes.Build(1, 1, 8000, 16, new byte[1]), "no samples" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void Broken_files_say_what_is_wrong(string what, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(file, what));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Damaged_files_either_decode_or_fail_with_a_reason_never_with_a_crash()
    {
        // Stereo 24-bit frames take 6 bytes, so 400 bytes hold 66 frames and 4 bytes left over.
        var stereo = new byte[400];
        var valid = new[]
        {
            WavBytes.Pcm16(22050, Enumerable.Range(0, 100).Select(i => (short)(i * 300)).ToArray()),
            WavBytes.Build(1, 2, 44100, 24, stereo, WavBytes.OddListChunk()),
        };
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int round = 0; round < 3000; round++)
        {
            // Works on a copy; otherwise damage would pile up in the two valid files from round to
            // round.
            var bytes = (byte[])valid[round % 2].Clone();
            int damage = random.Next(1, 6);
            // Between 1 and 5 bytes are overwritten, as the upper bound of Next is exclusive.
            // About one file in three is then also cut, possibly down to nothing.
            for (int k = 0; k < damage; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            if (random.Next(3) == 0) bytes = bytes[..random.Next(bytes.Length)];
            try
            {
                var clip = WavDecoder.Decode(bytes, "Damaged");
                Assert.True(clip.FrameCount > 0);
            }
            catch (InvalidDataException e)
            {
                // Only InvalidDataException is caught, so another type, such as an index out of
                // range, escapes and fails the test.
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
    }
}
