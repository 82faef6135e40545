using System.Globalization;

namespace Tolvane.Desktop;

/// <summary>The few switches the executable understands (test and tool helpers; players need none).</summary>
public sealed record CommandLine(int Frames, string? ScreenshotPath, int ScreenshotFrame, string? CapturePath, string? Error, bool Demo = false)
{
    public const string Usage = "usage: WindbagHeroes [--demo] [--frames N] [--screenshot PATH] [--screenshot-frame N] [--capture PATH]";

    public static CommandLine Parse(string[] args)
    {
        int frames = 0, shotFrame = 0;
        string? shot = null, capture = null;
        bool demo = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--demo":
                    demo = true;
                    break;
                case "--frames":
                    if (!TryPositive(Next(), out frames)) return Fail("--frames needs a positive whole number");
                    break;
                case "--screenshot":
                    shot = Next();
                    if (string.IsNullOrWhiteSpace(shot)) return Fail("--screenshot needs a file path");
                    break;
                case "--capture":
                    capture = Next();
                    if (string.IsNullOrWhiteSpace(capture)) return Fail("--capture needs a file path");
                    break;
                case "--screenshot-frame":
                    if (!TryPositive(Next(), out shotFrame)) return Fail("--screenshot-frame needs a positive whole number");
                    break;
                default:
                    return Fail($"unknown argument '{args[i]}'");
            }
        }
        if (shotFrame == 0) shotFrame = frames > 0 ? frames : 30;
        if (frames > 0 && shotFrame > frames) return Fail($"--screenshot-frame {shotFrame} comes after the last frame {frames}");
        return new CommandLine(frames, shot, shotFrame, capture, null, demo);
    }

    private static CommandLine Fail(string error) => new(0, null, 0, null, error);

    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
