namespace Tolvane.Game.Tests.Levels;

/// <summary>One star for the win, one for knocking down enough of the level, one for winning within par.</summary>
public class LevelStarsTests
{
    [Theory]
    // completion, blasts, par, the bot's completion at par, stars
    [InlineData(100f, 1, 1, 100, 3)]   // a clean sweep in par
    [InlineData(100f, 2, 1, 100, 2)]   // one blast over par
    [InlineData(75f, 1, 2, 100, 3)]    // exactly the bar, under par
    [InlineData(74.99f, 1, 2, 100, 2)] // the percentage counts whole, as the win screen shows it
    [InlineData(40f, 6, 3, 100, 1)]    // just a win
    [InlineData(23f, 1, 1, 23, 3)]     // the bot's par run leaves most standing: its share is the bar
    [InlineData(22.9f, 1, 1, 23, 2)]
    [InlineData(90f, 1, 1, 92, 3)]     // a bot that does better than the bar does not raise it
    [InlineData(100f, 1, 0, 0, 2)]     // a level nobody measured has no par star to give
    public void Stars_follow_completion_and_par(float completion, int blasts, int par, int parCompletion, int stars) =>
        Assert.Equal(stars, LevelStars.Earned(completion, blasts, par, parCompletion));
}
