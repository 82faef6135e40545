using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane;

/// <summary>
/// The player's machine-side choices (picture, volumes, window, frame rate, control hints), kept in
/// "Settings.json" beside the save; the save file holds the game's progress only. A missing or
/// unreadable file, or a value of the wrong kind, gives the default with one log line. Keys this
/// build does not know are written back untouched, so a newer build's choices survive an older one.
/// Every change is written at once (atomically, through the data folder's store) unless writes are
/// held by <see cref="HoldWrites"/>, as a slider does while it is dragged.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "Settings.json";

    public const string ShadowsKey = "shadows";
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FullscreenKey = "fullscreen";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";
    public const string WindowXKey = "windowX";
    public const string WindowYKey = "windowY";
    public const string FrameRateKey = "frameRate";
    public const string ControlHintsKey = "controlHints";

    private static readonly ConditionalWeakTable<Runtime, GameSettings> PerRuntime = new();
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly FileStore _files;
    private Logger _log;
    private readonly JsonObject _root;
    private readonly HashSet<string> _reported = new();
    private int _holds;
    private bool _dirty;

    private GameSettings(FileStore files, Logger log, JsonObject root)
    {
        _files = files;
        _log = log;
        _root = root;
    }

    /// <summary>Raised after a setting changed, with its key.</summary>
    public event Action<string>? Changed;

    /// <summary>False after a write that did not reach the disk, until a later one does.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public string FilePath => _files.PathOf(FileName);

    /// <summary>
    /// The settings of a running game: the ones handed over with <see cref="Attach"/> (the window
    /// host reads them before the window opens), else read from the runtime's data folder once.
    /// </summary>
    public static GameSettings Of(Runtime runtime) =>
        PerRuntime.GetValue(runtime, r => Load(r.Files, r.Log));

    /// <summary>Makes <paramref name="settings"/> (read before the runtime existed) the ones <see cref="Of"/>
    /// returns for this runtime; from now on they log to the runtime's log.</summary>
    public static void Attach(Runtime runtime, GameSettings settings)
    {
        settings._log = runtime.Log;
        PerRuntime.AddOrUpdate(runtime, settings);
    }

    /// <summary>Reads the file; defaults (and a log line saying why) when it is missing or cannot be read.</summary>
    public static GameSettings Load(FileStore files, Logger log)
    {
        var path = files.PathOf(FileName);
        if (!files.Exists(FileName))
        {
            log.Info($"no settings file at {path} yet: the default settings apply");
            return new GameSettings(files, log, new JsonObject());
        }
        try
        {
            if (JsonNode.Parse(files.ReadAllText(FileName)) is JsonObject root) return new GameSettings(files, log, root);
            log.Warning($"settings file {path} does not hold a JSON object: the default settings apply");
        }
        catch (JsonException e)
        {
            log.Warning($"settings file {path} is not valid JSON ({e.Message}): the default settings apply");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings file {path} cannot be read ({e.Message}): the default settings apply");
        }
        return new GameSettings(files, log, new JsonObject());
    }

    /// <summary>Shadows drawn by the sun (off on slow machines).</summary>
    public bool Shadows
    {
        get => ReadBool(ShadowsKey, true);
        set => Write(ShadowsKey, value);
    }

    /// <summary>Loudness of the music, 0 (off) to 1.</summary>
    public float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => Write(MusicVolumeKey, ClampVolume(value));
    }

    /// <summary>Loudness of the sound effects, 0 (off) to 1.</summary>
    public float EffectsVolume
    {
        get => ReadVolume(EffectsVolumeKey);
        set => Write(EffectsVolumeKey, ClampVolume(value));
    }

    public bool Fullscreen
    {
        get => ReadBool(FullscreenKey, false);
        set => Write(FullscreenKey, value);
    }

    /// <summary>Where the window was last left (size and top-left corner), or null before the first run ends.</summary>
    public WindowPlacement? Window
    {
        get
        {
            int? w = ReadInt(WindowWidthKey), h = ReadInt(WindowHeightKey), x = ReadInt(WindowXKey), y = ReadInt(WindowYKey);
            if (w is null || h is null) return null;
            if (w < WindowPlacement.MinimumSize || h < WindowPlacement.MinimumSize)
            {
                if (_reported.Add(WindowWidthKey)) _log.Warning($"settings: a window of {w} x {h} is too small to play in; the default size applies");
                return null;
            }
            return new WindowPlacement(w.Value, h.Value, x, y);
        }
        set
        {
            using var batch = HoldWrites();
            if (value is null)
            {
                foreach (var key in new[] { WindowWidthKey, WindowHeightKey, WindowXKey, WindowYKey }) Remove(key);
                return;
            }
            Write(WindowWidthKey, value.Width);
            Write(WindowHeightKey, value.Height);
            if (value.X is { } x) Write(WindowXKey, x); else Remove(WindowXKey);
            if (value.Y is { } y) Write(WindowYKey, y); else Remove(WindowYKey);
        }
    }

    public FrameRateMode FrameRate
    {
        get => ReadName(FrameRateKey, FrameRateModes.Names, FrameRateMode.Sixty);
        set => Write(FrameRateKey, FrameRateModes.Names[value]);
    }

    /// <summary>Which device the on-screen control hints show.</summary>
    public ControlHintMode ControlHints
    {
        get => ReadName(ControlHintsKey, ControlHintModes.Names, ControlHintMode.Auto);
        set => Write(ControlHintsKey, ControlHintModes.Names[value]);
    }

    /// <summary>Changes inside the returned scope are written once, when it is disposed.</summary>
    public IDisposable HoldWrites()
    {
        _holds++;
        return new WriteHold(this);
    }

    /// <summary>Writes the file now (normally each change does this by itself).</summary>
    public void Save()
    {
        _dirty = false;
        try
        {
            _files.ReplaceAllText(FileName, _root.ToJsonString(Indented));
            LastWriteSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            if (LastWriteSucceeded) _log.Error($"settings file {FilePath} could not be written ({e.Message}); the change is kept for this run and the next change tries again");
            LastWriteSucceeded = false;
        }
    }

    private void Release()
    {
        if (--_holds == 0 && _dirty) Save();
    }

    private void Write(string key, bool value) => Write(key, JsonValue.Create(value));
    private void Write(string key, int value) => Write(key, JsonValue.Create(value));
    private void Write(string key, float value) => Write(key, JsonValue.Create(Math.Round((double)value, 3)));
    private void Write(string key, string value) => Write(key, JsonValue.Create(value));

    private void Write(string key, JsonNode node)
    {
        if (_root[key] is JsonValue old && JsonNode.DeepEquals(old, node)) return;
        _root[key] = node;
        Committed(key);
    }

    private void Remove(string key)
    {
        if (_root.Remove(key)) Committed(key);
    }

    private void Committed(string key)
    {
        _dirty = true;
        if (_holds == 0) Save();
        Changed?.Invoke(key);
    }

    private bool ReadBool(string key, bool fallback)
    {
        var node = _root[key];
        if (node is null) return fallback;
        if (node.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return node.GetValue<bool>();
        return Wrong(key, node, "true or false", fallback);
    }

    private float ReadVolume(string key)
    {
        var node = _root[key];
        if (node is null) return 1f;
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out double v) && double.IsFinite(v))
            return ClampVolume((float)v);
        return Wrong(key, node, "a number from 0 to 1", 1f);
    }

    private int? ReadInt(string key)
    {
        var node = _root[key];
        if (node is null) return null;
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int v)) return v;
        return Wrong<int?>(key, node, "a whole number", null);
    }

    private TEnum ReadName<TEnum>(string key, IReadOnlyDictionary<TEnum, string> names, TEnum fallback) where TEnum : struct, Enum
    {
        var node = _root[key];
        if (node is null) return fallback;
        if (node.GetValueKind() == JsonValueKind.String)
        {
            var text = node.GetValue<string>();
            foreach (var (mode, name) in names)
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return mode;
        }
        return Wrong(key, node, "one of " + string.Join(", ", names.Values), fallback);
    }

    private T Wrong<T>(string key, JsonNode node, string expected, T fallback)
    {
        // Read every frame by some: one line per bad key is enough.
        if (_reported.Add(key)) _log.Warning($"settings: \"{key}\" is {node.ToJsonString()}, not {expected}; using {fallback?.ToString() ?? "the default"}");
        return fallback;
    }

    private static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private sealed class WriteHold(GameSettings owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.Release();
        }
    }
}

