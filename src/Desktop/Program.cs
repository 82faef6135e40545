using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane;
using Tolvane.Editor;
using Tolvane.Tools.Bot;

// Opens the game window; `--help` lists what a player can ask for. Hidden helpers for tests and
// tools: --frames N quits after N frames, --screenshot PATH writes a PNG of the screen at frame N
// (of --screenshot-frame F when given, else of the last frame, or 30), --capture PATH renders the
// main camera off screen at that frame into a half-size PNG.
var parsed = CommandLine.Parse(args);
if (parsed.ExitCode is { } exitCode)
{
    if (parsed.Error is null) Console.WriteLine(parsed.Output);
    else
    {
        Console.Error.WriteLine(parsed.Error);
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
    }
    return exitCode;
}

var dataFolder = parsed.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolder.Default(GameIdentity.DataFolderName, GameIdentity.DataFolderVariable);

// The window's size and place are needed before the window (and the game's log) exist: read the
// settings now and hand what they logged to the game's log once it is there.
var earlyLines = new MemoryLogSink();
var earlyLog = new Logger(earlyLines);
var settings = parsed.Demo ? null : GameSettings.Load(new FileStore(dataFolder, earlyLog), earlyLog);
var remembered = parsed.Size is null ? settings?.Window : null;

var host = new WindowHost(new WindowOptions
{
    Title = GameIdentity.Title,
    DataFolder = dataFolder,
    DataFolderName = GameIdentity.DataFolderName,
    DataFolderVariable = GameIdentity.DataFolderVariable,
    LogFileName = GameIdentity.LogFileName,
    Width = parsed.Size?.Width ?? remembered?.Width ?? 540,
    Height = parsed.Size?.Height ?? remembered?.Height ?? 960,
    X = remembered?.X,
    Y = remembered?.Y,
    Fullscreen = parsed.Fullscreen ?? settings?.Fullscreen ?? false,
    IconPath = GameIdentity.IconPath,
    // Reads and builds the main scene and the first level while the window opens, so the menu shows sooner.
    WarmUp = parsed.Demo ? null : GameWarmUp.Run,
    // Reads the main scene and the first level into the game's own content while the GPU is readied.
    Preload = parsed.Demo || parsed.Editor ? null : GameWarmUp.Preload,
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
    BeforeClose = (runtime, window) =>
    {
        // A size or mode given for one run is not what the player chose to keep.
        if (settings is null || parsed.WindowGiven || parsed.Editor || parsed.PlayLevelFile is not null) return;
        var w = window.Windowed;
        using (settings.HoldWrites())
        {
            settings.Window = new WindowPlacement(w.Width, w.Height, w.X, w.Y);
            settings.Fullscreen = window.Fullscreen;
        }
    },
});

// --editor opens the level editor, in a runtime of its own.
if (parsed.Editor)
    return host.Run(runtime =>
    {
        foreach (var line in earlyLines.Entries) runtime.Log.Write(line.Level, line.Message, line.Exception);
        GameSettings.Attach(runtime, settings!);
        EditorBoot.Start(runtime, new BotLevelVerifier(), file => TestPlay.Start(file, runtime.Log), parsed.EditorFile);
    });

// The game itself by default; --demo opens the engine's demo scene (blocks, figures, a button).
if (parsed.Demo) return host.Run(DemoScene.Build);
// A game that cannot start says why in its window and ends with its own exit code.
return host.Run(runtime =>
{
    foreach (var line in earlyLines.Entries) runtime.Log.Write(line.Level, line.Message, line.Exception);
    GameSettings.Attach(runtime, settings!);
    GameRunOptions.Attach(runtime, new GameRunOptions { StartLevel = parsed.Level, Mute = parsed.Mute, TestLevelFile = parsed.PlayLevelFile,
        OpenEditor = parsed.PlayLevelFile is null ? () => TestPlay.OpenEditor(dataFolder, runtime.Log) : null });
    GameBoot.Start(runtime, out var failure);
    return failure;
});
