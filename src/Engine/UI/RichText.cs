using System.Text.RegularExpressions;

namespace Tolvane.Engine.UI;

/// <summary>One piece of a rich text: plain characters, or one inline sprite by name.</summary>
public readonly record struct RichTextRun(string? Text, string? SpriteName)
{
    public bool IsSprite => SpriteName is not null;
}

/// <summary>
/// Splits a text into plain runs and inline <c>&lt;sprite name="..."&gt;</c> tags (quotes optional,
/// any letter case, an optional closing slash). Anything else between angle brackets, including a
/// tag that is not finished, is shown as written.
/// </summary>
public static partial class RichText
{
    [GeneratedRegex("<sprite\\s+name\\s*=\\s*(?:\"([^\"]*)\"|([^\\s\">/]+))\\s*/?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SpriteTag();

    public static List<RichTextRun> Parse(string? text)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        int at = 0;
        foreach (Match m in SpriteTag().Matches(text))
        {
            if (m.Index > at) runs.Add(new RichTextRun(text[at..m.Index], null));
            var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            runs.Add(new RichTextRun(null, name));
            at = m.Index + m.Length;
        }
        if (at < text.Length) runs.Add(new RichTextRun(text[at..], null));
        return runs;
    }
}
