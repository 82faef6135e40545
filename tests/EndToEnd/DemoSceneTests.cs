/*
 * Runs the demo scene without a window and checks what a player would see: the standing stack, the
 * knock button, the close-up picture and the dancing figures. The scene tests share one pattern:
 * build the scene from content, step the host, click at a point given from the top-left, step
 * again, then read components and log lines. A second class feeds the demo faulty content and
 * expects an error line instead of an exception. DemoLayout holds the button position that these
 * clicks use, and works out screen rectangles by building the scene on a headless host of the
 * requested size.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.EndToEnd;

/// <summary>The window's demo scene, built from content, on the headless host.</summary>
public sealed class DemoSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own host and a
    /// freshly built demo, and no knocked-over stack carries over.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });

    public DemoSceneTests() => DemoScene.Build(_host.Runtime);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Throws with the missing name, so a renamed object fails with a readable message rather than
    /// a null reference.
    /// </summary>
    private Transform Find(string name) => _host.Scene.Find(name)?.Transform ?? throw new InvalidOperationException($"no '{name}' in the demo scene");

    /// <summary>
    /// Searched for again at each use, because a rebuilt demo may hold a different component; a
    /// stored reference could go on reporting the old stack.
    /// </summary>
    private DemoKnockButton Knocker => _host.Scene.FindObjectOfType<DemoKnockButton>()!;

    /// <summary>
    /// Input counts Y from the bottom while the layout counts from the top. On a screen 960 high
    /// the button's 864 becomes 96.
    /// </summary>
    private void Click(Vector2 pointFromTop) =>
        _host.Input.Click(new Vector2(pointFromTop.X, _host.Options.ScreenHeight - pointFromTop.Y));

    [Fact]
    public void The_scene_loads_from_content_with_every_part_and_no_error_line()
    {
        _host.Step(30);

        Assert.Empty(_host.LogLines.Errors);
        Assert.Empty(_host.LogLines.Warnings);
        Assert.NotNull(Camera.Main(_host.Scene));
        Assert.NotNull(RenderWorld.Of(_host.Runtime).Lighting);
        var stack = Find("Stack");
        Assert.Equal(12, stack.ChildCount);
        Assert.All(stack.Children, b => Assert.False(b.GameObject.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.True(Find("Knock Sphere").GameObject.GetComponent<SphereCollider>()!.IsTrigger);
        // The stack stands: half a second of physics moves no block off its place.
        Assert.Equal(0, Knocker.MovedCount);
        Assert.Equal("KNOCK!", Find("Knock Button").Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_button_is_where_the_window_test_clicks()
    {
        // The rectangle is read only after a step, once the scene has run a frame at the host's
        // screen size.
        _host.Step();
        var rect = Find("Knock Button").GameObject.GetComponent<UIRect>()!.ScreenRect;
        var p = DemoLayout.ButtonCentre;
        // Ties the constant to the content: moving the button in the scene without changing
        // ButtonCentre fails here, rather than as clicks that silently miss.
        Assert.True(rect.Contains(new Vector2(p.X, _host.Options.ScreenHeight - p.Y)), $"button at {rect}, window test clicks {p}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_close_up_camera_is_drawn_inside_its_panel_in_either_orientation(int width, int height)
    {
        // Needs a host of its own, as the screen size is fixed in the options at creation and
        // differs per row.
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), ScreenWidth = width, ScreenHeight = height });
        DemoScene.Build(host.Runtime);
        host.Step(2);
        var panel = host.Scene.Find("Close-up Panel")!.GetComponent<UIRect>()!.ScreenRect;
        var camera = host.Scene.Find("Friend Close-up Camera")!.GetComponent<Camera>()!;
        // ScreenPixels gives the top edge measured from the top, but the panel's rectangle is
        // measured from the bottom. With height 960, yFromTop 100 and h 200, the picture's lower
        // edge is at 960 - 100 - 200 = 660.
        var (x, yFromTop, w, h) = camera.ScreenPixels(width, height);
        var picture = new Tolvane.Engine.UI.ScreenRect(x, height - yFromTop - h, w, h);
        Assert.True(w > 0 && h > 0 && picture.X > panel.X && picture.XMax < panel.XMax && picture.Y > panel.Y && picture.YMax < panel.YMax,
            $"close-up picture {picture} is not inside its panel {panel}");
        // The friend stands in the middle of the close-up.
        var chest = camera.WorldToScreenPoint(host.Scene.Find("Friend")!.Transform.Position + new Vector3(0, 0.9f, 0), width, height);
        // Allows a tenth of the screen either way from the middle: 54 pixels across and 96 up or
        // down at 540 x 960.
        Assert.True(MathF.Abs(chest.X - width / 2f) < width * 0.1f && MathF.Abs(chest.Y - height / 2f) < height * 0.1f, $"friend's chest at {chest} in the close-up");
    }

    [Fact]
    public void A_click_on_the_button_sends_the_sphere_through_the_stack_and_knocks_it_over()
    {
        _host.Step(10);
        var sphere = Find("Knock Sphere");
        // Vector3 is a value type, so this keeps the starting place while sphere.Position goes on
        // changing; the same holds for topStart.
        var sphereStart = sphere.Position;
        var top = Find("Block 3-1");
        var topStart = top.Position;

        Click(DemoLayout.ButtonCentre);
        _host.Step(5);
        Assert.Equal("BOOM!", Find("Knock Button").Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        _host.StepSeconds(3);

        Assert.True(Knocker.Knocked);
        Assert.True(sphere.Position.Z > sphereStart.Z + 7.9f, $"sphere at {sphere.Position}");
        var mover = sphere.GameObject.GetComponent<DemoSphereMover>()!;
        Assert.True(mover.Arrived);
        // Thrown and moved blocks are counted apart: at least 6 must be thrown by the sphere
        // itself, while at least 10 must have left their places by whatever cause.
        Assert.True(mover.ThrownCount >= 6, $"the sphere threw {mover.ThrownCount} blocks");
        Assert.True(Knocker.MovedCount >= 10, $"{Knocker.MovedCount} of 12 blocks moved");
        Assert.True(top.Position.Y < topStart.Y - 1.5f, $"the top block is still up at {top.Position}");
        Assert.True(_host.LogLines.Contains("demo button clicked: knock!"));
        // The count is read now but was logged earlier, so this also requires that it has not
        // changed since the report.
        Assert.True(_host.LogLines.Contains($"demo: {Knocker.MovedCount} of 12 blocks knocked off the stack"));
        Assert.Empty(_host.LogLines.Errors);
    }

    [Fact]
    public void After_the_report_a_click_builds_a_fresh_standing_stack()
    {
        _host.Step(2);
        Click(DemoLayout.ButtonCentre);
        _host.Step(30);
        Click(DemoLayout.ButtonCentre);   // while the blocks fly: ignored
        _host.StepSeconds(3);
        Assert.True(Knocker.Reported);
        Assert.Equal("AGAIN!", Find("Knock Button").Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        // The rebuilt block has the same name, so the old object is kept to prove that the lookup
        // below returns a new one.
        var oldTop = Find("Block 3-1");

        Click(DemoLayout.ButtonCentre);
        _host.Step(30);

        var top = Find("Block 3-1");
        Assert.NotSame(oldTop, top);
        // Exactly one button component may remain; a leftover from the first build would make
        // Knocker ambiguous.
        Assert.Single(_host.Scene.FindObjectsOfType<DemoKnockButton>());
        Assert.False(Knocker.Knocked);
        Assert.Equal(0, Knocker.MovedCount);
        Assert.Equal(new Vector3(0, 2.8f, 5.5f), top.Position, new Vector3Tolerance(0.05f));
        Assert.True(_host.LogLines.Contains("demo button clicked again: the sphere is already on its way"));
        Assert.Empty(_host.LogLines.Errors);

        Click(DemoLayout.ButtonCentre);   // the new stack can be knocked in its turn
        _host.StepSeconds(3);
        Assert.True(Knocker.MovedCount >= 10, $"{Knocker.MovedCount} of 12 blocks moved the second time");
    }

    [Fact]
    public void A_click_beside_the_button_leaves_the_stack_standing()
    {
        _host.Step(2);
        Click(new Vector2(40, 500));
        _host.StepSeconds(2);
        Assert.False(Knocker.Knocked);
        Assert.Equal(0, Knocker.MovedCount);
        // This text begins both the knock line and the "clicked again" line, so its absence rules
        // out either reaction.
        Assert.False(_host.LogLines.Contains("demo button clicked"));
    }

    [Fact]
    public void The_figures_dance_and_cheer_after_the_click()
    {
        _host.Step(5);
        var hero = Find("Hero").GameObject.GetComponent<Tolvane.Engine.Animation.Animator>()!;
        var friend = Find("Friend").GameObject.GetComponent<Tolvane.Engine.Animation.Animator>()!;
        Assert.Equal(("Dance3", "Waving"), (hero.CurrentStateName, friend.CurrentStateName));

        foreach (var figure in new[] { "Hero", "Friend" })
        {
            var arm = Find(figure).Find("ArmR")!;
            // Taken inside the loop, just before the ten steps, so each figure is measured over
            // its own stretch of time. For unit quaternions the dot product is 1 when nothing
            // turned; below 0.9999 means a turn of more than about 1.6 degrees.
            var before = arm.LocalRotation;
            _host.Step(10);
            Assert.True(Quaternion.Dot(before, arm.LocalRotation) < 0.9999f, $"{figure}'s right arm did not move");
        }

        Click(DemoLayout.ButtonCentre);
        _host.Step(3);
        Assert.Equal(("Win", "Win"), (hero.CurrentStateName, friend.CurrentStateName));
    }
}

/// <summary>The demo's parts when the content around them is wrong: a line in the error log, nothing thrown.</summary>
public sealed class DemoContentFaultTests
{
    [Fact]
    public void A_missing_demo_scene_is_one_error_line_and_an_empty_scene()
    {
        // The GUID keeps runs at the same time from sharing a folder. The host is declared inside
        // the try block, so it is disposed before the finally block deletes its content root.
        var empty = Path.Combine(Path.GetTempPath(), "windbag-no-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = empty });
            DemoScene.Build(host.Runtime);
            host.Step(3);
            Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("the demo scene Scenes/Demo did not load"));
            Assert.Null(Camera.Main(host.Scene));
        }
        finally { Directory.Delete(empty, recursive: true); }
    }

    [Fact]
    public void A_sphere_without_a_kinematic_body_says_so_and_stays_put()
    {
        using var host = new HeadlessHost();
        var sphere = host.Scene.CreateObject("Loose Sphere");
        sphere.Transform.Position = new Vector3(0, 5, 0);
        // The body is left non-kinematic, which is the fault under test. Gravity is off so that
        // the sphere would not fall by itself, and the exact position check at the end speaks for
        // the mover alone.
        sphere.AddComponent<Rigidbody>().UseGravity = false;
        sphere.AddComponent<SphereCollider>().isTrigger = true;
        var mover = sphere.AddComponent<DemoSphereMover>();
        var knocker = host.Scene.CreateObject("Demo").AddComponent<DemoKnockButton>();
        knocker.sphere = mover;

        host.Step();
        knocker.Knock();
        host.Step(30);

        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("DemoSphereMover on 'Loose Sphere' needs a kinematic Rigidbody"));
        Assert.False(mover.Launched);
        Assert.Equal(new Vector3(0, 5, 0), sphere.Transform.Position);
        // The knock itself still counts as done although the sphere refused to launch.
        Assert.True(knocker.Knocked);
    }
}

/// <summary>
/// Compares positions by straight-line distance, with the limit itself still equal. Equality within
/// a tolerance is not transitive, so it suits assertions but not dictionary or set keys.
/// </summary>
internal sealed class Vector3Tolerance(float metres) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= metres;
    /// <summary>
    /// Two vectors that count as equal must share a hash code, and nearby ones would normally
    /// differ, so all get the same.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>Where the demo's content puts things on the 540 × 960 window the tests open.</summary>
public static class DemoLayout
{
    /// <summary>Centre of the "KNOCK!" button, in window pixels from the top-left.</summary>
    public static readonly Vector2 ButtonCentre = new(270, 864);

    /// <summary>
    /// The screen rectangle (pixels from the top-left: x, y, width, height) that the standing stack
    /// covers in a window of the given size, found by projecting its blocks through the demo's main
    /// camera on the headless host, shrunk by <paramref name="inset"/> pixels on each side.
    /// </summary>
    public static (int X, int Y, int Width, int Height) StackRectangle(int screenWidth, int screenHeight, int inset = 0)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        DemoScene.Build(host.Runtime);
        host.Step();
        var camera = Camera.Main(host.Scene) ?? throw new InvalidOperationException("the demo has no main camera");
        // The limits start inside out so that the first corner replaces all four. The inset then
        // moves the near edge in and takes twice its size off the length: left 100, right 300 and
        // inset 5 give X 105 and width 190.
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var block in host.Scene.Find("Stack")!.Transform.Children)
        {
            var bounds = block.GameObject.GetComponent<BoxCollider>()!.Bounds;
            // All eight corners are projected, since perspective decides which of them lies
            // outermost on the screen.
            foreach (var corner in Corners(bounds.Min, bounds.Max))
            {
                var p = camera.WorldToScreenPoint(corner, screenWidth, screenHeight);
                (left, right, bottom, top) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(bottom, p.Y), MathF.Max(top, p.Y));
            }
        }
        // Screen points are from the bottom-left; pictures are from the top-left.
        return ((int)left + inset, screenHeight - (int)top + inset, (int)(right - left) - 2 * inset, (int)(top - bottom) - 2 * inset);
    }

    /// <summary>The close-up panel's rectangle (pixels from the top-left) in a window of the given size.</summary>
    public static (int X, int Y, int Width, int Height) CloseUpPanel(int screenWidth, int screenHeight)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        DemoScene.Build(host.Runtime);
        host.Step();
        var r = host.Scene.Find("Close-up Panel")!.GetComponent<UIRect>()!.ScreenRect;
        // YMax is the upper edge counted from the bottom, so it gives the top-left Y: 900 on a
        // screen 960 high becomes 60.
        return ((int)r.X, screenHeight - (int)r.YMax, (int)r.Width, (int)r.Height);
    }

    private static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        // Each of the three low bits of i picks min or max for one axis, so 0 to 7 covers every
        // combination once; 5 (binary 101) is max X, min Y, max Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }
}
