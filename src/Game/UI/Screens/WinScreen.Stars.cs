/*
 * Runs the star part of the win screen in two steps that share one tween sequence. PrepareStars
 * stops any earlier run, hides everything at zero scale and sets sprites and texts; ShowStars then
 * scales them in, so it must come second. Without a result both leave the stars hidden.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane;

public partial class WinScreen
{
    /// <summary>Seconds between two stars popping in.</summary>
    public const float StarInterval = 0.3f;
    public const float StarPopTime = 0.25f;

    /// <summary>The stars of this showing, in the order they pop; for tests.</summary>
    public int StarsShown { get; private set; }

    private void PrepareStars(WinResult? result)
    {
        // A sequence left from an earlier showing would otherwise keep scaling stars and raising
        // the count after this reset.
        _tweenStars?.Kill();
        StarsShown = 0;
        foreach (var star in stars)
            if (star is not null) star.Transform.LocalScale = Vector3.Zero;
        Scale0(blastCount);
        Scale0(parLabel);
        if (result is null) return;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } star) star.Sprite = i < result.Stars ? starSprite : emptyStarSprite;
        SetText(blastCount, string.Format(CultureInfo.InvariantCulture, result.Blasts == 1 ? "{0} blast" : "{0} blasts", result.Blasts));
        SetText(parLabel, string.Format(CultureInfo.InvariantCulture, "par {0}", result.Par));
        parLabel?.GameObject.SetActive(result.Par > 0);
    }

    /// <summary>One star after the other, each earned one with its sound and a pop; then the blasts against par.</summary>
    private void ShowStars(WinResult? result)
    {
        if (result is null) return;
        _tweenStars = Runtime.Tweens.Sequence().SetOwner(this);
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star) continue;
            bool earned = i < result.Stars;
            // The interval starts after the previous pop has ended, so with every slot filled the
            // stars start at 0.05, 0.60 and 1.15 seconds.
            _tweenStars.AppendInterval(i == 0 ? 0.05f : StarInterval);
            _tweenStars.AppendCallback(() =>
            {
                // Unearned stars still scale in, with a plainer ease, but make no sound and are
                // not counted.
                if (!earned) return;
                StarsShown++;
                var sound = GameController.Instance?.SoundManager;
                sound?.PlaySound(sound.genericAudioSource, starSound);
            });
            _tweenStars.Append(star.Transform.DOScale(Vector3.One, StarPopTime).SetEase(earned ? Ease.OutBack : Ease.OutQuad));
        }
        if (blastCount is not null) _tweenStars.Append(blastCount.Transform.DOScale(Vector3.One, 0.2f));
        // Join runs the par label alongside the blast count instead of after it.
        if (parLabel is not null) _tweenStars.Join(parLabel.Transform.DOScale(Vector3.One, 0.2f));
    }
}
