using System.Numerics;
using static Tolvane.Tools.ArtGen.Shapes;
using static Tolvane.Tools.ArtGen.Style;

namespace Tolvane.Tools.ArtGen;

/// <summary>
/// The application icon: the hero's grinning head on a sky-blue tile, a green gas cloud puffing out
/// behind, and a little gold star for the blast. Drawn on a 256-unit grid and scaled to each size,
/// so every size is drawn sharp rather than shrunk.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = [256, 64, 32];

    public static Canvas Draw(int size)
    {
        float k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var c = new Canvas(size, size);

        // The tile: rounded square, sky gradient, dark edge.
        var tile = Box(P(128, 128), P(116, 116), 52 * k);
        c.Fill(tile.Grow(6 * k), Hex(0x2B2340));
        c.Fill(tile, Vertical(12 * k, 244 * k, Hex(0x6FC3FF), Hex(0xD7F0FF)));
        // A hill of the meadow along the bottom.
        c.Fill(Circle(P(128, 470), 260 * k).Intersect(tile), Hex(0x57C84D));

        // The gas cloud, three puffs low on the left.
        var cloud = Union(Circle(P(62, 178), 34 * k), Circle(P(98, 196), 30 * k), Circle(P(48, 208), 24 * k));
        Sticker(c, cloud, Hex(0x9BE15D), outline: 5 * k, shadow: false, shine: true, outlineColour: Hex(0x3E7D2A));

        // The head.
        var skin = Hex(0xFFCFA0);
        var head = Circle(P(150, 120), 70 * k);
        Sticker(c, head, skin, outline: 6 * k, shadow: true, shine: false, outlineColour: Darker(skin, 0.5f));
        var cap = Circle(P(150, 110), 74 * k).Intersect(Box(P(150, 62), P(86, 38)));
        Sticker(c, cap, Hex(0xE8453C), outline: 6 * k, shadow: false, shine: true, outlineColour: Hex(0x7A1E1A));
        c.Fill(Capsule(P(150, 96), P(224, 100), 9 * k), Hex(0xB8302A));   // the cap's peak

        // Face: eyes, cheeks and the grin.
        c.Fill(Circle(P(126, 128), 10 * k), Ink);
        c.Fill(Circle(P(176, 128), 10 * k), Ink);
        c.Fill(Circle(P(129, 124), 3.5f * k), White);
        c.Fill(Circle(P(179, 124), 3.5f * k), White);
        c.Fill(Circle(P(110, 154), 12 * k), Hex(0xFF7A7A, 0.4f));
        c.Fill(Circle(P(194, 154), 12 * k), Hex(0xFF7A7A, 0.4f));
        c.Fill(Arc(P(152, 150), 22 * k, 8 * k, 25, 155), Darker(skin, 0.65f));

        // The star of the blast.
        Sticker(c, Star(P(66, 74), 30 * k, 13 * k), Hex(0xFFD23F), outline: 5 * k, shadow: false, shine: false, outlineColour: Hex(0x9A6A00));
        return c;
    }

    /// <summary>A Windows icon file holding the PNGs as they are (Vista and later read PNG entries).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1);   // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>Writes the icon's PNGs into <paramref name="folder"/> and the Windows icon beside them.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var images = new List<(int, byte[])>();
        foreach (int size in Sizes)
        {
            var canvas = Draw(size);
            var png = Png.Encode(size, size, canvas.ToRgba8());
            File.WriteAllBytes(Path.Combine(folder, $"windbag-heroes-{size}.png"), png);
            images.Add((size, png));
        }
        File.WriteAllBytes(Path.Combine(folder, "windbag-heroes.ico"), Ico(images));
    }
}
