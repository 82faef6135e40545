using System.Text.Json.Serialization;
using Tolvane.Engine.Content;

namespace Tolvane;

/// <summary>
/// How pop-up screens scale in and out. Eases are named as the tweening library names them
/// ("OutBack", "InBack", "Linear", ...); the screens turn the name into the library's ease.
/// The values in code only serve when the data asset cannot be read.
/// </summary>
public sealed class VisualConfig : DataAsset
{
    [SerializeField] private string popupShowEase = "OutBack";
    [SerializeField] private string popupHideEase = "InBack";
    [SerializeField] private float popupShowTime = 0.3f;
    [SerializeField] private float popupHideTime = 0.2f;

    public VisualConfig() { }

    public VisualConfig(string showEase, string hideEase, float showTime, float hideTime)
    {
        popupShowEase = showEase;
        popupHideEase = hideEase;
        popupShowTime = showTime;
        popupHideTime = hideTime;
    }

    [JsonIgnore] public string PopupShowEase => popupShowEase;
    [JsonIgnore] public string PopupHideEase => popupHideEase;

    /// <summary>Seconds of the scale from 0 to 1 when a screen is shown.</summary>
    [JsonIgnore] public float PopupShowTime => popupShowTime;

    /// <summary>Seconds of the scale from 1 to 0 when a screen is hidden.</summary>
    [JsonIgnore] public float PopupHideTime => popupHideTime;

    internal void Validate(Engine.Logger log, string source)
    {
        if (!float.IsFinite(popupShowTime) || popupShowTime < 0)
        {
            log.Error($"{source}: popupShowTime {popupShowTime} is not a duration; using 0.3");
            popupShowTime = 0.3f;
        }
        if (!float.IsFinite(popupHideTime) || popupHideTime < 0)
        {
            log.Error($"{source}: popupHideTime {popupHideTime} is not a duration; using 0.2");
            popupHideTime = 0.2f;
        }
        if (string.IsNullOrWhiteSpace(popupShowEase)) { log.Error($"{source}: popupShowEase is empty; using OutBack"); popupShowEase = "OutBack"; }
        if (string.IsNullOrWhiteSpace(popupHideEase)) { log.Error($"{source}: popupHideEase is empty; using InBack"); popupHideEase = "InBack"; }
    }
}
