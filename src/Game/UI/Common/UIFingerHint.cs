using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Common.UI;

/// <summary>The charge hint's hand: while shown it presses, drags down and lifts, over and over,
/// on real time so it keeps moving while the game is paused.</summary>
public class UIFingerHint : Component
{
    /// <summary>How far the hand drags down, in reference units.</summary>
    public float dragDistance = 260f;
    public float dragSeconds = 0.9f;
    public float restSeconds = 0.35f;
    private Sequence? _loop;
    private Vector3 _home;
    private bool _homeTaken;

    protected override void OnEnable()
    {
        if (!_homeTaken) { _home = Transform.LocalPosition; _homeTaken = true; }
        _loop?.Kill();
        Transform.LocalPosition = _home;
        Transform.LocalScale = Vector3.One;
        _loop = Runtime.Tweens.Sequence().SetOwner(this);
        _loop.Append(Transform.DOScale(0.85f, 0.15f));
        _loop.Append(Transform.DOLocalMoveY(_home.Y - dragDistance, dragSeconds).SetEase(Ease.InOutQuad));
        _loop.Append(Transform.DOScale(1f, 0.15f));
        _loop.AppendInterval(restSeconds);
        _loop.Append(Transform.DOLocalMoveY(_home.Y, 0.01f));
        _loop.SetLoops(-1).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        _loop?.Kill();
        _loop = null;
        if (_homeTaken) Transform.LocalPosition = _home;
    }
}
