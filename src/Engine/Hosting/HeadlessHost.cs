using Tolvane.Engine.Input;

namespace Tolvane.Engine;

public sealed class HeadlessOptions
{
    /// <summary>Real seconds per stepped frame.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public string? ContentRoot { get; init; }

    /// <summary>Data folder; a fresh temporary folder when not given (removed on dispose).</summary>
    public string? DataFolder { get; init; }
    public IUtcClock? UtcClock { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public bool DeterministicPhysics { get; init; } = true;
    public bool LogToConsole { get; init; }
}

/// <summary>
/// Runs a runtime with no window and no GL: each frame is a fixed step of real time and input comes
/// from a script, so a test of "1500 ms later" takes microseconds and gives the same answer every run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        LogLines = new MemoryLogSink();
        var log = new Logger(LogLines);
        if (Options.LogToConsole) log.AddSink(new ConsoleLogSink());
        var folder = Options.DataFolder;
        if (folder is null)
        {
            folder = _tempFolder = Path.Combine(Path.GetTempPath(), "tolvane-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
        }
        Input = new ScriptedInput(Options.ScreenWidth, Options.ScreenHeight);
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = Options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
            DataFolder = folder,
            Log = log,
            UtcClock = Options.UtcClock ?? new ManualUtcClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            Random = new RandomSource(Options.RandomSeed),
            DeterministicPhysics = Options.DeterministicPhysics,
        })
        { InputSource = Input };
        Runtime.Input.SetScreen(Options.ScreenWidth, Options.ScreenHeight);
    }

    public HeadlessOptions Options { get; }
    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }
    public MemoryLogSink LogLines { get; }
    public Scene Scene => Runtime.Scene;
    public Time Time => Runtime.Time;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Options.FrameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Options.FrameSeconds - 1e-9);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked after each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (_tempFolder is null) return;
        try { Directory.Delete(_tempFolder, recursive: true); }
        catch (IOException) { /* a test may still hold a file open; the temp folder is left behind */ }
    }
}
