using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine;

/// <summary>
/// Runs a runtime in a real window: opens it (540 × 960 portrait, resizable), steps one frame per
/// screen refresh at the target frame rate, draws the draw passes, toggles fullscreen on F11 and the
/// performance overlay on F3, and shuts down cleanly when the window is closed, the game quits, or
/// the process gets SIGTERM or Ctrl+C. Lines go to the console and to the log file named in the
/// options, in the data folder.
/// </summary>
public sealed class WindowHost
{
    private readonly WindowOptions _options;
    private volatile bool _stopRequested;

    public WindowHost(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    public Runtime? Runtime { get; private set; }

    /// <summary>The exit code of a game whose first scene could not be built.</summary>
    public const int BootFailedExitCode = 3;

    /// <summary>Opens the window, lets <paramref name="boot"/> build the first scene, and runs until closed. Returns the process exit code.</summary>
    public int Run(Action<Runtime> boot) => Run(runtime => { boot(runtime); return null; });

    /// <summary>
    /// As <see cref="Run(Action{Runtime})"/>, with a boot that returns why the game could not start
    /// (null when it did). Then the reason is shown in the window until the player closes it, and
    /// the process ends with <see cref="BootFailedExitCode"/>.
    /// </summary>
    public int Run(Func<Runtime, string?> boot)
    {
        var dataFolder = _options.DataFolder ?? Storage.DataFolder.Default(_options.DataFolderName, _options.DataFolderVariable);
        var log = new Logger(new ConsoleLogSink());
        try { log.AddSink(new FileLogSink(Path.Combine(dataFolder, _options.LogFileName))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file in {dataFolder}: {e.Message}");
        }

        var problem = WindowDisplay.Problem();
        if (problem is not null)
        {
            log.Error(problem);
            return 1;
        }
        log.Info($"opening the window on display {Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")} (process {Environment.ProcessId})");

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);

        var contentRoot = _options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        var warmUp = StartWarmUp(contentRoot, log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("the window could not be opened (no OpenGL 3.3 context?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game (it closes pop-ups)
        var window = OpenPlaced(contentRoot, log);
        if (_options.LoadingScreen is { } loading) LoadingScreen.Draw(loading, contentRoot, log);

        Runtime? runtime = null;
        SceneRenderer? renderer = null;
        OverlayCameraPass? overlays = null;
        var audio = _options.AudioFactory is null ? null : MakeAudio(log);
        int exitCode = 0;
        try
        {
            runtime = new Runtime(new RuntimeOptions
            {
                ContentRoot = contentRoot,
                DataFolder = dataFolder,
                Log = log,
                Audio = audio,
            });
            Runtime = runtime;
            runtime.Window = window;
            runtime.InputSource = new RaylibInputSource();
            renderer = new SceneRenderer(runtime);
            runtime.AddDrawPass(renderer);
            overlays = new OverlayCameraPass(runtime, renderer);
            runtime.AddDrawPass(overlays);
            if (runtime.Time.TargetFrameRate < 0) runtime.Time.TargetFrameRate = _options.DefaultTargetFrameRate;
            var preload = StartPreload(runtime, log);
            // The window's thread would only wait for those: it readies the GPU for the first frame meanwhile.
            if (warmUp is not null || preload is not null)
            {
                RendererWarmUp.Run(renderer, contentRoot, log);
                UI.Drawing.UIGraphicsPreparation.UploadDecoded();
            }
            warmUp?.Wait();
            preload?.Wait();
            if (boot(runtime) is { } failure)
            {
                log.Error($"the game could not start: {failure}");
                BootFailureScreen.Show(failure, _options.LoadingScreen, contentRoot, _options.MaxFrames, () => _stopRequested, log);
                exitCode = BootFailedExitCode;
            }
            else Loop(runtime, log, new Diagnostics.PerformanceOverlay(renderer));
        }
        catch (Exception e)
        {
            log.Error($"the game stopped on an error: {e.Message}", e);
            exitCode = 2;
        }
        finally
        {
            if (runtime is not null) BeforeClose(runtime, window, log);
            overlays?.Dispose();
            renderer?.Dispose();
            (audio as IDisposable)?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            log.Info(exitCode == 0 ? "window closed cleanly" : exitCode == BootFailedExitCode ? "window closed: the game could not start" : "window closed after an error");
        }
        return exitCode;
    }

    /// <summary>Puts the new window where it was asked for (kept on a monitor), gives it its icon and goes fullscreen when asked.</summary>
    private RaylibWindowControl OpenPlaced(string contentRoot, Logger log)
    {
        var window = new RaylibWindowControl();
        var here = window.Windowed;
        var wanted = new WindowBounds(_options.X ?? here.X, _options.Y ?? here.Y, _options.Width, _options.Height);
        var placed = window.Place(wanted);
        if (placed != wanted) log.Info($"window asked for at {wanted} is placed at {placed} to stay on screen");
        if (_options.IconPath is { } icon) WindowIcon.Set(Path.IsPathRooted(icon) ? icon : Path.Combine(contentRoot, icon), log);
        if (_options.Fullscreen) window.Fullscreen = true;
        return window;
    }

    private void BeforeClose(Runtime runtime, IWindowControl window, Logger log)
    {
        if (_options.BeforeClose is not { } hook) return;
        try { hook(runtime, window); }
        catch (Exception e) { log.Error($"saving the window's state before closing failed: {e.Message}", e); }
    }

    private Task? StartWarmUp(string contentRoot, Logger log)
    {
        if (_options.WarmUp is not { } warmUp) return null;
        return Task.Run(() =>
        {
            try { warmUp(contentRoot); }
            catch (Exception e)
            {
                log.Warning($"warming up before the first frame failed (the game starts all the same, a little slower): {e.Message}");
            }
        });
    }

    private Task? StartPreload(Runtime runtime, Logger log)
    {
        if (_options.Preload is not { } preload) return null;
        return Task.Run(() =>
        {
            try { preload(runtime); }
            catch (Exception e)
            {
                log.Warning($"reading the game's first content ahead of its boot failed (the boot reads it itself): {e.Message}");
            }
        });
    }

    private Audio.IAudioBackend? MakeAudio(Logger log)
    {
        try { return _options.AudioFactory!(log); }
        catch (Exception e)
        {
            log.Error($"audio could not start, the game runs silent: {e.Message}", e);
            return null;
        }
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;   // leave the loop and close the window ourselves
        _stopRequested = true;
    }

    private void Loop(Runtime runtime, Logger log, Diagnostics.PerformanceOverlay overlay)
    {
        var frames = new WindowFrame(runtime, log, _options);
        Action draw = frames.Draw;   // made once: a method group passed each frame would be a new delegate each frame
        int appliedRate = int.MinValue;
        bool appliedSync = false;
        runtime.Physics.InterpolateDrawing = _options.InterpolatePhysics;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !_stopRequested)
        {
            int rate = runtime.Time.TargetFrameRate;
            if (rate != appliedRate)
            {
                Raylib.SetTargetFPS(Math.Max(0, rate));
                appliedRate = rate;
            }
            if (runtime.Time.SyncToDisplay != appliedSync)
            {
                appliedSync = runtime.Time.SyncToDisplay;
                if (appliedSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                log.Info(appliedSync ? "frames wait for the display (vertical sync)" : "frames no longer wait for the display");
            }
            if (Raylib.IsWindowResized()) log.Info($"window resized to {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");
            runtime.Step(Raylib.GetFrameTime(), draw);
            if (_options.TraceInput) InputTrace.Write(runtime.Input, log, runtime.Time.FrameCount);
            if (runtime.Input.GetKeyDown(Input.Key.F11))
            {
                if (runtime.Window is { } window)
                {
                    window.Fullscreen = !window.Fullscreen;
                    log.Info(window.Fullscreen ? "fullscreen on" : "fullscreen off");
                }
            }
            if (runtime.Input.GetKeyDown(Input.Key.F3)) overlay.Toggle(runtime);
            _options.AfterFrame?.Invoke(runtime);
            if (_options.MaxFrames > 0 && frames.Count >= _options.MaxFrames) break;
        }
        if (_stopRequested) log.Info("asked to stop: closing the window");
    }
}
