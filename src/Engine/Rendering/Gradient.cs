namespace Tolvane.Engine.Rendering;

/// <summary>A colour key of a <see cref="Gradient"/> at a time from 0 to 1.</summary>
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color) { this.time = time; this.color = color; }
}

/// <summary>
/// Colours along 0 … 1 (a line from start to end, a particle from birth to death). Keys need not
/// be sorted; between keys the colour blends linearly, outside them the nearest key holds.
/// </summary>
public sealed class Gradient
{
    public GradientKey[] keys = [new(0, Color.White), new(1, Color.White)];

    public Gradient() { }

    public Gradient(Color start, Color end) => keys = [new(0, start), new(1, end)];

    public Gradient(params GradientKey[] keys) => this.keys = keys;

    public Color Evaluate(float t)
    {
        if (keys is null || keys.Length == 0) return Color.White;
        if (float.IsNaN(t)) t = 0;
        GradientKey? before = null, after = null;
        foreach (var k in keys)
        {
            if (k.time <= t && (before is null || k.time >= before.Value.time)) before = k;
            if (k.time >= t && (after is null || k.time < after.Value.time)) after = k;
        }
        if (before is null) return after!.Value.color;
        if (after is null) return before.Value.color;
        float span = after.Value.time - before.Value.time;
        if (span <= 1e-6f) return before.Value.color;
        return Color.LerpUnclamped(before.Value.color, after.Value.color, (t - before.Value.time) / span);
    }
}
