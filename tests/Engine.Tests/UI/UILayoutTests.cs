/*
 * Compares laid-out rectangles with pixel values worked out by hand. The test scene shows a 1080 ×
 * 1920 reference on a 540 × 960 window, so one unit is half a pixel, and y grows upwards from the
 * bottom-left corner. The first class covers canvas scaling, anchors, inherited transforms and
 * what is left out of the layout; the second covers canvases that stand in the 3D world and are
 * projected through a camera. Both compare through AssertRect.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Fit takes the smaller of width / 1080 and height / 1920, so the canvas is at least the
    /// reference size on both axes. For 1920 × 1080 the ratios are 1.7778 and 0.5625; 0.5625 wins
    /// and the canvas becomes 1920 / 0.5625 = 3413.33 units wide.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Fit, 540, 960, 0.5f, 1080f, 1920f)]       // the reference shape
    [InlineData(CanvasScaleMode.Fit, 1080, 2400, 1f, 1080f, 2400f)]       // taller phone: width matched
    [InlineData(CanvasScaleMode.Fit, 1920, 1080, 0.5625f, 3413.33f, 1920f)] // landscape: height matched
    [InlineData(CanvasScaleMode.MatchWidth, 1920, 1080, 1.7778f, 1080f, 607.5f)]
    [InlineData(CanvasScaleMode.MatchHeight, 540, 1200, 0.625f, 864f, 1920f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 800, 600, 1f, 800f, 600f)]
    public void Canvas_scales_the_reference_resolution_to_the_window(CanvasScaleMode mode, int w, int h, float scale, float canvasW, float canvasH)
    {
        var canvas = new GameObject().AddComponent<Canvas>();
        canvas.ScaleMode = mode;
        // The expected values in the rows are rounded, so the scale is compared to three decimals
        // and the sizes to one.
        Assert.Equal(scale, canvas.ScaleFactorFor(w, h), 3);
        var size = canvas.SizeFor(w, h);
        Assert.Equal(canvasW, size.X, 1);
        Assert.Equal(canvasH, size.Y, 1);
    }

    /// <summary>
    /// A widget's size is its anchor span times the parent's size plus sizeDelta, and its pivot
    /// sits at the anchor plus the position. In the top-left row the pivot lands on (20, 1900)
    /// units; 120 units of height hang below it, so the bottom is at 1780, or 890 pixels.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → pixels on 540 × 960
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new ScreenRect(220, 455, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new ScreenRect(0, 0, 540, 960) },
        // stretched with 40 units of inset on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-80, -80), new ScreenRect(20, 20, 500, 920) },
        // top-left corner, pivot top-left, 20 units in from each edge
        { new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(300, 120), new ScreenRect(10, 890, 150, 60) },
        // a top bar: full width, 200 tall, stuck to the top
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200), new ScreenRect(0, 860, 540, 100) },
        // bottom-right, pivot bottom-right
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 100), new ScreenRect(485, 5, 50, 50) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_widget(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, ScreenRect expected)
    {
        using var ui = new UITestScene();
        var obj = ui.Host.Scene.CreateObject("w", ui.CanvasObject.Transform);
        var rect = obj.AddComponent<UIRect>();
        // The properties are set one by one because Place takes a single anchor point, which can't
        // express a stretched widget or another pivot.
        rect.AnchorMin = anchorMin; rect.AnchorMax = anchorMax; rect.Pivot = pivot;
        rect.AnchoredPosition = position; rect.SizeDelta = sizeDelta;
        AssertRect(expected, rect.ScreenRect);
    }

    [Fact]
    public void Children_follow_their_parent_its_transform_offset_and_its_scale_about_the_pivot()
    {
        using var ui = new UITestScene();
        var panel = ui.Widget("panel", new(0.5f, 0.5f), new(400, 400));              // pixels (170, 380) … (370, 580)
        // The offset counts from the parent's corner to the child's centre: 50 units are 25
        // pixels, so the centre is (345, 555) and the 50 pixel square starts at (320, 530).
        var child = ui.Widget("child", new(1, 1), new(100, 100), new(-50, -50), panel); // the panel's top-right quarter
        AssertRect(new ScreenRect(320, 530, 50, 50), child.GetComponent<UIRect>()!.ScreenRect);

        // 100 units move the child 50 pixels to the right, from 320 to 370.
        panel.Transform.LocalPosition = new Vector3(100, 0, 0);    // an offset in reference units
        AssertRect(new ScreenRect(370, 530, 50, 50), child.GetComponent<UIRect>()!.ScreenRect);

        panel.Transform.LocalPosition = Vector3.Zero;
        // Scaling shrinks the child's distance from the panel's pivot as well as its size. Its
        // centre was 75 pixels from (270, 480) on both axes and is now 37.5 away, at (307.5,
        // 517.5); half of 25 less gives (295, 505).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);   // a pop-up half grown, about its centre (270, 480)
        AssertRect(new ScreenRect(220, 430, 100, 100), panel.GetComponent<UIRect>()!.ScreenRect);
        AssertRect(new ScreenRect(295, 505, 25, 25), child.GetComponent<UIRect>()!.ScreenRect);

        // A zero scale has to give a zero width for the child too, not an invalid number.
        panel.Transform.LocalScale = Vector3.Zero;                 // a screen about to pop up
        Assert.Equal(0f, child.GetComponent<UIRect>()!.ScreenRect.Width);
    }

    [Fact]
    public void A_holder_without_a_rect_fills_its_parent_and_its_scale_still_counts()
    {
        using var ui = new UITestScene();
        var screen = ui.Host.Scene.CreateObject("Screen", ui.CanvasObject.Transform);   // no UIRect
        var child = ui.Widget("child", new(1, 1), new(100, 100), new(-50, -50), screen);
        AssertRect(new ScreenRect(490, 910, 50, 50), child.GetComponent<UIRect>()!.ScreenRect);
        // The child's centre was (245, 455) pixels from the middle of the screen; halved, that
        // puts it at (392.5, 707.5), and a 25 pixel square around it starts at (380, 695).
        screen.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);                       // about the screen's centre
        AssertRect(new ScreenRect(380, 695, 25, 25), child.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void Inactive_objects_and_disabled_canvases_are_not_laid_out()
    {
        using var ui = new UITestScene();
        var panel = ui.Image("panel", new(0.5f, 0.5f), new(400, 400));
        var child = ui.Image("child", new(0.5f, 0.5f), new(100, 100), parent: panel);
        // Entries are in draw order, so a parent must come before its child.
        Assert.True(ui.UI.Layout().IndexOf(child) > ui.UI.Layout().IndexOf(panel));

        // Only the parent is switched off; the child's own flag is untouched, yet it must leave
        // the layout as well, which IndexOf reports as -1.
        panel.SetActive(false);
        Assert.Equal(-1, ui.UI.Layout().IndexOf(child));
        panel.SetActive(true);
        // Confirms that the UI's draw pass exists while there is something to draw, so that its
        // absence below can be put down to the disabled canvas.
        Assert.Contains(ui.Host.Runtime.DrawPasses, p => p.Order == 100);
        ui.Canvas.Enabled = false;
        Assert.Empty(ui.UI.Layout().Entries);
        Assert.DoesNotContain(ui.Host.Runtime.DrawPasses, p => p.Order == 100);   // nothing left to draw
    }

    /// <summary>
    /// Allows a hundredth of a pixel on each of the four values, since they come out of float
    /// arithmetic; a failure prints both rectangles.
    /// </summary>
    internal static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Uses a camera left at its default place, the origin looking along +Z, so a bubble's z is its
/// depth and x = y = 0 projects to the screen's centre, (270, 480).
/// </summary>
public class UIWorldCanvasTests
{
    [Fact]
    public void A_world_canvas_sits_on_its_projected_position_and_shrinks_with_distance()
    {
        using var ui = new UITestScene();
        var cameraObject = ui.Host.Scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Tolvane.Engine.Rendering.Camera>();
        camera.fieldOfView = 90f;    // at depth d the screen's half height is d metres
        var bubble = ui.Host.Scene.CreateObject("Bubble");
        var canvas = bubble.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceResolution = new Vector2(200, 100);   // 2 m × 1 m at the default 0.01 m per unit
        bubble.Transform.Position = new Vector3(0, 0, 4);

        // 960 px cover 8 m at depth 4: 120 px a metre.
        UILayoutTests.AssertRect(new ScreenRect(270 - 120, 480 - 60, 240, 120), ui.UI.ScreenRectOf(bubble));

        bubble.Transform.Position = new Vector3(2, 0, 8);    // twice as far, 2 m to the right: 60 px a metre
        UILayoutTests.AssertRect(new ScreenRect(270 + 120 - 60, 480 - 30, 120, 60), ui.UI.ScreenRectOf(bubble));

        bubble.Transform.Position = new Vector3(0, 0, -3);   // behind the camera: not shown, not hit
        Assert.Equal(-1, ui.UI.Layout().IndexOf(bubble));
    }

    [Fact]
    public void The_nearer_world_canvas_and_then_the_screen_canvas_are_drawn_on_top_and_none_takes_the_pointer()
    {
        using var ui = new UITestScene();
        ui.Host.Scene.CreateObject("Camera").AddComponent<Tolvane.Engine.Rendering.Camera>();
        // Makes a world canvas that carries its own image. All bubbles lie on the camera's axis,
        // so they overlap at the screen's centre and only depth separates them.
        GameObject Bubble(float z)
        {
            var obj = ui.Host.Scene.CreateObject("bubble " + z);
            var c = obj.AddComponent<Canvas>();
            c.RenderMode = CanvasRenderMode.WorldSpace;
            obj.AddComponent<UIImage>();
            obj.Transform.Position = new Vector3(0, 0, z);
            return obj;
        }
        // The near one is made first, so drawing in creation order would fail the check below.
        var near = Bubble(3);
        var far = Bubble(6);
        var hud = ui.Image("hud", new(0.5f, 0.5f), new(100, 100));
        var frame = ui.UI.Layout();
        Assert.True(frame.IndexOf(far) < frame.IndexOf(near) && frame.IndexOf(near) < frame.IndexOf(hud));

        // The hud covers the same point and would take the hit itself, so it has to go before the
        // bubbles can be tested.
        hud.SetActive(false);
        Assert.False(ui.UI.HitTest(new Vector2(270, 480)).OverUI);   // a press on a bubble is the game's
    }
}
