/*
 * Checks the sample canvas against the shipped content folder rather than made-up assets. One test
 * loads the sheet and looks up sprites by name; the other builds the canvas in a headless host and
 * clicks through its button and pop-up. Both start from ContentRoot, so the test binaries must run
 * from somewhere below the folder that holds the content.
 */
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

/// <summary>The sample canvas over the repository's own content: the placeholder sheet and font it ships.</summary>
public class UISampleCanvasTests
{
    private static string ContentRoot()
    {
        // Climbs from the test binaries' folder to the root of the drive, where Parent is null and
        // the loop ends. A content folder counts when the sheet's JSON lies in it, so an unrelated
        // folder of that name is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, UISampleCanvas.Sheet + ".json"))) return candidate;
        }
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_sheet_and_font_are_there_and_hold_the_sprites_the_game_names()
    {
        var root = ContentRoot();
        Assert.True(File.Exists(Path.Combine(root, "Fonts/Quicksand-Bold.ttf")));
        Assert.True(File.Exists(Path.Combine(root, "Fonts/Quicksand-LICENSE.txt")));
        var log = new MemoryLogSink();
        var sheet = new SpriteSheets(root, new Logger(log)).LoadSheet(UISampleCanvas.Sheet);
        Assert.NotNull(sheet);
        foreach (var name in new[] { "panel", "disc", "coin", "sheet_facebook_32_199", "sheet_facebook_32_515" })
            Assert.NotNull(sheet!.Get(name));
        Assert.NotEqual(System.Numerics.Vector4.Zero, sheet!.Get("panel")!.Border);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Its_button_counts_clicks_and_its_pop_up_blocks_the_button_until_closed()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = ContentRoot() });
        UISampleCanvas.Build(host.Runtime);
        host.Step();
        var ui = host.Runtime.UI();
        var label = host.Scene.Find("Play button")!.GetComponentInChildren<UIText>()!;
        void ClickOn(string name)
        {
            host.Input.Click(ui.ScreenRectOf(host.Scene.Find(name)!).Center);
            host.Step();
        }

        ClickOn("Play button");
        Assert.Equal("CLICKED 1", label.Text);

        ClickOn("Pop-up button");
        Assert.True(host.Scene.Find("Pop-up")!.ActiveSelf);
        // The click lands on the centre of the button, yet the count stays at 1 because the open
        // pop-up takes the pointer.
        ClickOn("Play button");
        Assert.Equal("CLICKED 1", label.Text);

        ClickOn("Close");
        Assert.False(host.Scene.Find("Pop-up")!.ActiveSelf);
        ClickOn("Play button");
        Assert.Equal("CLICKED 2", label.Text);
        Assert.Empty(host.LogLines.Errors);
        Assert.Empty(host.LogLines.Warnings);
    }
}
