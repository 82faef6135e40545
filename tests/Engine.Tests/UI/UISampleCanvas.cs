/*
 * Builds a whole demo screen in code on a runtime's scene. Build creates the canvas, then the
 * panel with its widgets, then the pop-up, and returns the root object; small helpers add the
 * rect, image or text to each one. Button handlers change a label or show and hide the pop-up,
 * while UISampleAnimator, attached to the root, changes the two meters and the coin count on each
 * update. Siblings are drawn in the order they are made, so the order of creation is also the
 * stacking order.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

// The test folder named after the scene's own folder would hide the Scene type.
using Scene = Tolvane.Engine.Scene;

/// <summary>
/// A small canvas that uses every widget: a nine-sliced panel, a text with inline sprites, a bar and a
/// radial meter that fill and empty, a coin count, a button that counts its clicks and one that opens
/// a modal pop-up. Its test builds it over the shipped content; it uses the placeholder
/// sheet "Sprites/ui-placeholder".
/// </summary>
public static class UISampleCanvas
{
    /// <summary>
    /// Sprites are loaded as this name plus "/panel", "/disc" or "/coin"; labels get the bare name
    /// as the sheet for their inline sprites.
    /// </summary>
    public const string Sheet = "Sprites/ui-placeholder";

    public static GameObject Build(Runtime runtime)
    {
        var ui = runtime.UI();
        var scene = runtime.Scene;
        var root = scene.CreateObject("Sample canvas");
        root.AddComponent<Canvas>();

        var panel = Widget(scene, root, "Panel", new(0.5f, 0.5f), new(900, 1500));
        Image(panel, ui.Sprites.LoadSprite(Sheet + "/panel"), new Color(0.2f, 0.55f, 0.95f), UIImageType.Sliced);

        // Anchored to the panel's top edge with its centre 170 units below it; at 260 tall it
        // leaves a gap of 40 above.
        var title = Widget(scene, panel, "Title", new(0.5f, 1f), new(820, 260), new(0, -170));
        Label(title, "Windbag <sprite name=\"sheet_facebook_32_199\"> Heroes <sprite name=\"sheet_facebook_32_515\">", 80);

        var barBack = Widget(scene, panel, "Bar", new(0.5f, 0.7f), new(760, 70));
        Image(barBack, ui.Sprites.LoadSprite(Sheet + "/panel"), new Color(0.1f, 0.2f, 0.4f), UIImageType.Sliced);
        // 20 units smaller than its back on both axes, which leaves a rim of 10 all round.
        var barFill = Widget(scene, barBack, "Fill", new(0.5f, 0.5f), new(740, 50));
        var bar = Image(barFill, null, new Color(1f, 0.8f, 0.1f), UIImageType.Filled);

        var meter = Widget(scene, panel, "Meter", new(0.3f, 0.5f), new(260, 260));
        var radial = Image(meter, ui.Sprites.LoadSprite(Sheet + "/disc"), new Color(0.4f, 1f, 0.5f), UIImageType.Filled);
        radial.FillMethod = UIFillMethod.Radial360;

        var coins = Widget(scene, panel, "Coins", new(0.72f, 0.5f), new(340, 120));
        // The offset of 55 is half the icon's width, so its left edge lines up with the holder's.
        var coinIcon = Widget(scene, coins, "Icon", new(0f, 0.5f), new(110, 110), new(55, 0));
        Image(coinIcon, ui.Sprites.LoadSprite(Sheet + "/coin"), Color.White, UIImageType.Simple).PreserveAspect = true;
        // Centred at 0.65 × 340 = 221 and 220 wide, it starts at 111, just past the icon's right
        // edge at 110. Left alignment keeps the number's start in place as digits are added.
        var amount = Widget(scene, coins, "Amount", new(0.65f, 0.5f), new(220, 120));
        var amountText = Label(amount, "0", 72);
        amountText.Alignment = TextAlignment.MiddleLeft;

        var play = Widget(scene, panel, "Play button", new(0.5f, 0.28f), new(560, 170));
        Image(play, ui.Sprites.LoadSprite(Sheet + "/panel"), new Color(0.3f, 0.85f, 0.3f), UIImageType.Sliced);
        var playButton = play.AddComponent<UIPushButton>();
        var playLabel = Label(Widget(scene, play, "Label", new(0.5f, 0.5f), new(520, 150)), "PLAY", 84);

        var open = Widget(scene, panel, "Pop-up button", new(0.5f, 0.12f), new(420, 120));
        Image(open, ui.Sprites.LoadSprite(Sheet + "/panel"), new Color(0.95f, 0.45f, 0.3f), UIImageType.Sliced);
        var openButton = open.AddComponent<UIPushButton>();
        Label(Widget(scene, open, "Label", new(0.5f, 0.5f), new(400, 110)), "Pop-up", 60);

        // Built after the panel so that it is the later sibling and covers it when shown.
        var popup = BuildPopup(scene, root, ui);

        int clicks = 0;
        // The counter lives in this closure, so each built canvas counts for itself; it is raised
        // before it is printed, so the first click shows 1.
        playButton.Clicked += () => playLabel.Text = $"CLICKED {++clicks}";
        openButton.Clicked += () => popup.SetActive(true);

        var animator = root.AddComponent<UISampleAnimator>();
        animator.Bar = bar;
        animator.Meter = radial;
        animator.Coins = amountText;
        return root;
    }

    /// <summary>
    /// Returns the pop-up switched off. The same object is shown and hidden again and again, so
    /// nothing is rebuilt when it opens.
    /// </summary>
    private static GameObject BuildPopup(Scene scene, GameObject root, UISystem ui)
    {
        var popup = scene.CreateObject("Pop-up", root.Transform);
        // Fills the whole canvas so that the dimmer below covers everything, not just the area
        // round the box.
        popup.AddComponent<UIRect>().Stretch();
        popup.AddComponent<UICanvasGroup>().Modal = true;
        Image(popup, null, new Color(0, 0, 0, 0.55f), UIImageType.Simple);   // the dimmer
        var box = Widget(scene, popup, "Box", new(0.5f, 0.5f), new(700, 500));
        Image(box, ui.Sprites.LoadSprite(Sheet + "/panel"), Color.White, UIImageType.Sliced);
        // In the 500 tall box the text takes 180 to 440 and the close button 35 to 145, so they
        // don't overlap.
        var text = Label(Widget(scene, box, "Text", new(0.5f, 0.62f), new(620, 260)), "Everything under this pop-up ignores the pointer.", 48);
        text.Color = new Color(0.15f, 0.15f, 0.2f);
        var close = Widget(scene, box, "Close", new(0.5f, 0.18f), new(300, 110));
        Image(close, ui.Sprites.LoadSprite(Sheet + "/panel"), new Color(0.95f, 0.3f, 0.35f), UIImageType.Sliced);
        Label(Widget(scene, close, "Label", new(0.5f, 0.5f), new(280, 100)), "Close", 56);
        close.AddComponent<UIPushButton>().Clicked += () => popup.SetActive(false);
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The position is the offset from the anchor point in the parent to the widget's centre, in
    /// reference units.
    /// </summary>
    private static GameObject Widget(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>().Place(anchor, size, position);
        return obj;
    }

    /// <summary>
    /// The sprite may be null, as for the bar's fill and the dimmer, which are just a colour.
    /// </summary>
    private static UIImage Image(GameObject obj, Tolvane.Engine.Rendering.Sprite? sprite, Color color, UIImageType type)
    {
        var image = obj.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.ImageType = type;
        return image;
    }

    private static UIText Label(GameObject obj, string text, float size)
    {
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.SpriteSheet = Sheet;
        return label;
    }
}

/// <summary>Keeps the sample's meters moving so a screenshot shows fills part way.</summary>
public sealed class UISampleAnimator : Component
{
    /// <summary>
    /// These are set only after the component has been added, so Update skips whichever is still
    /// null.
    /// </summary>
    public UIImage? Bar { get; set; }
    public UIImage? Meter { get; set; }
    public UIText? Coins { get; set; }

    protected internal override void Update()
    {
        float t = Time.RealTime;
        // The sine is shifted and scaled to run from 0 to 1; the quarter-turn offset makes it
        // start at 0 when t is 0, and it peaks near t = 3.93.
        float wave = 0.5f + 0.5f * MathF.Sin(t * 0.8f - MathF.PI / 2f);
        // The bar moves between 0.15 and 0.95 and the meter between 0.1 and 0.95, so neither is
        // ever quite empty or full.
        if (Bar is not null) Bar.FillAmount = 0.15f + 0.8f * wave;
        if (Meter is not null) Meter.FillAmount = 0.1f + 0.85f * wave;
        // The cast cuts off the fraction: t = 3.27 shows 32.
        if (Coins is not null) Coins.Text = ((int)(t * 10f)).ToString();
    }
}
