/*
 * Starts tweens on the runtime's runner that read and write a widget's value through lambdas, with
 * the widget set as both target and owner.
 */
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.UI;

/// <summary>Tweens of widget values; each tween is owned by the widget, so it dies with it.</summary>
public static class UITweens
{
    public static Tween DOFillAmount(this UIImage image, float end, float duration) =>
        Runner(image).To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image).SetOwner(image);

    public static Tween DOColor(this UIGraphic graphic, Color end, float duration) =>
        Runner(graphic).To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic).SetOwner(graphic);

    /// <summary>
    /// Re-reads the colour at each write and replaces only its alpha, so red, green and blue
    /// changed meanwhile are kept.
    /// </summary>
    public static Tween DOFade(this UIGraphic graphic, float endAlpha, float duration) =>
        Runner(graphic).To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endAlpha, duration).SetTarget(graphic).SetOwner(graphic);

    private static TweenRunner Runner(Component c) => c.Runtime.Tweens;
}
