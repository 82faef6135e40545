/*
 * Checks how program arguments become settings or a refusal. Most tests call CommandLine.Parse in
 * process on an argument array and read the result: a null ExitCode means the arguments were
 * accepted, 0 that the answer is the text in Output, and 2 that Error holds the reason. The last
 * theory starts the executable instead, to show that these answers reach its printed output and
 * its process exit code.
 */
using System.Xml.Linq;
using Tolvane.Desktop;

namespace Tolvane.EndToEnd;

public sealed class CommandLineTests
{
    /// <summary>
    /// An explicit screenshot frame wins (5, although 9 frames run); without one the value of
    /// --frames is used (40), and with neither it is 30.
    /// </summary>
    [Theory]
    [InlineData("", 0, null, 30)]
    [InlineData("--frames 40 --screenshot a.png", 40, "a.png", 40)]
    [InlineData("--screenshot a.png --screenshot-frame 5 --frames 9", 9, "a.png", 5)]
    public void The_tool_switches_are_read(string line, int frames, string? shot, int shotFrame)
    {
        var parsed = CommandLine.Parse(Split(line));
        Assert.Null(parsed.ExitCode);
        Assert.Equal((frames, shot, shotFrame), (parsed.Frames, parsed.ScreenshotPath, parsed.ScreenshotFrame));
    }

    [Fact]
    public void The_player_switches_are_read()
    {
        var parsed = CommandLine.Parse(Split("--fullscreen --size 720x1280 --level 12 --data-dir /tmp/wb --mute"));
        Assert.Null(parsed.ExitCode);
        Assert.True(parsed.Fullscreen);
        Assert.Equal(new WindowSize(720, 1280), parsed.Size);
        Assert.Equal(12, parsed.Level);
        Assert.Equal("/tmp/wb", parsed.DataDir);
        Assert.True(parsed.Mute && parsed.WindowGiven);

        parsed = CommandLine.Parse(Split("--windowed --demo"));
        Assert.False(parsed.Fullscreen);
        Assert.True(parsed.Demo);
        Assert.Null(CommandLine.Parse([]).Fullscreen);   // as the settings say
        Assert.False(CommandLine.Parse([]).WindowGiven);
    }

    /// <summary>
    /// Each reason is only a part of the message, matched with case. 100x900 is well formed yet
    /// gets the same message as 720x, so the size is judged by value as well as by shape.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--frames 5 --screenshot-frame 6", "comes after the last frame")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 100x900", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size big", "not 'big'")]
    [InlineData("--size 720x", "--size needs WIDTHxHEIGHT")]
    [InlineData("--level 0", "--level needs a level number from 1 on")]
    [InlineData("--level two", "two")]
    [InlineData("--windowed --fullscreen", "cannot both be given")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("play", "play")]
    public void A_bad_argument_exits_2_with_the_reason(string line, string reason)
    {
        var parsed = CommandLine.Parse(Split(line));
        Assert.Equal(2, parsed.ExitCode);
        Assert.Contains(reason, parsed.Error);
    }

    [Fact]
    public void Help_lists_the_player_switches_and_hides_the_tool_ones()
    {
        var parsed = CommandLine.Parse(["--help"]);
        Assert.Equal(0, parsed.ExitCode);
        foreach (var option in new[] { "--help", "--version", "--windowed", "--fullscreen", "--size", "--level", "--data-dir", "--demo", "--mute" })
            Assert.Contains(option, parsed.Output);
        Assert.DoesNotContain("--frames", parsed.Output);
        Assert.Equal(parsed.Output, CommandLine.Usage);
    }

    [Fact]
    public void The_version_is_the_one_the_build_sets()
    {
        // Climbs from the test output folder to the nearest folder with a Directory.Build.props.
        // Past the root Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var set = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;

        var parsed = CommandLine.Parse(["--version"]);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Equal(set, parsed.Output);
        Assert.Equal(set, CommandLine.Version);
    }

    [Theory]
    [InlineData("--help", 0, "--level")]
    [InlineData("--version", 0, "1.")]
    [InlineData("--level nine", 2, "Usage:")]
    public void The_executable_answers_without_opening_a_window(string arguments, int exitCode, string printed)
    {
        using var app = DesktopApp.Start(arguments, withDisplay: false);
        Assert.Equal(exitCode, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(printed, app.Output);
        Assert.DoesNotContain("opening the window", app.Output);
    }

    /// <summary>
    /// Knows no quotes, so an argument containing a space cannot be written in a row. An empty line
    /// gives an empty array.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
