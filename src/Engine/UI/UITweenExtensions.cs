using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.UI;

/// <summary>
/// Tweens of widgets: fill amounts (progress bars, meters), colours and fades. Each targets the widget
/// (so <c>runtime.Tweens.Kill(image)</c> stops the bar's tweens) and is owned by it, so destroying the
/// widget or its object kills it. The start value is read when the tween starts.
/// </summary>
public static class UITweenExtensions
{
    public static Tween DOFillAmount(this UIImage image, float endValue, float durationSeconds) =>
        Own(image, image.Runtime.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, endValue, durationSeconds));

    public static Tween DOColor(this UIGraphic graphic, Color endValue, float durationSeconds) =>
        Own(graphic, graphic.Runtime.Tweens.To(() => graphic.Color, v => graphic.Color = v, endValue, durationSeconds));

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tween DOFade(this UIGraphic graphic, float endAlpha, float durationSeconds) =>
        Own(graphic, graphic.Runtime.Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, endAlpha, durationSeconds));

    /// <summary>Fades a whole screen.</summary>
    public static Tween DOFade(this UICanvasGroup group, float endAlpha, float durationSeconds) =>
        Own(group, group.Runtime.Tweens.To(() => group.Alpha, v => group.Alpha = v, endAlpha, durationSeconds));

    private static Tween Own(Component widget, Tween tween) => tween.SetTarget(widget).SetOwner(widget);
}
