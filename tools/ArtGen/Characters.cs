using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static Tolvane.Tools.ArtGen.Shapes;
using static Tolvane.Tools.ArtGen.Style;

namespace Tolvane.Tools.ArtGen;

/// <summary>
/// One portrait per playable character, drawn from the six colours of its record in
/// Data/CharacterConfig.json: face and hands in colour 0, shirt 1, trousers 2, hands 3 and 4, hair or
/// hat 5. The shop's item buttons, the calendar's character day and the level reward screen show them
/// as "Sprites/characters/icon_&lt;id&gt;"; "icon_mystery" is the unknown hero of a gift and "disc" the
/// shade over a hero still to be won.
/// </summary>
public static class Characters
{
    public const int Size = 192;

    public sealed record Look(string Id, Vector4[] Colours);

    public static void AddAll(SpriteSheet sheet, string characterConfigPath)
    {
        foreach (var look in Read(characterConfigPath)) sheet.Add("icon_" + look.Id, Portrait(look));
        sheet.Add("icon_mystery", Mystery());
        sheet.Add("disc", Disc());
    }

    /// <summary>A plain white disc the size of a portrait's badge: the shade that covers a hero still to be won.</summary>
    private static Canvas Disc()
    {
        var c = new Canvas(Size, Size);
        c.Fill(Circle(P(96, 96), 89), White);
        return c;
    }

    public static List<Look> Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var looks = new List<Look>();
        foreach (var c in doc.RootElement.GetProperty("Characters").EnumerateArray())
        {
            var id = c.GetProperty("Id").GetString() ?? throw new InvalidDataException($"{path}: a character has no Id");
            var colours = c.GetProperty("Colors").EnumerateArray().Select(e => ParseHex(e.GetString() ?? "#FFFFFF")).ToList();
            while (colours.Count < 6) colours.Add(Hex(0xCCCCCC));
            looks.Add(new Look(id, colours.ToArray()));
        }
        return looks;
    }

    private static Vector4 ParseHex(string text) =>
        Hex(uint.Parse(text.TrimStart('#')[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A chunky little hero from the waist up on a round badge of its shirt colour.</summary>
    private static Canvas Portrait(Look look)
    {
        var c = new Canvas(Size, Size);
        var skin = look.Colours[0];
        var shirt = look.Colours[1];
        var trousers = look.Colours[2];
        var hair = look.Colours[5];
        var badge = Circle(P(96, 96), 84);
        Sticker(c, badge, Lighter(shirt, 0.55f), outline: 5, shine: false, outlineColour: Darker(shirt, 0.45f));
        var inside = Circle(P(96, 96), 84);

        // Shoulders and trousers' waistband, cut to the badge so the figure sits inside it.
        var torso = Box(P(96, 168), P(54, 46), 30).Intersect(inside);
        c.Fill(torso.Grow(4), Darker(shirt, 0.5f));
        c.Fill(torso, Vertical(124, 196, Lighter(shirt, 0.2f), Darker(shirt, 0.1f)));
        c.Fill(Box(P(96, 184), P(54, 8)).Intersect(inside), trousers);
        var hands = Union(Circle(P(46, 160), 13), Circle(P(146, 160), 13));
        c.Fill(hands.Grow(3), Darker(look.Colours[3], 0.45f));
        c.Fill(hands, look.Colours[3]);

        var head = Circle(P(96, 86), 40);
        Sticker(c, head, skin, outline: 4, shadow: true, shine: false, outlineColour: Darker(skin, 0.45f));
        // Hair or hat on top of the head, in colour 5.
        var cap = Circle(P(96, 80), 43).Intersect(Box(P(96, 52), P(50, 22)));
        Sticker(c, cap, hair, outline: 4, shadow: false, shine: true, outlineColour: Darker(hair, 0.5f));
        // Face: eyes, cheeks and a cheeky grin.
        c.Fill(Circle(P(81, 92), 5.5f), Ink);
        c.Fill(Circle(P(111, 92), 5.5f), Ink);
        c.Fill(Circle(P(83, 90), 2f), White);
        c.Fill(Circle(P(113, 90), 2f), White);
        c.Fill(Circle(P(72, 106), 7), Hex(0xFF7A7A, 0.35f));
        c.Fill(Circle(P(120, 106), 7), Hex(0xFF7A7A, 0.35f));
        c.Fill(Arc(P(96, 104), 12, 5, 25, 155), Darker(skin, 0.6f));
        return c;
    }

    private static Canvas Mystery()
    {
        var c = new Canvas(Size, Size);
        var purple = Hex(0x9B5CFF);
        Sticker(c, Circle(P(96, 96), 84), Lighter(purple, 0.5f), outline: 5, shine: false, outlineColour: Darker(purple, 0.45f));
        var inside = Circle(P(96, 96), 84);
        var silhouette = Union(Circle(P(96, 86), 40), Box(P(96, 168), P(54, 46), 30).Intersect(inside));
        c.Fill(silhouette, Darker(purple, 0.35f));
        var mark = Union(Arc(P(96, 78), 14, 9, 190, 70), Capsule(P(101, 91), P(96, 100), 4.5f), Circle(P(96, 114), 5.5f));
        c.Fill(mark, White);
        return c;
    }
}
