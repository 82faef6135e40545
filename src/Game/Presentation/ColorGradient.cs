/*
 * Evaluate scans the keys in list order and blends the two around t, so it relies on ascending
 * times.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>A colour gradient over 0 … 1 given by keys; content describes it as a list of keys.</summary>
public sealed class ColorGradient
{
    public sealed class Key
    {
        public float time;
        public Color color = Color.White;
    }

    public List<Key> keys = new();

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                // Keys at 0.2 and 0.6 with t = 0.3 blend a quarter of the way, 0.1 / 0.4.
                return Color.Lerp(a.color, b.color, span <= 0 ? 1f : (t - a.time) / span);
            }
        }
        return keys[^1].color;
    }
}
