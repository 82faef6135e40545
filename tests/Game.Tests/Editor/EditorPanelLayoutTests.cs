using Tolvane.Editor;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Editor;

/// <summary>The editor's panel in the window sizes players open it at: every palette entry can be
/// reached, none hides under the status line or another entry, and a resize lays them out again.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class EditorPanelLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 480)]
    public void Every_palette_entry_is_in_the_window_above_the_status_line(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        EditorBoot.Start(host.Runtime, verifier: null, testPlay: null);
        host.Step(2);
        AssertPaletteClear(host, width, height);

        // The window shrinks under the editor: the palette follows.
        host.Input.ScreenHeight = height * 3 / 4;
        host.Runtime.Input.SetScreen(width, height * 3 / 4);
        host.Step(2);
        AssertPaletteClear(host, width, height * 3 / 4);
    }

    private static void AssertPaletteClear(HeadlessHost host, int width, int height)
    {
        var ui = host.Runtime.UI();
        var panel = host.Scene.FindObjectOfType<EditorPanel>()!;
        var status = panel.GetComponentsInChildren<UIRect>().First(r => r.GameObject.Name == "Status");
        var statusRect = ui.ScreenRectOf(status.GameObject);
        var palette = host.Runtime.Content.LoadDataOrDefault<EditorPalette>(EditorPalette.Address).Entries;
        var rects = palette.Select(e => (e.Label, Rect: ui.ScreenRectOf(panel.GetComponentsInChildren<UIPushButton>().First(b => b.GameObject.Name == e.Label).GameObject))).ToList();
        Assert.NotEmpty(rects);
        foreach (var (label, r) in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{width}x{height}: {label} at {r} leaves the window");
            // Screen rectangles count up from the window's bottom edge, where the status line sits.
            Assert.True(r.Y >= statusRect.YMax + 10, $"{width}x{height}: {label} at {r} is under the status line at {statusRect}");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"{width}x{height}: {rects[i].Label} overlaps {rects[j].Label}");
            }
    }
}
