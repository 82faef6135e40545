/*
 * Decodes a PNG into one flat RGBA array and measures it, so that tests can judge a screenshot by
 * numbers. Read is the way to get an instance: it walks the chunks, joins and inflates the image
 * data, undoes the row filters through Unfilter and Paeth, and widens RGB to RGBA. The measuring
 * methods then read the array, directly or through Pixel, and leave it unchanged. Coordinates
 * start at the top left, and rectangles are not clipped, so callers must keep them inside the
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tolvane.EndToEnd;

/// <summary>
/// Just enough of a PNG reader to check screenshots: 8-bit RGB or RGBA, not interlaced (what
/// raylib writes and what ImageMagick writes for "png24:"/"png32:").
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel, row by row from the top without padding, so the length is Width * Height
    /// * 4.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba) { Width = width; Height = height; _rgba = rgba; }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // In a picture 540 wide, pixel (10, 2) starts at byte (2 * 540 + 10) * 4 = 4360. Keep x
        // below Width, as a larger one points into the next row.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, colorType = 0;
        // An encoder may split the image over several IDAT chunks, but together they hold one zlib
        // stream, so the bodies are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte CRC. The
        // loop needs at least the first 8 bytes to go on.
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                // The decoding below relies on this check: one byte a sample, three or four
                // samples a pixel, and rows stored in plain order.
                if (depth != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced PNGs are read here (depth {depth}, colour type {colorType})");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The length counts the body alone, so 12 is added for the length field, the type and
            // the CRC.
            pos += 12 + length;
        }
        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is stored as one filter byte followed by stride bytes. For 540 x 960 in RGB
        // that makes 960 * 1621 = 1,556,160 bytes.
        if (bytes.Length < height * (stride + 1)) throw new InvalidDataException($"{path}: image data is short");

        var rgba = new byte[width * height * 4];
        // PNG filters treat the row above the first one as zeros, which a new array already holds.
        // After each row the two buffers swap, so the row just decoded becomes the one above, and
        // the older buffer is overwritten in full by the next copy.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, current, 0, stride);
            Unfilter(filter, current, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                // RGB files carry no alpha, so their pixels are stored as opaque.
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Works in place from left to right, so the bytes to the left are already decoded when they
    /// are used. The row above must be decoded too, and bpp is the distance in bytes to the same
    /// channel of the pixel on the left.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] above, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // a is the byte to the left, b the one above and c the one above left. Left of the
            // first pixel there is nothing, and PNG counts that as 0.
            int a = i >= bpp ? line[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
            // The sums are taken as int and cut to a byte, because PNG filters work modulo 256:
            // 200 + 100 = 300 is stored as 44.
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 50, b =
        // 80, c = 50 the estimate is 80, the distances are 30, 0 and 30, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Standard deviation of the brightness over all pixels: near 0 for a blank picture.</summary>
    public double BrightnessSpread()
    {
        double sum = 0, sumSq = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double v = (_rgba[i * 4] + _rgba[i * 4 + 1] + _rgba[i * 4 + 2]) / 3.0;
            sum += v; sumSq += v * v;
        }
        double mean = sum / n;
        // Rounding can push the variance of a plain picture slightly below zero, and the square
        // root would then be NaN. A picture half black and half white gives 127.5.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    /// <summary>How many coarse colours (eight levels a channel) cover at least <paramref name="minPixels"/>
    /// pixels each: 1 or 2 for a blank or cleared screen, many for a drawn scene however much of it is one colour.</summary>
    public int ColourCount(int minPixels = 100)
    {
        // One counter for each of 8 * 8 * 8 colours, indexed by the top three bits of red, green
        // and blue. The colour (255, 128, 0) has levels 7, 4 and 0, so it lands in 7 * 64 + 4 * 8
        // + 0 = 480.
        var counts = new int[512];
        for (int i = 0; i < Width * Height; i++)
            counts[(_rgba[i * 4] >> 5) << 6 | (_rgba[i * 4 + 1] >> 5) << 3 | _rgba[i * 4 + 2] >> 5]++;
        return counts.Count(c => c >= minPixels);
    }

    /// <summary>Mean colour of a rectangle.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var p = Pixel(x, y); r += p.R; g += p.G; b += p.B; }
        // The rectangle needs at least one pixel, as zero divided by zero gives NaN here.
        int n = w * h;
        return (r / n, g / n, b / n);
    }

    /// <summary>How many pixels of a rectangle pass the test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(Pixel(x, y))) n++;
        return n;
    }

    /// <summary>Share of a rectangle's pixels whose colour differs clearly (by more than 60 summed over
    /// the channels) in another picture of the same size.</summary>
    public double ChangedShare(PngImage other, int x0, int y0, int w, int h)
    {
        if ((other.Width, other.Height) != (Width, Height)) throw new ArgumentException($"pictures of {Width} x {Height} and {other.Width} x {other.Height} cannot be compared");
        int changed = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (a, b) = (Pixel(x, y), other.Pixel(x, y));
                // The limit itself does not count: (100, 100, 100) against (120, 120, 120) sums to
                // exactly 60 and is unchanged, while one more step in any channel makes it
                // changed.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
            }
        return changed / (double)(w * h);
    }

    /// <summary>Mean x of the pixels that pass the test, or null when none do.</summary>
    public double? CentroidX(Func<(byte R, byte G, byte B), bool> match)
    {
        long sum = 0, count = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(Pixel(x, y))) { sum += x; count++; }
        return count == 0 ? null : sum / (double)count;
    }
}
