using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>A headless 540 × 960 window (half the 1080 × 1920 reference) with one canvas.</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene(int width = 540, int height = 960, string? contentRoot = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, ContentRoot = contentRoot });
        Host.Step();   // the screen size reaches the input state
        CanvasObject = Host.Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UISystem UI => UISystem.For(Host.Runtime);

    /// <summary>A widget anchored at one point of its parent, with an image that catches the pointer.</summary>
    public GameObject Image(string name, Vector2 anchor, Vector2 size, Vector2 position = default, GameObject? parent = null)
    {
        var obj = Widget(name, anchor, size, position, parent);
        obj.AddComponent<UIImage>();
        return obj;
    }

    public GameObject Widget(string name, Vector2 anchor, Vector2 size, Vector2 position = default, GameObject? parent = null)
    {
        var obj = Host.Scene.CreateObject(name, (parent ?? CanvasObject).Transform);
        obj.AddComponent<UIRect>().Place(anchor, size, position);
        return obj;
    }

    public UIPushButton Button(string name, Vector2 anchor, Vector2 size, Vector2 position = default, GameObject? parent = null) =>
        Image(name, anchor, size, position, parent).AddComponent<UIPushButton>();

    /// <summary>Pixel point of a reference-unit point of a 540 × 960 screen.</summary>
    public static Vector2 Px(float x, float y) => new(x * 0.5f, y * 0.5f);

    public void Click(Vector2 pixel)
    {
        Host.Input.Press(pixel);
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
