using Tolvane.Engine;
using Tolvane.Engine.Content;

namespace Tolvane;

/// <summary>
/// The six data assets the game reads at start-up, in the order it reads them. A file that is
/// missing or malformed is reported by the content library with its path and reason; the game then
/// runs with the record's defaults, and values content got wrong are logged and replaced.
/// </summary>
public sealed class GameConfigs
{
    public const string EconomyPath = "Data/EconomyConfig";
    public const string CharacterPath = "Data/CharacterConfig";
    public const string RewardPath = "Data/RewardConfig";
    public const string ThemePath = "Data/ThemeConfig";
    public const string AdPath = "Data/AdConfig";
    public const string VisualPath = "Data/VisualConfig";

    public required EconomyConfig Economy { get; init; }
    public required CharacterConfig Characters { get; init; }
    public required RewardConfig Rewards { get; init; }
    public required ThemeConfig Themes { get; init; }
    public required AdConfig Ads { get; init; }
    public required VisualConfig Visuals { get; init; }

    public static GameConfigs Load(ContentLibrary content, Logger log)
    {
        var economy = LoadOrDefault<EconomyConfig>(content, log, EconomyPath);
        economy.Validate(log, EconomyPath);
        var characters = LoadOrDefault<CharacterConfig>(content, log, CharacterPath);
        characters.Validate(log, CharacterPath);
        var rewards = LoadOrDefault<RewardConfig>(content, log, RewardPath);
        rewards.Validate(log, RewardPath);
        WarnAboutUnknownCharacters(rewards, characters, log);
        var themes = LoadOrDefault<ThemeConfig>(content, log, ThemePath);
        themes.Validate(log, ThemePath);
        var ads = LoadOrDefault<AdConfig>(content, log, AdPath);
        var visuals = LoadOrDefault<VisualConfig>(content, log, VisualPath);
        visuals.Validate(log, VisualPath);
        return new GameConfigs
        {
            Economy = economy, Characters = characters, Rewards = rewards,
            Themes = themes, Ads = ads, Visuals = visuals,
        };
    }

    /// <summary>A gift naming a character the catalogue lacks would unlock nothing the shop can show.</summary>
    private static void WarnAboutUnknownCharacters(RewardConfig rewards, CharacterConfig characters, Logger log)
    {
        bool Known(string id) => characters.GetCharacterById(id).Id is not null;
        foreach (var day in rewards.DailyRewards)
            if (day.DailyRewardType == RewardConfig.DailyRewardType.Character && !Known(day.RewardId))
                log.Warning($"{RewardPath}: daily reward '{day.Id}' gives character '{day.RewardId}', which {CharacterPath} does not list");
        foreach (var entry in rewards.LevelRewards)
            if (!Known(entry.Id))
                log.Warning($"{RewardPath}: {entry} gives a character {CharacterPath} does not list");
    }

    private static T LoadOrDefault<T>(ContentLibrary content, Logger log, string path) where T : class, new()
    {
        var loaded = content.LoadData<T>(path);
        if (loaded is not null) return loaded;
        log.Error($"{path}: starting with the built-in defaults of {typeof(T).Name}");
        return new T();
    }
}
