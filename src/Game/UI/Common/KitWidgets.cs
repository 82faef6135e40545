using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// The pieces of the game's UI kit for panels built in code rather than from a layout: a placed
/// rectangle, a sliced image from the kit's sheet, a label, and a push button made of the three.
/// </summary>
public static class KitWidgets
{
    public const string Sheet = "Sprites/ui";

    public static GameObject Widget(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UIRect>().Place(anchor, size, position, pivot);
        return obj;
    }

    public static UIImage Image(Runtime runtime, GameObject obj, string sprite, Color color)
    {
        var image = obj.AddComponent<UIImage>();
        image.Sprite = UISystem.For(runtime).Sprites.LoadSprite(Sheet + "/" + sprite);
        image.Color = color;
        image.ImageType = UIImageType.Sliced;
        return image;
    }

    public static UIText Label(GameObject obj, string text, float size, Color color)
    {
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>Makes <paramref name="obj"/> (a widget of <paramref name="size"/>) a button on the kit's
    /// <paramref name="sprite"/>, its one-line label inset by <paramref name="inset"/>.</summary>
    public static (UIPushButton Button, UIText Label) Button(Runtime runtime, GameObject obj, Vector2 size, string label, string sprite, Action act, float fontSize, Color ink, Vector2 inset)
    {
        Image(runtime, obj, sprite, Color.White);
        var button = obj.AddComponent<UIPushButton>();
        button.Clicked += act;
        var text = Label(Widget(runtime.Scene, obj.Transform, "Label", new Vector2(0.5f, 0.5f), size - inset), label, fontSize, ink);
        text.Wrap = false;
        return (button, text);
    }
}
