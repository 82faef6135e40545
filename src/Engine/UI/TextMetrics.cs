namespace Tolvane.Engine.UI;

/// <summary>How wide a run of text is and how tall a line is, at a font size in reference units.</summary>
public interface ITextMetrics
{
    float MeasureWidth(string text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>
/// A fixed model of a rounded sans-serif font, used when no font is loaded (headless runs and tests),
/// so layout and wrapping give the same answer everywhere: most characters are 0.55 em wide, narrow
/// ones and the space 0.3 em, wide ones 0.8 em; a line is 1.2 em.
/// </summary>
public sealed class SimpleTextMetrics : ITextMetrics
{
    public static readonly SimpleTextMetrics Instance = new();

    public float MeasureWidth(string text, float fontSize)
    {
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => 1.2f * fontSize;

    public static float Advance(char c) => c switch
    {
        ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or '!' or '\'' or '|' or ':' or ';' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.8f,
        _ => 0.55f,
    };
}
