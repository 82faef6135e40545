using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle always fits the window: scale = min(width ratio, height ratio).
    /// A portrait phone-shaped window matches width (the canvas grows taller), a landscape or wide window
    /// matches height (the canvas grows wider), so nothing laid out for 1080 × 1920 is ever cut off.</summary>
    Fit,
    MatchWidth,
    MatchHeight,
    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>Where a canvas is shown.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the window, on top of the 3D scene.</summary>
    ScreenSpace,
    /// <summary>Floats at its object's position in the world (a speech bubble over a head), always
    /// facing the viewer and shrinking with distance; drawn over the 3D scene, under the screen canvases.
    /// It never takes the pointer, so presses go on to the game.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of widgets. Its rectangle covers the window; sizes and positions below it are
/// in reference units (1080 × 1920 by default, a portrait phone), scaled to the window by
/// <see cref="ScaleMode"/>. Canvases draw in ascending <see cref="SortOrder"/>, later ones on top.
/// While enabled it is laid out, drawn (window host only) and takes pointer input.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;
    public int SortOrder { get; set; }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>World-space canvases: metres per reference unit (times the object's scale). Their size is
    /// <see cref="ReferenceResolution"/> and their centre sits at the object's position.</summary>
    public float WorldScale { get; set; } = 0.01f;

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight) =>
        ScaleFactor(ScaleMode, ReferenceResolution, screenWidth, screenHeight);

    public static float ScaleFactor(CanvasScaleMode mode, Vector2 reference, int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float rw = reference.X > 0 ? reference.X : 1080f, rh = reference.Y > 0 ? reference.Y : 1920f;
        return mode switch
        {
            CanvasScaleMode.MatchWidth => w / rw,
            CanvasScaleMode.MatchHeight => h / rh,
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => Math.Min(w / rw, h / rh),
        };
    }

    /// <summary>The canvas size in reference units for a window (the window size over the scale factor).</summary>
    public Vector2 SizeFor(int screenWidth, int screenHeight)
    {
        float s = ScaleFactorFor(screenWidth, screenHeight);
        return new Vector2(Math.Max(1, screenWidth) / s, Math.Max(1, screenHeight) / s);
    }

    protected internal override void OnEnable() => UISystem.For(Runtime).AddCanvas(this);
    protected internal override void OnDisable() => UISystem.For(Runtime).RemoveCanvas(this);
    protected internal override void Update() => UISystem.For(Runtime).Input.ProcessFrame();
}
