/*
 * Runs fill, colour and fade tweens on a UI image and a canvas group by stepping the headless host
 * past their end, then destroys the image's object to check that a running tween goes with it.
 */
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void Fill_colour_and_fade_tweens_reach_their_end_and_die_with_the_widget()
    {
        using var ui = new UITestScene();
        var obj = ui.Image("bar", new(0.5f, 0.5f), new(400, 50));
        var image = obj.GetComponent<UIImage>()!;
        var group = ui.CanvasObject.AddComponent<UICanvasGroup>();
        image.FillAmount = 1f;

        image.DOFillAmount(0.5f, 0.4f).SetEase(Ease.Linear);    // a boss blow of half the health
        image.DOColor(Color.Red, 0.4f);
        group.DOFade(0f, 0.4f);
        ui.Host.StepSeconds(0.2);
        // Halfway through 0.4 s, a linear run from 1 to 0.5 stands at 0.75.
        Assert.InRange(image.FillAmount, 0.7f, 0.8f);
        ui.Host.StepSeconds(0.25);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0f, group.Alpha, 4);

        image.DOFade(0f, 1f);
        ui.Host.StepSeconds(0.5);
        float halfway = image.Alpha;
        Assert.InRange(halfway, 0.01f, 0.99f);
        Assert.Equal((1f, 0f, 0f), (image.Color.R, image.Color.G, image.Color.B));   // only the alpha moves
        // The 1 s fade still has half its time to run, so a tween found gone here was ended by the
        // destroy.
        ui.Host.Scene.Destroy(obj);
        ui.Host.Step();
        Assert.False(ui.Host.Runtime.Tweens.IsTweening(image));
    }
}
