using System.Text.Json.Serialization;
using Tolvane.Engine.Content;

namespace Tolvane;

/// <summary>How many coins a won level pays, and the name of the coin currency in analytics.</summary>
public sealed class EconomyConfig : DataAsset
{
    [SerializeField] private float coinsPerLevel = 10f;
    [SerializeField] private float coinLevelMultiplier = 1.2f;
    [SerializeField] private string _softCurrency = "coins";

    public EconomyConfig() { }

    public EconomyConfig(float coinsPerLevel, float coinLevelMultiplier, string softCurrency)
    {
        this.coinsPerLevel = coinsPerLevel;
        this.coinLevelMultiplier = coinLevelMultiplier;
        _softCurrency = softCurrency;
    }

    [JsonIgnore] public string SoftCurrency => _softCurrency;

    /// <summary>
    /// Coins for completing a level: every band of ten levels raises the base by the multiplier,
    /// and each level adds one. Worked in single precision, then truncated toward zero.
    /// </summary>
    public int GetCoinReward(int levelNumber)
    {
        int band = levelNumber / 10 + 1;
        float value = coinLevelMultiplier * band * coinsPerLevel + levelNumber;
        return (int)value;
    }

    /// <summary>Values a designer cannot have meant are logged and replaced by the defaults.</summary>
    internal void Validate(Engine.Logger log, string source)
    {
        if (!float.IsFinite(coinsPerLevel) || coinsPerLevel < 0)
        {
            log.Error($"{source}: coinsPerLevel {coinsPerLevel} is not a coin count; using 10");
            coinsPerLevel = 10f;
        }
        if (!float.IsFinite(coinLevelMultiplier) || coinLevelMultiplier < 0)
        {
            log.Error($"{source}: coinLevelMultiplier {coinLevelMultiplier} is not a multiplier; using 1.2");
            coinLevelMultiplier = 1.2f;
        }
        if (string.IsNullOrWhiteSpace(_softCurrency))
        {
            log.Error($"{source}: softCurrency is empty; using \"coins\"");
            _softCurrency = "coins";
        }
    }
}
