namespace Tolvane.EndToEnd;

/// <summary>The developer capture key in the real game window.</summary>
public sealed class CaptureKeyTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void Each_press_of_F12_writes_the_next_numbered_picture_of_the_main_camera()
    {
        using var app = DesktopApp.Start("");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
        var window = app.WindowId();
        for (int i = 0; i < 3; i++)
        {
            app.OnDisplay("xdotool", $"mousemove --window {window} 270 480 windowfocus --sync {window} key F12");
            Assert.True(app.WaitForLine($"Captures/{i}.png", TimeSpan.FromSeconds(10)), app.Output);
        }
        var folder = Path.Combine(app.DataFolder, "Captures");
        foreach (var n in new[] { 0, 1, 2 })
        {
            var image = PngImage.Read(Path.Combine(folder, $"{n}.png"));
            Assert.True(image.Width > 0 && image.Height > 0);
            Assert.True(image.ColourCount() >= 8, $"capture {n} looks blank ({image.ColourCount()} colours)");
        }
        Assert.False(File.Exists(Path.Combine(folder, "3.png")));
    }
}
