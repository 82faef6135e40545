using System.Text;
using CsCheck;
using Tolvane.Engine;
using static Tolvane.GameController;

namespace Tolvane.Game.Tests.Persistence;

/// <summary>
/// Save files damaged every way a disk, a crash or a hand edit can damage them: the profile built
/// over one never throws, and what it hands the game is always playable (progress at least 1, no
/// negative coins, score or reward track, a worn character that is owned and listed), also after
/// a win and a payment at the top of the range.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class MutatedSaveProperties
{
    private static readonly CharacterConfig Characters = new()
    {
        Characters = { new CharacterConfig.Character { Id = "default" }, new CharacterConfig.Character { Id = "chef" } },
    };

    // A full profile as the game writes it.
    private static readonly string[] Members =
    [
        "\"LEVEL_PROGRESS\":\"12\"", "\"LEVEL_REWARD_PROGRESS\":\"12\"", "\"COINS\":\"340\"", "\"SCORE\":\"9120\"",
        "\"SETTINGS_SOUNDS\":\"false\"", "\"ACTIVE_CHARACTER_ID\":\"\\\"chef\\\"\"", "\"CHARACTER_chef\":\"true\"",
        "\"LAST_DAILY_REWARD_TIME\":\"639000000000000000\"", "\"REWARD_day1\":\"true\"",
        "\"PENDING_WIN_COINS\":\"30\"", "\"PENDING_WIN_SCORE\":\"400\"", "\"PENDING_LEVEL_REWARD\":\"\\\"ninja\\\"\"",
    ];

    private static readonly string[] Keys = Members.Select(m => m[1..m.IndexOf('"', 1)]).ToArray();

    // Stored texts a damaged or edited file may hold in place of a value.
    private static readonly Gen<string> StrangeValue = Gen.OneOf(
        Gen.Int.Select(i => i.ToString()),
        Gen.Long.Select(l => l.ToString()),
        Gen.OneOf(Gen.Const("-2147483648"), Gen.Const("2147483647"), Gen.Const("99999999999999999999"), Gen.Const("-1"),
            Gen.Const("0"), Gen.Const("1e9"), Gen.Const("NaN"), Gen.Const("null"), Gen.Const(""), Gen.Const("true"),
            Gen.Const("\\\"ghost\\\""), Gen.Const("\\\"\\\""), Gen.Const("[1,2]"), Gen.Const("{\\\"a\\\":1}")),
        Gen.String[0, 12].Select(s => s.Replace("\\", "").Replace("\"", "")));

    private static readonly Gen<string> MutatedSave = Gen.OneOf(
        // one value replaced
        Gen.Select(Gen.Int[0, Members.Length - 1], StrangeValue, (i, v) => Join(Members.Select((m, j) => j == i ? $"\"{Keys[j]}\":\"{v}\"" : m))),
        // several values replaced
        Gen.Select(StrangeValue.Array[Members.Length], values => Join(Members.Select((m, j) => j % 3 == 0 ? $"\"{Keys[j]}\":\"{values[j]}\"" : m))),
        // members dropped or given twice
        Gen.Select(Gen.Int[0, Members.Length - 1], Gen.Bool, (i, twice) => Join(twice ? Members.Append(Members[i]) : Members.Where((_, j) => j != i))),
        // the bytes themselves damaged: cut short, a byte changed, bytes inserted
        Gen.Int[0, 400].Select(n => { var s = Join(Members); return s[..Math.Min(n, s.Length)]; }),
        Gen.Select(Gen.Int[0, 400], Gen.Char, (n, c) => { var s = new StringBuilder(Join(Members)); s[n % s.Length] = c; return s.ToString(); }),
        Gen.Select(Gen.Int[0, 400], Gen.String[1, 8], (n, bytes) => { var s = Join(Members); return s.Insert(n % s.Length, bytes); }));

    private static string Join(IEnumerable<string> members) => "{" + string.Join(",", members) + "}";

    [Fact]
    public void A_profile_over_any_damaged_save_throws_nothing_and_stays_playable()
    {
        MutatedSave.Sample(text =>
        {
            using var folder = new SaveFolder();
            folder.WriteSave(text);
            using var profile = new Inventory(folder.Files, folder.Logger);
            profile.KnowCharacters(Characters);
            var rewards = new RewardConfig([new RewardConfig.Reward("day1", 50, RewardConfig.DailyRewardType.Coins, "c")], []);
            rewards.Connect(profile, new ManualUtcClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), null, null, folder.Logger);

            AssertPlayable(profile, text);
            profile.SettleInterruptedWin("a test", unlockLevelReward: true);
            rewards.GetPendingDailyReward();
            _ = DailyRewardStamp.Remaining(rewards.LastClaimTicks(), DateTime.UtcNow.Ticks);
            profile.OnGameStateChanged(GameState.Win);
            profile.RecordWinEarnings(int.MaxValue, int.MaxValue, null);
            profile.PayWinCoins(int.MaxValue);
            profile.AddWinScore(int.MaxValue);
            AssertPlayable(profile, text);

            // What was written reads back the same in the next run.
            using var next = new Inventory(folder.Files, folder.Logger);
            next.KnowCharacters(Characters);
            Assert.Equal((profile.LevelProgress, profile.Coins, profile.Score, profile.ActiveCharacterId),
                (next.LevelProgress, next.Coins, next.Score, next.ActiveCharacterId));
        }, iter: 500, print: t => t);
    }

    private static void AssertPlayable(Inventory p, string file)
    {
        Assert.True(p.LevelProgress >= 1, $"progress {p.LevelProgress} from {file}");
        Assert.True(p.Coins >= 0, $"coins {p.Coins} from {file}");
        Assert.True(p.Score >= 0, $"score {p.Score} from {file}");
        Assert.True(p.LevelRewardProgress >= 0 || p.LevelRewardProgress == Inventory.LevelRewardTrackNotStarted, $"reward track {p.LevelRewardProgress} from {file}");
        Assert.True(p.PendingWinCoins >= 0 && p.PendingWinScore >= 0, $"pending {p.PendingWinCoins}/{p.PendingWinScore} from {file}");
        var worn = p.ActiveCharacterId;
        Assert.True(p.IsCharacterUnlocked(worn) && Characters.GetCharacterById(worn).Id is not null, $"wears '{worn}' from {file}");
    }
}
