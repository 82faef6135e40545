using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>The game's tween of a number shown in a text widget.</summary>
public static class TextTweens
{
    /// <summary>Counts the text from <paramref name="initialValue"/> to <paramref name="finalValue"/>,
    /// writing convertor(value) at every step. Callers set the time mode or put it in a sequence.</summary>
    public static Tween TweenTextInt(UIText text, int initialValue, int finalValue, float duration, Func<int, string> convertor)
    {
        int current = initialValue;
        return text.Runtime.Tweens
            .To(() => current, v => { current = v; text.Text = convertor(v); }, finalValue, duration)
            .SetTarget(text).SetOwner(text);
    }
}
