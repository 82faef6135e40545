namespace Tolvane;

/// <summary>
/// What a win has earned and its screens have not given yet, kept in the save under keys of its
/// own from the moment of the win: the win screen pays the coins and adds the score, the level
/// reward screen unlocks a completed reward's character, each in the same write that ends the
/// claim. A game closed (or killed) before then gives the rest at its next start.
/// </summary>
public sealed partial class Inventory
{
    /// <summary>Coins the last win earned that its win screen has not paid yet (kept in case the game closes first).</summary>
    public int PendingWinCoins => NotNegative(SaveSystem.PENDING_WIN_COINS, SaveSystem.GetValue(SaveSystem.PENDING_WIN_COINS, 0));

    /// <summary>The last win's level score, until its win screen adds it to <see cref="Score"/>.</summary>
    public int PendingWinScore => NotNegative(SaveSystem.PENDING_WIN_SCORE, SaveSystem.GetValue(SaveSystem.PENDING_WIN_SCORE, 0));

    /// <summary>The character of a level reward the last win completed, until it is claimed; null when none.</summary>
    public string? PendingLevelReward => SaveSystem.GetValue<string?>(SaveSystem.PENDING_LEVEL_REWARD, null) is { Length: > 0 } id ? id : null;

    /// <summary>
    /// Keeps what a win has earned in the save, in the same write as the progress it advanced, until
    /// the win screen and the level reward screen give it: a game closed (or killed) in between
    /// gets it at its next start. Anything an earlier win left ungiven is given first.
    /// </summary>
    public void RecordWinEarnings(int coins, int score, string? levelRewardId)
    {
        using var batch = SaveSystem.DeferWrites();
        SettleInterruptedWin("an earlier win", unlockLevelReward: true);
        if (coins > 0) SaveSystem.SetValue(SaveSystem.PENDING_WIN_COINS, coins);
        if (score > 0) SaveSystem.SetValue(SaveSystem.PENDING_WIN_SCORE, score);
        if (!string.IsNullOrEmpty(levelRewardId)) SaveSystem.SetValue(SaveSystem.PENDING_LEVEL_REWARD, levelRewardId);
    }

    /// <summary>The win screen's payment: the coins and the end of the win's claim on them, in one write.</summary>
    public void PayWinCoins(int amount)
    {
        using var batch = SaveSystem.DeferWrites();
        AddCoins(amount);
        SaveSystem.RemoveKey(SaveSystem.PENDING_WIN_COINS);
    }

    /// <summary>The win screen adds the level's score, and the win's claim on it ends, in one write.</summary>
    public void AddWinScore(int amount)
    {
        using var batch = SaveSystem.DeferWrites();
        AddScore(amount);
        SaveSystem.RemoveKey(SaveSystem.PENDING_WIN_SCORE);
    }

    /// <summary>Unlocks a level reward's character; when it is the one a win left to claim, that claim ends in the same write.</summary>
    public void UnlockLevelReward(string id)
    {
        using var batch = SaveSystem.DeferWrites();
        UnlockCharacter(id);
        if (PendingLevelReward == id) SaveSystem.RemoveKey(SaveSystem.PENDING_LEVEL_REWARD);
    }

    /// <summary>
    /// Gives what a win earned and the game never gave (it closed during the win's screens, or they
    /// were cut short): the coins and the score at once; the level reward's character too when
    /// <paramref name="unlockLevelReward"/>, else it stays for the screens to offer.
    /// </summary>
    public void SettleInterruptedWin(string whose, bool unlockLevelReward)
    {
        using var batch = SaveSystem.DeferWrites();
        if (SaveSystem.HasKey(SaveSystem.PENDING_WIN_COINS))
        {
            int coins = PendingWinCoins;
            _log?.Info($"{whose} earned {coins} coins that were never paid; paying them now");
            PayWinCoins(coins);
        }
        if (SaveSystem.HasKey(SaveSystem.PENDING_WIN_SCORE))
        {
            int score = PendingWinScore;
            _log?.Info($"{whose} scored {score} that was never added; adding it now");
            AddWinScore(score);
        }
        if (unlockLevelReward && PendingLevelReward is { } id)
        {
            _log?.Info($"{whose} completed the level reward '{id}', which was never claimed; unlocking it now");
            UnlockLevelReward(id);
        }
    }
}
