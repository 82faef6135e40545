/*
 * Writes a sprite sheet and a canvas template as JSON, builds the canvas, adds it to the scene and
 * clicks its button. This follows the whole path from text to behaviour: type names become
 * components, properties are converted, the reference to "commands" becomes the target object, and
 * the click reaches its method.
 */
using Tolvane.Engine.Tests.Content;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>Screens written as content: widgets, sprites by path and click actions bound to a component.</summary>
public sealed class UIContentTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The template names this component by its plain class name, although it is nested in the test
    /// class. The list shows which argument arrived.
    /// </summary>
    public sealed class MenuCommands : Component
    {
        public List<string> Received { get; } = new();
        public void OnButtonClick(string id) => Received.Add(id);
    }

    [Fact]
    public void A_canvas_template_builds_widgets_whose_buttons_call_the_bound_method()
    {
        // The template's image refers to this sheet by path, so the sheet has to be there when the
        // sprite is looked up.
        _content.Write("Sprites/ui.json", """{ "sprites": [ { "name": "coin", "x": 0, "y": 0, "w": 32, "h": 32 } ] }""");
        _content.Template("UI/Menu", """
        { "name": "Canvas",
          "components": [ { "type": "Canvas", "referenceResolution": [1080, 1920] } ],
          "children": [
            { "name": "Commands", "id": "commands", "components": [ { "type": "MenuCommands" } ] },
            { "name": "Play", "components": [
                { "type": "UIRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [400, 200] },
                { "type": "UIImage", "sprite": "Sprites/ui/coin", "color": "#FF8800" },
                { "type": "UIPushButton", "onClick": [
                    { "target": { "ref": "commands" }, "component": "MenuCommands", "method": "OnButtonClick", "argument": "play" } ] } ] },
            { "name": "Bar", "components": [
                { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "sizeDelta": [0, 50] },
                { "type": "UIImage", "imageType": "Filled", "fillMethod": "Radial360", "fillAmount": 1.7, "raycastTarget": false } ] } ] }
        """);
        var canvas = _content.Build("UI/Menu");
        // Build returns the object tree; the canvas still has to be added to the scene and stepped
        // before it can be clicked.
        _content.Host.Scene.Add(canvas);
        _content.Host.Step();

        var image = canvas.Transform.Find("Play")!.GameObject.GetComponent<UIImage>()!;
        Assert.Equal("coin", image.Sprite?.Name);
        // Hex 88 is 136, so green is 136/255; with no alpha digits the colour is opaque.
        Assert.Equal(new Color(1f, 136 / 255f, 0f, 1f), image.Color);
        var bar = canvas.Transform.Find("Bar")!.GameObject.GetComponent<UIImage>()!;
        // The fill amount of 1.7 in the template is cut to 1.
        Assert.Equal((UIImageType.Filled, UIFillMethod.Radial360, 1f, false), (bar.ImageType, bar.FillMethod, bar.FillAmount, bar.RaycastTarget));
        Assert.Equal("", _content.ProblemText);

        // Play is anchored at the canvas's middle, so this point has to fall inside its 400 × 200
        // rectangle. The click takes effect in the next step.
        _content.Host.Input.Click(new System.Numerics.Vector2(270, 480));
        _content.Host.Step();
        Assert.Equal(new[] { "play" }, canvas.GetComponentInChildren<MenuCommands>()!.Received);
    }
}
