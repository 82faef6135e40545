/*
 * Turns the executable's arguments into one immutable CommandLine record, without printing or
 * exiting itself. Parse builds a fresh Options, lets System.CommandLine match the arguments, then
 * deals in order with errors, help, version and switches that contradict each other before it
 * fills in the run's settings. The custom parsers in Options report a bad value through AddError,
 * and Parse turns those messages into a failed result. A caller looks at ExitCode first: only when
 * it is null do the other settings describe a run to start.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Tolvane.Desktop;

/// <summary>A window size given as WIDTHxHEIGHT.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// Both limits are themselves allowed, and they apply to width and height alike. The help and
    /// error texts of --size quote them.
    /// </summary>
    public const int Minimum = 200, Maximum = 16384;

    /// <summary>
    /// Needs exactly two runs of digits around one x or X: "720x1280" passes, while "720",
    /// "720x1280x2" and "100x900" fail. Null is treated as empty text and fails too. On failure
    /// size is left at 0 by 0.
    /// </summary>
    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        var parts = (text ?? "").Split('x', 'X');
        // NumberStyles.None refuses signs, spaces and separators, and a number too large for int
        // fails to parse instead of wrapping.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < Minimum || h < Minimum || w > Maximum || h > Maximum) return false;
        size = new WindowSize(w, h);
        return true;
    }
}

/// <summary>
/// What the executable was asked to do. <see cref="ExitCode"/> set means "do not start": print
/// <see cref="Output"/> (help, version) or <see cref="Error"/> with the usage, and exit with it.
/// </summary>
public sealed record CommandLine
{
    /// <summary>
    /// 0 when --frames is not given; the parser refuses a 0 typed by the user, so the two cannot be
    /// confused.
    /// </summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Filled in even when no screenshot is asked for, so look at ScreenshotPath to know whether
    /// one is wanted.
    /// </summary>
    public int ScreenshotFrame { get; init; }
    public string? CapturePath { get; init; }
    public bool Demo { get; init; }
    /// <summary>True: fullscreen, false: a window, null: as last time.</summary>
    public bool? Fullscreen { get; init; }
    public WindowSize? Size { get; init; }
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public bool Mute { get; init; }

    /// <summary>Open the level editor (on a saved level's name or a level file, when given).</summary>
    public bool Editor { get; init; }
    public string? EditorFile { get; init; }

    /// <summary>Play one level file from the editor, then quit.</summary>
    public string? PlayLevelFile { get; init; }

    /// <summary>
    /// Null means start; 0 goes with Output for help and version, 2 with Error for arguments that
    /// cannot be used.
    /// </summary>
    public int? ExitCode { get; init; }
    public string? Output { get; init; }
    public string? Error { get; init; }

    /// <summary>The window's size, place or mode were given for this run: they are not remembered from it.</summary>
    public bool WindowGiven => Fullscreen is not null || Size is not null;

    /// <summary>
    /// Read once from the assembly's informational version, with "0" when the attribute is missing.
    /// </summary>
    public static string Version { get; } = typeof(CommandLine).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
        .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";

    /// <summary>
    /// Made by parsing --help anew at each access. Parse must therefore not use Usage on its help
    /// path, or the two would call each other without end. Output is non-null here because the help
    /// branch sets it.
    /// </summary>
    public static string Usage => Parse(["--help"]).Output!;

    public static CommandLine Parse(string[] args)
    {
        var options = new Options();
        var root = options.Root();
        var result = root.Parse(args);
        // Distinct keeps a message from being repeated when several errors carry the same text.
        if (result.Errors.Count > 0) return Fail(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message).Distinct()));
        if (result.Action is HelpAction)
        {
            var output = new StringWriter();
            // Invoking the help action writes the text; sending it to the StringWriter keeps it
            // off the console, so the caller decides where it goes.
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new CommandLine { ExitCode = 0, Output = output.ToString().TrimEnd() };
        }
        // Comes before the checks below, so --version still answers when given together with, say,
        // both --windowed and --fullscreen.
        if (result.GetValue(options.Version)) return new CommandLine { ExitCode = 0, Output = Version };

        bool windowed = result.GetValue(options.Windowed), fullscreen = result.GetValue(options.Fullscreen);
        if (windowed && fullscreen) return Fail("--windowed and --fullscreen cannot both be given");
        int frames = result.GetValue(options.Frames) ?? 0;
        // An explicit frame wins; otherwise it is the last frame of a limited run, or 30. So
        // --frames 120 alone gives 120, and no switches give 30.
        int shotFrame = result.GetValue(options.ScreenshotFrame) ?? (frames > 0 ? frames : 30);
        // A limited run would end before reaching that frame: --frames 10 with --screenshot-frame
        // 20 is refused, while without --frames there is no upper bound.
        if (frames > 0 && shotFrame > frames) return Fail($"--screenshot-frame {shotFrame} comes after the last frame {frames}");
        // Editor asks whether the switch was present, not for its value: a bare --editor gives
        // Editor true with EditorFile null.
        return new CommandLine
        {
            Frames = frames,
            ScreenshotPath = result.GetValue(options.Screenshot),
            ScreenshotFrame = shotFrame,
            CapturePath = result.GetValue(options.Capture),
            Demo = result.GetValue(options.Demo),
            Fullscreen = fullscreen ? true : windowed ? false : null,
            Size = result.GetValue(options.Size),
            Level = result.GetValue(options.Level),
            DataDir = result.GetValue(options.DataDir),
            Mute = result.GetValue(options.Mute),
            Editor = result.GetResult(options.Editor) is not null,
            EditorFile = result.GetValue(options.Editor),
            PlayLevelFile = result.GetValue(options.PlayLevel),
        };
    }

    private static CommandLine Fail(string error) => new() { ExitCode = 2, Error = error };

    /// <summary>The switches, made afresh for each parse (System.CommandLine symbols belong to one command).</summary>
    private sealed class Options
    {
        /// <summary>
        /// Parse looks values up by these same objects, so a new switch needs a field here, a place
        /// in Root's list and a line in Parse.
        /// </summary>
        public readonly Option<bool> Version = new("--version") { Description = "Print the game's version and exit." };
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Play in a window this run." };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Play fullscreen this run." };
        public readonly Option<WindowSize?> Size = new("--size")
        {
            Description = $"Window size for this run, WIDTHxHEIGHT (each {WindowSize.Minimum} to {WindowSize.Maximum}), for example 720x1280.",
            HelpName = "WxH",
            CustomParser = r =>
            {
                // Anything but a single token becomes null, which TryParse refuses, so a missing
                // value ends in the same error as a malformed one.
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
                if (WindowSize.TryParse(text, out var size)) return size;
                r.AddError($"--size needs WIDTHxHEIGHT with each side {WindowSize.Minimum} to {WindowSize.Maximum}, such as 720x1280, not '{text}'");
                return null;
            },
        };
        public readonly Option<int?> Level = new("--level")
        {
            Description = "Start at level N this run; the saved progress is left as it is.",
            HelpName = "N",
            CustomParser = r => Positive(r, "--level needs a level number from 1 on"),
        };
        public readonly Option<string?> DataDir = new("--data-dir")
        {
            Description = "Keep the save, settings and log in PATH instead of the per-user data folder.",
            HelpName = "PATH",
            CustomParser = r => Text(r, "--data-dir needs a folder path"),
        };
        public readonly Option<bool> Demo = new("--demo") { Description = "Open the engine's demo scene instead of the game." };
        public readonly Option<bool> Mute = new("--mute") { Description = "No music or sound effects this run." };
        /// <summary>
        /// The value is optional here, so there is no Text parser, which would refuse the bare
        /// switch.
        /// </summary>
        public readonly Option<string?> Editor = new("--editor")
        {
            Description = "Open the level editor; with a name (or a level file), open that level.",
            HelpName = "LEVEL",
            Arity = ArgumentArity.ZeroOrOne,
        };
        public readonly Option<string?> PlayLevel = new("--play-level") { Hidden = true, CustomParser = r => Text(r, "--play-level needs a level file") };

        // Helpers for tests and tools, left out of the help.
        public readonly Option<int?> Frames = new("--frames") { Hidden = true, CustomParser = r => Positive(r, "--frames needs a positive whole number") };
        public readonly Option<string?> Screenshot = new("--screenshot") { Hidden = true, CustomParser = r => Text(r, "--screenshot needs a file path") };
        public readonly Option<int?> ScreenshotFrame = new("--screenshot-frame") { Hidden = true, CustomParser = r => Positive(r, "--screenshot-frame needs a positive whole number") };
        public readonly Option<string?> Capture = new("--capture") { Hidden = true, CustomParser = r => Text(r, "--capture needs a file path") };

        /// <summary>
        /// Shared parser for whole numbers from 1 up. "12" gives 12; "0", "-3", "1.5" and numbers
        /// beyond int add an error, for example "--level needs a level number from 1 on, not '0'".
        /// The null returned then is not used, since Parse stops on errors first.
        /// </summary>
        private static int? Positive(System.CommandLine.Parsing.ArgumentResult r, string error)
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= 1) return value;
            r.AddError(text is null ? error : $"{error}, not '{text}'");
            return null;
        }

        /// <summary>
        /// Refuses a missing or blank value, and returns other text unchanged; whether the path
        /// exists is not checked here.
        /// </summary>
        private static string? Text(System.CommandLine.Parsing.ArgumentResult r, string error)
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (!string.IsNullOrWhiteSpace(text)) return text;
            r.AddError(error);
            return null;
        }

        /// <summary>
        /// Puts the switches under one root command. ToList copies the matches first, because
        /// removing from Options while enumerating it would throw.
        /// </summary>
        public RootCommand Root()
        {
            var root = new RootCommand("Windbag Heroes: charge the meter, aim the hero, let go, and knock the baddies over.")
            {
                Windowed, Fullscreen, Size, Level, DataDir, Demo, Mute, Editor, PlayLevel, Frames, Screenshot, ScreenshotFrame, Capture,
            };
            // Our own --version: the one System.CommandLine adds prints the same text but cannot be described.
            foreach (var o in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(o);
            // Added only after the built-in option is gone, since both answer to --version. Having
            // no action of its own, this one is read as a plain value in Parse.
            root.Options.Add(Version);
            return root;
        }
    }
}
