using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// Thirty levels in a row with random presses, drags and button clicks, the bot playing every
/// third through, each next level asked for through the game's own flow: no error line, and each
/// level of a later round comes into play with what it had the first time (step sequences, tweens,
/// objects outside the level), with the heap flat from the second round to the third. The long
/// run of the same soak is `dotnet run --project tools/Bot -c Release -- --soak 1000`.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void Thirty_levels_of_restless_play_leave_nothing_behind()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RandomSeed = 7 });
        var options = new SoakOptions { Levels = 30, Round = 10, Seed = 7 };

        using var soak = Soak.Run(host, options);

        Assert.NotNull(soak);
        Assert.True(soak!.Levels.Count == 30, string.Join(" | ", soak.Errors.Select(e => e.Message)));
        Assert.Empty(soak.Errors.Select(e => e.Message));
        var leak = soak.FirstDifference();
        Assert.True(leak is null, leak);
        double growth = soak.HeapGrowth(throughIndex: 19);
        Assert.True(growth < 0.05, $"the mean heap grew by {growth:P1} from the second round of levels to the third");
        Assert.Contains(soak.Levels, l => l.Outcome == "Won");   // the bot did play some through
    }
}
