using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>Choices for one run of the game that are never saved (given on the command line).</summary>
public sealed class GameRunOptions
{
    private static readonly ConditionalWeakTable<Runtime, GameRunOptions> PerRuntime = new();

    /// <summary>Play from this level for this run; the saved progress stays where it was.</summary>
    public int? StartLevel { get; init; }

    /// <summary>A level file to play instead of the progress's level (the editor's test play): every
    /// load plays it again, and once it is won the next load ends the run.</summary>
    public string? TestLevelFile { get; init; }

    /// <summary>Opens the level editor beside the game (the map's CREATE button); none hides the button.</summary>
    public Action? OpenEditor { get; init; }

    /// <summary>No music or effects this run (the volume settings keep their values).</summary>
    public bool Mute { get; init; }

    public static GameRunOptions Of(Runtime runtime) => PerRuntime.TryGetValue(runtime, out var o) ? o : new GameRunOptions();

    public static void Attach(Runtime runtime, GameRunOptions options) => PerRuntime.AddOrUpdate(runtime, options);
}
