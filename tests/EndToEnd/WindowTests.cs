/*
 * Runs the real program as a separate process and judges it from outside, by its output lines, its
 * exit code and pictures of its window decoded with PngImage. A test with a window waits for a log
 * line that shows it is ready, then sends input or takes a picture, and at last ends the program
 * and checks how it closed. That order matters, since clicks and pictures need a window that has
 * been drawn. The exit codes expected are 0 for a clean close, 1 for no display, 2 for a bad
 * argument and 3 for a game that could not start.
 */
namespace Tolvane.EndToEnd;

/// <summary>The real executable in a virtual screen: it draws, takes input, renders off screen and closes cleanly.</summary>
public sealed class WindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void Draws_the_demo_scene_the_right_way_round_and_renders_a_camera_off_screen()
    {
        var shot = Path.Combine(DesktopApp.ArtifactsFolder, "frame-40.png");
        var capture = Path.Combine(DesktopApp.ArtifactsFolder, "capture-40.png");
        // The file names are the same in every run, so old pictures are removed first. Otherwise a
        // run that wrote nothing could pass on the pictures of the run before.
        File.Delete(shot);
        File.Delete(capture);
        // The frame limit makes the program end by itself, so this test waits for the exit without
        // calling Terminate.
        using var app = DesktopApp.Start($"--demo --frames 40 --screenshot \"{shot}\" --capture \"{capture}\"");

        Assert.Equal(0, app.WaitForExit(Startup));
        Assert.True(app.HasLine("first frame drawn"), app.Output);
        Assert.True(app.HasLine("window closed cleanly"), app.Output);
        Assert.DoesNotContain("[Error]", app.Output);

        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.BrightnessSpread() > 20, $"the screenshot looks blank (brightness spread {image.BrightnessSpread():0.0})");

        // The demo puts a red block at +x and a blue one at −x: seen from a camera looking along +z,
        // red must be on the right. A mirrored view would swap them.
        var red = image.CentroidX(p => p.R > 170 && p.G < 70 && p.B < 70);
        var blue = image.CentroidX(p => p.B > 170 && p.R < 70 && p.G < 100);
        // CentroidX gives null when no pixel matches, so these two checks tell a missing block
        // from a misplaced one.
        Assert.NotNull(red);
        Assert.NotNull(blue);
        // In a window 540 wide, red must lie right of 324 and blue left of 216. The gap between
        // keeps a block near the middle from passing.
        Assert.True(red > image.Width * 0.6 && blue < image.Width * 0.4, $"red block at x {red:0}, blue at x {blue:0}");

        // The friend's close-up is drawn over the UI inside its panel at the top right: the panel's
        // cream and the friend's pink both show there.
        var (px, py, pw, ph) = DemoLayout.CloseUpPanel(540, 960);
        // Pink is tested by the order of the channels, not by fixed values: red strongest, then
        // blue, then green. The colour (220, 100, 160) passes, since 220 > 180 and 160 lies
        // between 120 and 220.
        int pink = image.Count(px, py, pw, ph, p => p.R > 150 && p.R > p.G * 1.8 && p.B > p.G * 1.2 && p.B < p.R);
        int cream = image.Count(px, py, pw, ph, p => p.R > 235 && p.G > 230 && p.B > 210);
        Assert.True(pink > 300 && cream > 300, $"close-up panel ({px}, {py}, {pw} x {ph}): {pink} pink and {cream} cream pixels");

        var off = PngImage.Read(capture);
        Assert.Equal((270, 480), (off.Width, off.Height));
        var offRed = off.CentroidX(p => p.R > 170 && p.G < 70 && p.B < 70);
        // Comparing null with a number gives false, so a capture without any red fails here too.
        Assert.True(offRed > off.Width * 0.6, $"the off-screen capture is not the same view (red at x {offRed})");
        // Upright: sky (blue) at the top, ground (green) at the bottom.
        var top = off.Mean(0, 0, off.Width, 20);
        var bottom = off.Mean(0, off.Height - 20, off.Width, 20);
        Assert.True(top.B > top.G && bottom.G > bottom.B, $"capture upside down? top {top}, bottom {bottom}");
    }

    [WindowFact]
    public void A_real_click_on_the_button_knocks_the_stack_over_and_SIGTERM_closes_the_window_cleanly()
    {
        using var app = DesktopApp.Start("--demo");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);

        var window = app.WindowId();
        var before = Path.Combine(DesktopApp.ArtifactsFolder, "before-knock.png");
        var after = Path.Combine(DesktopApp.ArtifactsFolder, "after-knock.png");
        Thread.Sleep(300);
        app.OnDisplay("import", $"-window {window} png24:\"{before}\"");

        // The release waits until the game has seen the press: a press and release in one frame is lost.
        var (x, y) = ((int)DemoLayout.ButtonCentre.X, (int)DemoLayout.ButtonCentre.Y);
        app.Click(window, x, y);
        // The click and its effect are awaited separately, so a failure shows whether the press
        // went unseen or the blocks did not fall.
        Assert.True(app.WaitForLine("demo button clicked: knock!", TimeSpan.FromSeconds(10)), app.Output);
        Assert.True(app.WaitForLine("blocks knocked off the stack", TimeSpan.FromSeconds(20)), app.Output);
        // The second picture is taken after the count has been logged, so that it shows the stack
        // already knocked over.
        app.OnDisplay("import", $"-window {window} png24:\"{after}\"");

        // The log counts the blocks that left their places; the picture shows the stack gone.
        var report = app.Output.Split('\n').Last(l => l.Contains("blocks knocked off the stack"));
        // A report with "demo: 11 of 12" gives 11. The check below asks for 10, so up to two
        // blocks may stay in their places.
        var moved = int.Parse(System.Text.RegularExpressions.Regex.Match(report, @"demo: (\d+) of 12").Groups[1].Value);
        Assert.True(moved >= 10, report);
        var (sx, sy, sw, sh) = DemoLayout.StackRectangle(540, 960, inset: 6);
        var beforeImage = PngImage.Read(before);
        // Counts pixels that look like blue sky or green grass. Fewer than a tenth may do so
        // before the knock, which shows that the rectangle really covers the stack. Without that,
        // the share of changed pixels measured below would say little about the blocks.
        int background = beforeImage.Count(sx, sy, sw, sh, p => (p.B > p.R + 60 && p.B > p.G + 20) || (p.G > p.B + 80 && p.G > p.R + 40));
        Assert.True(background < sw * sh / 10, $"the stack's place ({sx}, {sy}, {sw} x {sh}) shows {background} pixels of sky or grass before the knock");
        var changed = beforeImage.ChangedShare(PngImage.Read(after), sx, sy, sw, sh);
        Assert.True(changed > 0.4, $"only {changed:P0} of the stack's place changed after the knock");

        app.Terminate();
        // The code is null while the program is still running, and null == 0 is false, so a
        // timeout fails the next check with its own message.
        var code = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "(still running)"}{Environment.NewLine}{app.Output}");
        Assert.True(app.HasLine("window closed cleanly"), app.Output);
        Assert.DoesNotContain("[Error]", app.Output);
        // The click must be in the log file as well as in the output. The file is read after the
        // exit, when the program has finished writing to it.
        var logFile = Path.Combine(app.DataFolder, "windbag.log");
        Assert.True(File.Exists(logFile), "no windbag.log in the data folder");
        Assert.Contains("demo button clicked: knock!", File.ReadAllText(logFile));
    }

    [WindowFact]
    public void The_window_turns_to_landscape_and_F11_goes_fullscreen_and_back()
    {
        // The square screen has room for the window both upright and on its side, and its size is
        // what fullscreen has to report further down.
        using var app = DesktopApp.Start("--demo", screen: "1280x1280x24");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
        var window = app.WindowId();

        app.OnDisplay("xdotool", $"windowmove {window} 0 0 windowsize {window} 960 540");
        // The picture must wait for this line, or it could still show the window at its old size.
        Assert.True(app.WaitForLine("window resized to 960 x 540", TimeSpan.FromSeconds(10)), app.Output);
        Thread.Sleep(300);
        var shot = Path.Combine(DesktopApp.ArtifactsFolder, "landscape.png");
        app.OnDisplay("import", $"-window {window} png24:\"{shot}\"");
        var image = PngImage.Read(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        Assert.True(image.ColourCount() >= 8, $"the landscape picture looks blank ({image.ColourCount()} colours)");
        var red = image.CentroidX(p => p.R > 170 && p.G < 70 && p.B < 70);
        var blue = image.CentroidX(p => p.B > 170 && p.R < 70 && p.G < 100);
        // Only the order from left to right is checked here, not the distance from the middle. If
        // either block is missing, the comparison with null is false and the test fails.
        Assert.True(red > blue, $"red block at x {red}, blue at x {blue}");

        // Keys reach the focused window (a key sent to a window directly is ignored as synthetic).
        app.OnDisplay("xdotool", $"mousemove --window {window} 100 100");
        app.Key(window, "F11");
        Assert.True(app.WaitForLine("fullscreen on", TimeSpan.FromSeconds(20)), app.Output);
        // Fullscreen has to be complete, with the new size reported, before the second F11 asks to
        // leave it.
        Assert.True(app.WaitForLine("window resized to 1280 x 1280", TimeSpan.FromSeconds(20)), app.Output);
        app.Key(window, "F11");
        Assert.True(app.WaitForLine("fullscreen off", TimeSpan.FromSeconds(20)), app.Output);

        app.Terminate();
        var code = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "(still running)"}{Environment.NewLine}{app.Output}");
        Assert.DoesNotContain("[Error]", app.Output);
    }

    [WindowTheory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"name\": \"Main\", \"children\": [", "is malformed")]
    public void A_game_whose_main_scene_is_missing_or_broken_shows_why_in_its_window_and_exits_with_code_3(string? mainScene, string reason)
    {
        // The scene is damaged in a copy of the program, so the other tests keep an intact one.
        var assembly = DesktopApp.CopyWithContent(content =>
        {
            var file = Path.Combine(content, "Scenes", "Main.prefab.json");
            // The null row covers the missing file. The other row writes JSON that breaks off
            // inside an array, so the file exists but cannot be parsed.
            if (mainScene is null) File.Delete(file);
            else File.WriteAllText(file, mainScene);
        });
        try
        {
            using var app = DesktopApp.Start("", assemblyPath: assembly);
            Assert.True(app.WaitForLine("the reason the game could not start is shown in the window", Startup), app.Output);
            // Single also demands that the reason is logged exactly once.
            Assert.Contains(reason, app.Output.Split('\n').Single(l => l.Contains("the game could not start: ")));
            var window = app.WindowId();
            var shot = Path.Combine(DesktopApp.ArtifactsFolder, "boot-failure.png");
            app.OnDisplay("import", $"-window {window} png24:\"{shot}\"");
            var image = PngImage.Read(shot);
            // Light text on the dark screen, across the middle of the window: the headline and the reason.
            int lit = image.Count(0, image.Height / 4, image.Width, image.Height / 2, p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(lit > 500, $"the window shows no text ({lit} light pixels); see boot-failure.png");

            // Keys go to the focused window, so the focus is set, and waited for, before Escape is
            // sent.
            app.OnDisplay("xdotool", $"windowfocus --sync {window} key Escape");
            Assert.Equal(3, app.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.True(app.HasLine("window closed: the game could not start"), app.Output);
        }
        finally
        {
            // The folder holding the copied assembly goes as a whole. The app belongs to the try
            // block, so it has been disposed by now.
            Directory.Delete(Path.GetDirectoryName(assembly)!, recursive: true);
        }
    }

    /// <summary>
    /// A plain Fact, since no window opens and none of the screen tools are needed. It therefore
    /// runs on machines where the window tests are skipped.
    /// </summary>
    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_code_1()
    {
        using var app = DesktopApp.Start("--frames 5", withDisplay: false);
        Assert.Equal(1, app.WaitForExit(Startup));
        Assert.True(app.HasLine("no display to open the window on"), app.Output);
    }

    [Fact]
    public void A_bad_argument_is_refused_with_the_usage()
    {
        // There is no display here either, yet the expected code is 2 and not 1, so the arguments
        // have to be checked before the window is tried.
        using var app = DesktopApp.Start("--frames lots", withDisplay: false);
        Assert.Equal(2, app.WaitForExit(Startup));
        Assert.True(app.HasLine("--frames needs a positive whole number") && app.HasLine("Usage:"), app.Output);
    }
}
