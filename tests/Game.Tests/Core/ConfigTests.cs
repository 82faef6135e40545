/*
 * Checks the game's configuration records at three levels: built in code, loaded from the shipped
 * JSON, and loaded from JSON that is missing or wrong. The last two go through GameConfigs.Load,
 * which takes a host's content and log, so the tests judge both the values returned and the lines
 * logged. Broken assets are written into a temporary content folder, and that has to happen before
 * Load is called. xUnit makes a new instance for each test, so hosts, folders and logs are not
 * shared between them.
 */
using Tolvane.Engine;
using static Tolvane.CharacterConfig;

namespace Tolvane.Game.Tests.Core;

public sealed class ConfigTests
{
    /// <summary>
    /// The rows fit 12 + level + 12 for each full ten levels: level 9 gives 12 + 9 = 21, level 10
    /// gives 12 + 10 + 12 = 34, and level 20 gives 12 + 20 + 24 = 56.
    /// </summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(1, 13)]
    [InlineData(9, 21)]
    [InlineData(10, 34)]
    [InlineData(15, 39)]
    [InlineData(20, 56)]
    [InlineData(30, 78)]
    public void Coin_reward_rises_with_each_band_of_ten_levels(int level, int coins) =>
        Assert.Equal(coins, new EconomyConfig().GetCoinReward(level));

    [Fact]
    public void Character_lookup_takes_the_first_exact_match_and_otherwise_an_empty_record()
    {
        var config = new CharacterConfig
        {
            Characters =
            {
                new Character { Id = "chef", Name = "first", Cost = 500 },
                new Character { Id = "chef", Name = "second", Cost = 900 },
            },
        };
        Assert.Equal("first", config.GetCharacterById("chef").Name);

        // Ids are compared by case, so this misses. A miss neither throws nor returns null: the
        // caller gets a record whose Id is null, and that is how it can tell.
        var missing = config.GetCharacterById("Chef");
        Assert.Null(missing.Id);
        Assert.Equal(0, missing.Cost);
        Assert.Equal(Category.Common, missing.Category);

        // Callers get a copy: changing it leaves the catalogue alone.
        var copy = config.GetCharacterById("chef");
        copy.Cost = 1;
        Assert.Equal(500, config.GetCharacterById("chef").Cost);
    }
}

