/*
 * Feeds generated save texts to the game's profile and compares what it reads with expectations
 * worked out separately from the same text. Run asks Mutate for a text, writes it as SaveData in a
 * temporary folder of its own and hands both to Check. Check builds an Inventory over that folder
 * while StoredTexts parses the text with JsonDocument, and ExpectInt compares the two sides number
 * by number. Check then plays a win with extreme payments and returns its findings as sentences.
 * Run turns findings and exceptions into counts and an exit code.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Tools.SaveTorture;

/// <summary>
/// Damaged save files (values replaced by strange ones, members dropped or doubled, bytes cut,
/// changed or inserted), each loaded into a profile that then wins a level and is paid. A value is
/// wrongly accepted when the profile hands the game something unplayable, or reads a sound stored
/// value as anything but itself.
/// </summary>
internal static class MutationRun
{
    /// <summary>
    /// Each value is JSON text held inside a JSON string, so an id is quoted twice: the file holds
    /// "\"chef\"", which decodes to "chef" with its quotes.
    /// </summary>
    private static readonly string[] Members =
    [
        "\"LEVEL_PROGRESS\":\"12\"", "\"LEVEL_REWARD_PROGRESS\":\"12\"", "\"COINS\":\"340\"", "\"SCORE\":\"9120\"",
        "\"SETTINGS_SOUNDS\":\"false\"", "\"ACTIVE_CHARACTER_ID\":\"\\\"chef\\\"\"", "\"CHARACTER_chef\":\"true\"",
        "\"LAST_DAILY_REWARD_TIME\":\"639000000000000000\"", "\"REWARD_day1\":\"true\"",
        "\"PENDING_WIN_COINS\":\"30\"", "\"PENDING_WIN_SCORE\":\"400\"",
    ];

    /// <summary>
    /// These go between the quotes of a member's value, so any inner quote must already be escaped
    /// here or the whole file would stop being JSON.
    /// </summary>
    private static readonly string[] Strange =
    [
        "-1", "-2147483648", "2147483647", "-9223372036854775808", "9223372036854775807", "99999999999999999999",
        "0", "1e9", "NaN", "null", "", "true", "\\\"ghost\\\"", "\\\"\\\"", "[1,2]", "{\\\"a\\\":1}", "12abc", " 7 ",
    ];

    private static readonly CharacterConfig Characters = new()
    {
        Characters = { new CharacterConfig.Character { Id = "default" }, new CharacterConfig.Character { Id = "chef" } },
    };

    public static int Run(int count)
    {
        // The fixed seed makes the same texts come up each run, so the number in a "save 12"
        // message finds the same damage again.
        var random = new Random(17);
        int crashes = 0, wrong = 0, unreadable = 0;
        for (int i = 0; i < count; i++)
        {
            string text = Mutate(random);
            // A folder per save keeps a file put aside for one text from making the next look
            // unreadable.
            var folder = Path.Combine(Path.GetTempPath(), "windbag-mutate-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                File.WriteAllText(Path.Combine(folder, "SaveData"), text);
                var problems = Check(folder, text, out bool readable);
                if (!readable) unreadable++;
                if (problems.Count > 0)
                {
                    wrong++;
                    Console.Error.WriteLine($"save {i}: {string.Join("; ", problems)} from {text}");
                }
            }
            catch (Exception e)
            {
                // An exception from Check counts here and the loop goes on; that save never
                // reaches the unreadable count.
                crashes++;
                Console.Error.WriteLine($"save {i}: {e.GetType().Name}: {e.Message} from {text}");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        Console.WriteLine($"mutated saves: {count} ({unreadable} unreadable as a whole, kept aside, new profile)");
        Console.WriteLine($"crashes: {crashes}");
        Console.WriteLine($"wrong values accepted: {wrong}");
        // Unreadable saves do not fail the run, as cut or garbled text is expected to end that
        // way.
        return crashes == 0 && wrong == 0 ? 0 : 1;
    }

    private static string Mutate(Random random)
    {
        // Works on a copy, so damage to one save does not carry into the next.
        var members = Members.ToList();
        switch (random.Next(6))
        {
            case 0:
            case 1:
                for (int n = random.Next(1, 4); n > 0; n--)
                {
                    int i = random.Next(members.Count);
                    string value = random.Next(3) == 0 ? random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture) : Strange[random.Next(Strange.Length)];
                    // Keeps everything through the first colon and replaces the rest:
                    // "COINS":"340" with -1 becomes "COINS":"-1". The same member may be drawn
                    // twice, and then the later value stands.
                    members[i] = members[i][..(members[i].IndexOf(':') + 1)] + "\"" + value + "\"";
                }
                return Join(members);
            case 2:
                int k = random.Next(members.Count);
                if (random.Next(2) == 0) members.RemoveAt(k); else members.Add(members[k]);
                return Join(members);
            case 3:
                var whole = Join(members);
                // The length drawn is below the full length, so at least the closing brace is
                // lost, and the text can be empty.
                return whole[..random.Next(whole.Length)];
            case 4:
                var chars = new StringBuilder(Join(members));
                chars[random.Next(chars.Length)] = (char)random.Next(1, 0x2FF);
                return chars.ToString();
            default:
                var text = Join(members);
                var junk = new string(Enumerable.Range(0, random.Next(1, 8)).Select(_ => (char)random.Next(1, 0x7F)).ToArray());
                // The position is at most that of the closing brace, so junk never lands after it.
                return text.Insert(random.Next(text.Length), junk);
        }
    }

    private static string Join(IEnumerable<string> members) => "{" + string.Join(",", members) + "}";

    /// <summary>What is wrong with the profile built over the file, before and after a win and payments.</summary>
    private static List<string> Check(string folder, string text, out bool readable)
    {
        var problems = new List<string>();
        var log = new MemoryLogSink();
        var logger = new Logger(log);
        var files = new FileStore(folder, logger);
        using var profile = new Inventory(files, logger);
        profile.KnowCharacters(Characters);
        // Must come after the profile is built, since reading the file is what puts an unreadable
        // one aside.
        readable = !File.Exists(Path.Combine(folder, "SaveData.unreadable"));
        // With no stored texts, the expectations below become those of a new profile.
        var stored = readable ? StoredTexts(text) : new Dictionary<string, string>();

        ExpectInt(problems, "LEVEL_PROGRESS", stored, profile.LevelProgress, 1, v => v >= 1 ? v : 1);
        ExpectInt(problems, "COINS", stored, profile.Coins, 0, v => Math.Max(0, v));
        ExpectInt(problems, "SCORE", stored, profile.Score, 0, v => Math.Max(0, v));
        ExpectInt(problems, "LEVEL_REWARD_PROGRESS", stored, profile.LevelRewardProgress, Inventory.LevelRewardTrackNotStarted,
            v => v >= 0 || v == Inventory.LevelRewardTrackNotStarted ? v : 0);
        string worn = profile.ActiveCharacterId;
        bool chefOwned = stored.TryGetValue("CHARACTER_chef", out var owned) && owned == "true";
        // Chef is expected only when both worn and owned: with CHARACTER_chef dropped, or the id
        // "ghost", the answer is "default".
        string expectedWorn = stored.TryGetValue("ACTIVE_CHARACTER_ID", out var id) && id == "\"chef\"" && chefOwned ? "chef" : "default";
        if (worn != expectedWorn) problems.Add($"wears '{worn}', expected '{expectedWorn}'");

        var rewards = new RewardConfig([new RewardConfig.Reward("day1", 50, RewardConfig.DailyRewardType.Coins, "c")], []);
        rewards.Connect(profile, new ManualUtcClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), null, null, logger);
        rewards.GetPendingDailyReward();
        // The result is dropped because only a throw matters here: a strange claim time must not
        // break the arithmetic, and Run would count it as a crash.
        _ = DailyRewardStamp.Remaining(rewards.LastClaimTicks(), DateTime.UtcNow.Ticks);
        profile.OnGameStateChanged(GameController.GameState.Win);
        // The largest amounts provoke overflow: 340 coins plus 2147483647 would wrap to
        // -2147483309, which the sign check below reports.
        profile.RecordWinEarnings(int.MaxValue, int.MaxValue, null);
        profile.PayWinCoins(int.MaxValue);
        profile.AddWinScore(int.MaxValue);
        if (profile.LevelProgress < 1 || profile.Coins < 0 || profile.Score < 0)
            problems.Add($"after a win: progress {profile.LevelProgress}, coins {profile.Coins}, score {profile.Score}");
        if (!profile.IsCharacterUnlocked(profile.ActiveCharacterId)) problems.Add($"after a win wears '{profile.ActiveCharacterId}', not owned");
        return problems;
    }

    /// <summary>The read must be the stored value (a JSON number, blanks around it allowed) when it is sound, its nearest sound value when not, the default when there is none.</summary>
    private static void ExpectInt(List<string> problems, string key, Dictionary<string, string> stored, int read, int fallback, Func<int, int> nearest)
    {
        // Text that is no int, such as 1e9, 12abc or 99999999999999999999, counts as absent and
        // gives the fallback. " 7 " parses as 7, and -1 parses but is moved by nearest, to 0 for
        // COINS and 1 for LEVEL_PROGRESS.
        int expected = stored.TryGetValue(key, out var json) && int.TryParse(json, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? nearest(v) : nearest(fallback);
        if (read != expected) problems.Add($"{key} reads {read}, expected {expected}");
    }

    /// <summary>The member texts of a readable save (the last of a doubled member counts, as in the game).</summary>
    private static Dictionary<string, string> StoredTexts(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text)) return map;   // an empty file is an empty profile
        // Parse throws on text that is not JSON, so a save the profile accepted but this parser
        // refuses is counted as a crash.
        using var doc = JsonDocument.Parse(text);
        foreach (var member in doc.RootElement.EnumerateObject())
            map[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        return map;
    }
}