/// <summary>Size of the window's drawing area and its top-left corner on the desktop (unknown when null).</summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y)
{
    public const int MinimumSize = 200;
}

/// <summary>Sixty frames a second (the game's own pace), the display's refresh rate (vertical sync),
/// or as many as the machine can draw.</summary>
public enum FrameRateMode { Sixty, Display, Unlimited }

public static class FrameRateModes
{
    public static readonly IReadOnlyDictionary<FrameRateMode, string> Names = new Dictionary<FrameRateMode, string>
    {
        [FrameRateMode.Sixty] = "60",
        [FrameRateMode.Display] = "display",
        [FrameRateMode.Unlimited] = "unlimited",
    };

    /// <summary>Paces the frames of <paramref name="time"/> as the mode says.</summary>
    public static void Apply(FrameRateMode mode, Time time)
    {
        time.TargetFrameRate = mode == FrameRateMode.Sixty ? 60 : 0;
        time.SyncToDisplay = mode == FrameRateMode.Display;
    }
}

/// <summary>Auto follows the device last used; the others always show that device's hints.</summary>
public enum ControlHintMode { Auto, Mouse, Keyboard, Gamepad }

public static class ControlHintModes
{
    public static readonly IReadOnlyDictionary<ControlHintMode, string> Names = new Dictionary<ControlHintMode, string>
    {
        [ControlHintMode.Auto] = "auto",
        [ControlHintMode.Mouse] = "mouse",
        [ControlHintMode.Keyboard] = "keyboard",
        [ControlHintMode.Gamepad] = "gamepad",
    };
}
