using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.EndToEnd;

/// <summary>The window's demo scene on the headless host: the drawing components run with no window and no GL.</summary>
public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_runs_headless_and_its_button_answers_a_scripted_click()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        DemoScene.Build(host.Runtime);
        host.Step(30);
        var world = RenderWorld.Of(host.Runtime);
        Assert.NotNull(Camera.Main(host.Scene));
        Assert.True(world.MeshRenderers.Count > 20);
        Assert.Contains(world.ParticleBursts, b => b.Name == "Gas Puff" && b.ParticleCount > 0);

        var block = host.Scene.Find("Block 3-1")!.Transform;
        var before = block.Position;
        var (x, y, w, h) = DemoButton.Rect(540, 960);
        // Scripted input is bottom-left, y up; the button rectangle is top-left, y down.
        host.Input.Click(new Vector2(x + w / 2, 960 - (y + h / 2)));
        host.Step(60);

        Assert.True(host.Scene.FindObjectOfType<DemoButton>()!.Pressed);
        Assert.NotEqual(before, block.Position);
        Assert.Contains(world.ParticleBursts, b => b.Name == "Confetti Rain" && b.ParticleCount > 0);
        Assert.True(host.LogLines.Contains("demo button pressed"));
        Assert.Empty(host.LogLines.Errors);
    }

    [Fact]
    public void A_click_beside_the_button_does_nothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        DemoScene.Build(host.Runtime);
        host.Step(2);
        host.Input.Click(new Vector2(20, 900));
        host.Step(5);
        Assert.False(host.Scene.FindObjectOfType<DemoButton>()!.Pressed);
    }
}
