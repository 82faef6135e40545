using System.Text.Json.Serialization;
using Tolvane.Engine.Content;
using Tolvane.Engine.Tweening;

namespace Tolvane;

/// <summary>
/// How pop-up screens scale in and out: eases by their names ("OutBack", "InBack", ...) and
/// durations in seconds. The values in code only serve when the data asset cannot be read.
/// </summary>
public sealed class VisualConfig : DataAsset
{
    [SerializeField] private Ease popupShowEase = Ease.OutBack;
    [SerializeField] private Ease popupHideEase = Ease.InBack;
    [SerializeField] private float popupShowTime = 0.3f;
    [SerializeField] private float popupHideTime = 0.2f;

    public VisualConfig() { }

    public VisualConfig(Ease showEase, Ease hideEase, float showTime, float hideTime)
    {
        popupShowEase = showEase;
        popupHideEase = hideEase;
        popupShowTime = showTime;
        popupHideTime = hideTime;
    }

    [JsonIgnore] public Ease PopupShowEase => popupShowEase;
    [JsonIgnore] public Ease PopupHideEase => popupHideEase;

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
        if (!Enum.IsDefined(popupShowEase)) { log.Error($"{source}: popupShowEase {(int)popupShowEase} is no ease; using OutBack"); popupShowEase = Ease.OutBack; }
        if (!Enum.IsDefined(popupHideEase)) { log.Error($"{source}: popupHideEase {(int)popupHideEase} is no ease; using InBack"); popupHideEase = Ease.InBack; }
    }
}
