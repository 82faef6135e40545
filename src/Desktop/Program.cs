using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;
using Tolvane;

// Opens the game window. For tests and tools: --demo shows the engine demo scene, --frames N quits after N frames, --screenshot PATH
// writes a PNG of the screen at frame N (of --screenshot-frame F when given, else of the last
// frame, or 30), --capture PATH renders the main camera off screen at that frame into a
// half-size PNG.
var parsed = CommandLine.Parse(args);
if (parsed.Error is not null)
{
    Console.Error.WriteLine(parsed.Error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var host = new WindowHost(new WindowOptions
{
    Title = GameIdentity.Title,
    DataFolderName = GameIdentity.DataFolderName,
    DataFolderVariable = GameIdentity.DataFolderVariable,
    LogFileName = GameIdentity.LogFileName,
    // Reads and builds the main scene and the first level while the window opens, so the menu shows sooner.
    WarmUp = parsed.Demo ? null : GameWarmUp.Run,
    LoadingScreen = parsed.Demo ? null : GameIdentity.LoadingScreen,
    // Silent, with one warning line, on a machine without a sound device.
    AudioFactory = log => new RaylibAudioBackend(log, Path.Combine(AppContext.BaseDirectory, "content")),
    MaxFrames = parsed.Frames,
    // Window tests set this to learn when the game has taken each press before they send the next.
    TraceInput = Environment.GetEnvironmentVariable("WINDBAG_TRACE_INPUT") == "1",
    ScreenshotPath = parsed.ScreenshotPath,
    ScreenshotFrame = parsed.ScreenshotFrame,
    AfterFrame = runtime =>
    {
        if (parsed.CapturePath is null || runtime.Time.FrameCount != parsed.ScreenshotFrame) return;
        var camera = Camera.Main(runtime.Scene);
        if (camera is null) runtime.Log.Error("--capture: the scene has no main camera");
        else if (RenderCapture.RenderToPng(camera, 270, 480, parsed.CapturePath)) runtime.Log.Info($"camera capture written to {parsed.CapturePath}");
    },
});
// The game itself by default; --demo opens the engine's demo scene (blocks, figures, a button).
return host.Run(parsed.Demo ? DemoScene.Build : runtime => GameBoot.Start(runtime));
