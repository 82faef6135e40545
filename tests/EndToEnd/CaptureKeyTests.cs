namespace Tolvane.EndToEnd;

/// <summary>The developer capture key in the real game window.</summary>
public sealed class CaptureKeyTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void Each_press_of_F12_writes_the_next_numbered_picture_of_the_main_camera_and_nothing_else()
    {
        using var app = DesktopApp.Start("");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
        var window = app.WindowId();
        app.OnDisplay("xdotool", $"mousemove --window {window} 270 480");
        app.Key(window, "F12");
        Assert.True(app.WaitForLine("Captures/0.png", TimeSpan.FromSeconds(20)), app.Output);
        // Two presses back to back: at 60 frames a second (or fewer under load) the pair lands in
        // one poll or in two consecutive ones, and each must still be a capture.
        app.OnDisplay("xdotool", "key --delay 5 F12 F12");
        Assert.True(app.WaitForLine("Captures/2.png", TimeSpan.FromSeconds(20)), app.Output);

        var folder = Path.Combine(app.DataFolder, "Captures");
        foreach (var n in new[] { 0, 1, 2 })
        {
            var image = PngImage.Read(Path.Combine(folder, $"{n}.png"));
            Assert.True(image.Width > 0 && image.Height > 0);
            Assert.True(image.ColourCount() >= 8, $"capture {n} looks blank ({image.ColourCount()} colours)");
        }
        Assert.False(File.Exists(Path.Combine(folder, "3.png")));
        // The window library's own F12 screenshot would land in the working folder.
        Assert.Empty(Directory.GetFiles(app.DataFolder, "screenshot*.png"));
        Assert.Empty(Directory.GetFiles(app.DataFolder, "screenrec*.gif"));
    }
}
