using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>One placed piece of a laid-out text: characters or an inline sprite. Positions are in
/// reference units from the rectangle's top-left corner, y pointing down (the way lines run).</summary>
public readonly record struct TextItem(string? Text, Sprite? Sprite, float X, float Y, float Width, float Height);

/// <summary>A text laid out in a rectangle: its placed items and the size of the whole block.</summary>
public sealed class TextBlock
{
    public List<TextItem> Items { get; } = new();
    public int LineCount { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
}

/// <summary>
/// Lays out a rich text: breaks it into lines at spaces when wrapping (a word wider than the
/// rectangle keeps its own line and overflows), at every newline, and aligns the block. Inline
/// sprites are one font size tall, as wide as their aspect ratio says, and break like letters of a word.
/// </summary>
public static class TextLayout
{
    private const float Slack = 0.01f;

    public static TextBlock Build(IReadOnlyList<RichTextRun> runs, float fontSize, float width, float height,
        bool wrap, TextAlignment alignment, ITextMetrics metrics, Func<string, Sprite?> findSprite, float lineSpacing = 1f)
    {
        var block = new TextBlock();
        float lineHeight = metrics.LineHeight(fontSize) * (lineSpacing > 0 ? lineSpacing : 1f);
        float maxWidth = wrap && width > 0 ? width : float.PositiveInfinity;
        var lines = new List<(List<TextItem> items, float width)>();
        var line = new List<TextItem>();
        var word = new List<TextItem>();
        float x = 0f, pendingSpace = 0f, wordWidth = 0f;

        void EndLine()
        {
            lines.Add((line, x));
            line = new List<TextItem>();
            x = 0f;
            pendingSpace = 0f;
        }

        void PlaceWord()
        {
            if (word.Count == 0) return;
            if (line.Count > 0 && x + pendingSpace + wordWidth > maxWidth + Slack) EndLine();
            float at = x + pendingSpace;   // a wrap has already dropped the spaces before it
            foreach (var piece in word) line.Add(piece with { X = at + piece.X });
            x = at + wordWidth;
            pendingSpace = 0f;
            word.Clear();
            wordWidth = 0f;
        }

        void AddToWord(string? text, Sprite? sprite, float w, float h)
        {
            word.Add(new TextItem(text, sprite, wordWidth, 0f, w, h));
            wordWidth += w;
        }

        foreach (var run in runs)
        {
            if (run.IsSprite)
            {
                var sprite = findSprite(run.SpriteName!);
                if (sprite is null) continue;
                float aspect = sprite.Height > 0 ? sprite.Width / sprite.Height : 1f;
                AddToWord(null, sprite, fontSize * aspect, fontSize);
                continue;
            }
            var text = run.Text!;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n')
                {
                    PlaceWord();
                    EndLine();
                    i++;
                }
                else if (c == ' ' || c == '\t' || c == '\r')
                {
                    int j = i;
                    while (j < text.Length && (text[j] == ' ' || text[j] == '\t' || text[j] == '\r')) j++;
                    PlaceWord();
                    pendingSpace += metrics.MeasureWidth(new string(' ', text[i..j].Count(ch => ch != '\r')), fontSize);
                    i = j;
                }
                else
                {
                    int j = i;
                    while (j < text.Length && text[j] is not (' ' or '\t' or '\r' or '\n')) j++;
                    var chunk = text[i..j];
                    AddToWord(chunk, null, metrics.MeasureWidth(chunk, fontSize), fontSize);
                    i = j;
                }
            }
        }
        PlaceWord();
        if (line.Count > 0 || lines.Count > 0) EndLine();

        float blockHeight = lines.Count * lineHeight;
        float top = (height - blockHeight) * alignment.Vertical();
        float h = alignment.Horizontal();
        for (int n = 0; n < lines.Count; n++)
        {
            var (items, lineWidth) = lines[n];
            float left = (width - lineWidth) * h;
            float lineTop = top + n * lineHeight;
            foreach (var item in items)
            {
                // Letters and sprites sit on one baseline band: centred in the line.
                float y = lineTop + (lineHeight - item.Height) * 0.5f;
                block.Items.Add(item with { X = left + item.X, Y = y });
            }
            block.Width = Math.Max(block.Width, lineWidth);
        }
        block.LineCount = lines.Count;
        block.Height = blockHeight;
        return block;
    }
}
