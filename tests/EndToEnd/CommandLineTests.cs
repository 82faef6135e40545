using Tolvane.Desktop;

namespace Tolvane.EndToEnd;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("", 0, null, 30, null)]
    [InlineData("--frames 40 --screenshot a.png", 40, "a.png", 40, null)]
    [InlineData("--screenshot a.png --screenshot-frame 5 --frames 9", 9, "a.png", 5, null)]
    [InlineData("--frames 0", 0, null, 0, "--frames needs a positive whole number")]
    [InlineData("--frames", 0, null, 0, "--frames needs a positive whole number")]
    [InlineData("--screenshot", 0, null, 0, "--screenshot needs a file path")]
    [InlineData("--frames 5 --screenshot-frame 6", 0, null, 0, "comes after the last frame")]
    [InlineData("--fullscreen", 0, null, 0, "unknown argument '--fullscreen'")]
    public void Switches_are_read_or_refused_with_a_reason(string line, int frames, string? shot, int shotFrame, string? error)
    {
        var parsed = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (error is not null)
        {
            Assert.Contains(error, parsed.Error);
            return;
        }
        Assert.Null(parsed.Error);
        Assert.Equal((frames, shot, shotFrame), (parsed.Frames, parsed.ScreenshotPath, parsed.ScreenshotFrame));
    }
}