/// <summary>The data assets as they ship, read the way the game reads them at start-up.</summary>
public sealed class ShippedDataTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is ready when Load asks for
    /// its content and log.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameConfigs _configs;

    public ShippedDataTests() => _configs = GameConfigs.Load(_host.Runtime.Content, _host.Runtime.Log);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loading has already happened in the constructor, so the log is complete here. A warning
    /// fails this test as much as an error does.
    /// </summary>
    [Fact]
    public void Every_asset_loads_without_a_complaint() =>
        Assert.DoesNotContain(_host.LogLines.Entries, e => e.Level != LogLevel.Info);

    [Fact]
    public void The_catalogue_holds_default_and_three_kinds_of_characters_each_with_six_colours()
    {
        var characters = _configs.Characters.Characters;
        Assert.Equal("default", characters[0].Id);
        // Lookup takes the first match, so a second character with the same Id could never be
        // reached by it.
        Assert.Equal(characters.Count, characters.Select(c => c.Id).Distinct().Count());
        Assert.All(characters, c => Assert.Equal(6, c.Colors.Length));

        // The default character at index 0 is left out of the price ladder.
        var commonPrices = characters.Skip(1).Where(c => c.Category == Category.Common).Select(c => c.Cost).ToArray();
        Assert.True(commonPrices.Length >= 6);
        // Sorted order alone would accept 300, 300; together with the distinct count below, prices
        // must rise strictly.
        Assert.Equal(commonPrices.Order(), commonPrices);
        Assert.Equal(commonPrices.Length, commonPrices.Distinct().Count());
        Assert.True(characters.Count(c => c.Category == Category.DailyReward) >= 3);
        Assert.True(characters.Count(c => c.Category == Category.LevelReward) >= 3);
    }

    [Fact]
    public void The_calendar_gives_every_rare_hero_a_week_apart_and_the_level_spans_cover_thirty_levels()
    {
        // Weeks of seven days, as the calendar screen shows them: six coin days, then a hero.
        var days = _configs.Rewards.DailyRewards;
        // Zero days would also divide by seven, so an empty calendar is ruled out separately.
        Assert.True(days.Count > 0 && days.Count % 7 == 0, $"{days.Count} days are no whole number of weeks");
        for (int i = 0; i < days.Count; i++)
        {
            // The index is zero-based: 6 is day 7 and 13 is day 14.
            bool heroDay = i % 7 == 6;
            Assert.Equal(heroDay ? RewardConfig.DailyRewardType.Character : RewardConfig.DailyRewardType.Coins, days[i].DailyRewardType);
            if (!heroDay) Assert.True(days[i].Amount > 0, $"day {i + 1} gives no coins");
        }
        Assert.Equal(days.Count, days.Select(d => d.Id).Distinct().Count());
        // Both lists are sorted because Assert.Equal compares sequences position by position. A
        // hero missing or given twice then shows up as a difference.
        var rareHeroes = _configs.Characters.Characters.Where(c => c.Category == Category.DailyReward).Select(c => c.Id).OrderBy(id => id);
        var given = days.Where(d => d.DailyRewardType == RewardConfig.DailyRewardType.Character).Select(d => d.RewardId).OrderBy(id => id);
        Assert.Equal(rareHeroes, given);                    // every Rare hero can be won, each once

        for (int level = 1; level <= 30; level++)
        {
            var entry = _configs.Rewards.GetCurrentLevelReward(level);
            Assert.True(entry is not null, $"no level reward covers level {level}");
            // An Id missing from the catalogue fails here too, since the lookup's empty record has
            // category Common.
            Assert.Equal(Category.LevelReward, _configs.Characters.GetCharacterById(entry!.Id).Category);
        }
    }

    [Fact]
    public void Themes_and_the_other_records_carry_the_shipped_values()
    {
        // The skies set the number of themes: grounds and fogs may outnumber them but not fall
        // short, which the loader reports as an error.
        Assert.True(_configs.Themes.SkyMaterials.Count >= 3);
        Assert.True(_configs.Themes.GroundColors.Count >= _configs.Themes.SkyMaterials.Count);
        Assert.True(_configs.Themes.Fogs.Count >= _configs.Themes.SkyMaterials.Count);
        // The same 34 that an EconomyConfig built in code gives for level 10.
        Assert.Equal(34, _configs.Economy.GetCoinReward(10));
        Assert.Equal("coins", _configs.Economy.SoftCurrency);
        Assert.Equal((6, 30, true), (_configs.Ads.ShowInterstitialAdsAfterLevel, _configs.Ads.InterstitialAdsTimeOutSec, _configs.Ads.ShowBanner));
        Assert.Equal((Engine.Tweening.Ease.OutBack, Engine.Tweening.Ease.InBack), (_configs.Visuals.PopupShowEase, _configs.Visuals.PopupHideEase));
        Assert.True(_configs.Visuals.PopupShowTime > 0);
    }
}

