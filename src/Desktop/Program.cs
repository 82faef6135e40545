using Tolvane.Desktop;
using Tolvane.Engine;

// Opens the game window. For tests and tools: --frames N quits after N frames, --screenshot PATH
// writes a PNG of frame N (of --screenshot-frame F when given, else of the last frame, or 30).
var parsed = CommandLine.Parse(args);
if (parsed.Error is not null)
{
    Console.Error.WriteLine(parsed.Error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var host = new WindowHost(new WindowOptions
{
    MaxFrames = parsed.Frames,
    ScreenshotPath = parsed.ScreenshotPath,
    ScreenshotFrame = parsed.ScreenshotFrame,
});
return host.Run(DemoScene.Build);
