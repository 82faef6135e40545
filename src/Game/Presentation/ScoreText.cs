using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The floating "+N" that rises and pulses where points were earned, then goes.</summary>
public class ScoreText : Component
{
    public UIText? title;
    private Sequence? _tween;
    private Sequence? _tween2;

    public Task Init(int score, Color color, System.Numerics.Vector3 offset, float scale = 1f)
    {
        if (title is not null)
        {
            title.Text = "+" + score.ToString(CultureInfo.InvariantCulture);
            title.Color = color;
        }
        _tween = Runtime.Tweens.Sequence().SetOwner(this);
        _tween.Append(Transform.DOMoveY(Transform.Position.Y + offset.Y, 1f));
        _tween2 = Runtime.Tweens.Sequence().SetOwner(this);
        _tween2.Append(Transform.DOPunchScale(System.Numerics.Vector3.One * (1.1f * scale), 1f, 2, 1f));
        _tween2.OnComplete(() => Scene?.Destroy(GameObject));
        // Ends with the punch: done when it plays out, cancelled when the text goes first (its level
        // torn down under it), so whoever awaits the text never waits for good.
        return _tween2.AsTask();
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        _tween2?.Kill();
    }
}