/// <summary>Data assets that are missing or wrong: each is reported and the game gets working values.</summary>
public sealed class BrokenDataTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests, and test runs side by side, out of each other's
    /// files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "windbag-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public BrokenDataTests()
    {
        // File.WriteAllText does not create folders, so Data must exist before the first Write.
        Directory.CreateDirectory(Path.Combine(_content, "Data"));
        _host = new HeadlessHost(new HeadlessOptions { ContentRoot = _content });
    }

    public void Dispose()
    {
        // The host goes first, so that nothing it may hold open under the folder gets in the way
        // of the delete.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Takes the asset name without its extension. Call it before Load, which reads the files as
    /// they are at that moment.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_content, "Data", name + ".json"), json);

    [Fact]
    public void Missing_and_malformed_assets_are_reported_with_their_file_and_give_the_defaults()
    {
        // Three kinds of damage in one load: this JSON breaks off and cannot be parsed, the next
        // parses but has text where a boolean belongs, and the remaining assets are not written at
        // all.
        Write("EconomyConfig", "{ \"coinsPerLevel\": ");
        Write("AdConfig", "{ \"showBanner\": \"maybe\" }");

        var configs = GameConfigs.Load(_host.Runtime.Content, _host.Runtime.Log);

        Assert.Equal(34, configs.Economy.GetCoinReward(10));
        Assert.True(configs.Ads.ShowBanner);
        // Even without a catalogue file there is one character, so code that looks up "default"
        // still finds it.
        Assert.Equal("default", Assert.Single(configs.Characters.Characters).Id);
        Assert.Single(configs.Themes.SkyMaterials);
        Assert.Empty(configs.Rewards.DailyRewards);
        var errors = _host.LogLines.Errors.Select(e => e.Message).ToList();
        // Each kind of damage has its own wording, and the mistyped field is named as well as its
        // file.
        Assert.Contains(errors, m => m.Contains("EconomyConfig.json") && m.Contains("malformed"));
        Assert.Contains(errors, m => m.Contains("AdConfig.json") && m.Contains("showBanner: ") && m.Contains("keeps its default"));
        Assert.Contains(errors, m => m.Contains("VisualConfig") && m.Contains("missing"));
    }

    [Fact]
    public void One_mistyped_field_costs_only_that_field_and_a_negative_daily_amount_is_refused()
    {
        // The bad Cost sits in the middle entry, to show that the record around it survives and
        // that the one after it is still read.
        Write("CharacterConfig", """
            { "Characters": [ { "Id": "default" }, { "Id": "chef", "Cost": "ten" }, { "Id": "pirate", "Cost": 300 } ] }
            """);
        Write("RewardConfig", """
            { "dailyRewards": [ { "Id": "d1", "Amount": -50, "DailyRewardType": "Coins" }, { "Id": "d2", "Amount": 75, "DailyRewardType": "Coins" } ] }
            """);

        var configs = GameConfigs.Load(_host.Runtime.Content, _host.Runtime.Log);

        // Two different zeros: "default" gives no Cost, while the "ten" of "chef" was rejected.
        Assert.Equal(new[] { ("default", 0), ("chef", 0), ("pirate", 300) }, configs.Characters.Characters.Select(c => (c.Id, c.Cost)));
        Assert.Contains(_host.LogLines.Errors, e => e.Message.Contains("CharacterConfig.json") && e.Message.Contains("Characters[1].Cost: \"ten\""));
        // The day with -50 stays in the calendar with its amount set to 0, so the days after it
        // keep their places. It is logged as a warning, not an error.
        Assert.Equal(new[] { ("d1", 0), ("d2", 75) }, configs.Rewards.DailyRewards.Select(d => (d.Id, d.Amount)));
        Assert.Contains(_host.LogLines.Warnings, w => w.Message.Contains("'d1'") && w.Message.Contains("negative Amount -50"));
    }

    [Fact]
    public void Content_mistakes_are_reported_and_made_safe()
    {
        // The three colours use the three accepted notations: a hex string, an array and an object
        // with r, g and b. The list has no "default", and its second entry has no Id.
        Write("CharacterConfig", """
            { "Characters": [ { "Id": "chef", "Cost": -5, "Colors": ["#FF0000", [0, 1, 0], { "r": 0, "g": 0, "b": 1 }] }, { "Name": "no id" } ] }
            """);
        // Two skies against one ground and no fog, so both shorter lists have to be filled up to
        // two.
        Write("ThemeConfig", """
            { "skyMaterials": [ { "name": "A" }, { "name": "B" } ], "grounds": ["#112233"], "fogs": [] }
            """);
        // Day d2 promises a character but names none. Of the spans, [5, 1] runs backwards and [1]
        // lacks its end, so only [1, 5] is usable.
        Write("RewardConfig", """
            { "dailyRewards": [ { "Id": "d1", "Amount": 5, "DailyRewardType": "Coins" }, { "Id": "d2", "DailyRewardType": "Character" } ],
              "levelRewards": [ { "LevelSpan": [5, 1], "Id": "x" }, { "LevelSpan": [1, 5], "Id": "y" }, { "LevelSpan": [1], "Id": "z" } ] }
            """);

        var configs = GameConfigs.Load(_host.Runtime.Content, _host.Runtime.Log);

        // The nameless entry is dropped and "default" is put in front, not appended.
        Assert.Equal(new[] { "default", "chef" }, configs.Characters.Characters.Select(c => c.Id));
        var chef = configs.Characters.GetCharacterById("chef");
        Assert.Equal(0, chef.Cost);
        Assert.Equal(new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) }, chef.Colors);
        // The one ground is repeated for the second sky. Each pair of hex digits is a channel over
        // 255, so 0x11 becomes 17 / 255.
        Assert.Equal(new[] { new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f), new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f) }, configs.Themes.GroundColors);
        Assert.Equal(2, configs.Themes.Fogs.Count);
        Assert.Equal(new[] { "d1" }, configs.Rewards.DailyRewards.Select(d => d.Id));
        // Reward "y" is kept although the catalogue has no such character; that earns only the
        // warning checked at the end.
        Assert.Equal(new[] { "y" }, configs.Rewards.LevelRewards.Select(l => l.Id));
        var errors = _host.LogLines.Errors.Select(e => e.Message).ToList();
        // Each fragment must occur in at least one error, in any order, so rewording a loader
        // message can break this test.
        foreach (var expected in new[] { "no Id", "negative cost", "\"default\"", "only 1 grounds", "only 0 fogs", "names none", "span" })
            Assert.Contains(errors, m => m.Contains(expected));
        Assert.Contains(_host.LogLines.Warnings, w => w.Message.Contains("level reward 'y'") && w.Message.Contains("does not list"));
    }
}
