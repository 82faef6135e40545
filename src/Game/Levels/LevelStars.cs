namespace Tolvane;

/// <summary>
/// How many stars a won level earns: one for the win, one for knocking down enough of the level, one
/// for needing no more blasts than its par. Par and the share the par run knocks down are measured by
/// the autoplay bot and written into each level, so every level is proven to give three stars.
/// </summary>
public static class LevelStars
{
    public const int Max = 3;

    /// <summary>The share of the level (its completion percentage) that earns the second star, unless
    /// the bot's par run itself leaves more standing; then the level's own bar, a little under the
    /// bot's share, is it.</summary>
    public const int HighCompletionPercent = 75;

    /// <summary>The completion a level asks for its second star.</summary>
    public static int CompletionBar(int parCompletion) =>
        parCompletion > 0 ? Math.Min(HighCompletionPercent, parCompletion) : HighCompletionPercent;

    /// <summary>Stars for a level won with this completion (0 to 100) in this many blasts. A level
    /// without a par (0) gives no par star: nothing has shown what it should take.</summary>
    public static int Earned(float completionPercentage, int blasts, int par, int parCompletion)
    {
        int stars = 1;
        if ((int)completionPercentage >= CompletionBar(parCompletion)) stars++;
        if (par > 0 && blasts <= par) stars++;
        return stars;
    }
}
