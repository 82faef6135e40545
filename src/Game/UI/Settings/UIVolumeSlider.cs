using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>
/// A volume bar of the settings: drag along it with the pointer, or give it the focus and step it
/// with left and right (a tenth a step). The file is written once a drag ends, not at every frame
/// of it; the audio follows at once. Moving the effects bar plays a click at the new loudness.
/// Needs a push button on its object (to be pressed and focused) and an image that catches the pointer.
/// </summary>
public class UIVolumeSlider : Component, IUIAdjustable
{
    /// <summary>"music" or "effects".</summary>
    public string setting = "effects";
    public UIImage? fill;
    public UIText? valueText;
    public float step = 0.1f;

    private UIPushButton? _button;
    private IDisposable? _dragHold;

    private GameSettings Settings => GameSettings.Of(Runtime);
    private bool IsMusic => string.Equals(setting, "music", StringComparison.OrdinalIgnoreCase);

    public float Value
    {
        get => IsMusic ? Settings.MusicVolume : Settings.EffectsVolume;
        set
        {
            // Steps land on tenths, so eleven presses cover the bar exactly.
            float v = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
            if (IsMusic) Settings.MusicVolume = v; else Settings.EffectsVolume = v;
            Refresh();
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<UIPushButton>();
        if (_button is null) Log.Warning($"volume slider '{Name}' has no push button: it can be neither dragged nor focused");
        if (!IsMusic && !string.Equals(setting, "effects", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"volume slider '{Name}': setting '{setting}' is neither music nor effects; it moves the effects");
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => EndDrag();

    public bool Adjust(int direction)
    {
        float before = Value;
        Value = MathF.Round((before + direction * step) * 10f) / 10f;
        if (Value == before) return false;
        Feedback();
        return true;
    }

    protected override void Update()
    {
        var ui = Runtime.UI();
        var input = Runtime.Input;
        bool dragging = _button is not null && ui.Input.Pressed == _button && input.PointerHeld;
        if (dragging)
        {
            _dragHold ??= Settings.HoldWrites();
            var rect = ui.ScreenRectOf(GameObject);
            if (rect.Width > 0) Value = (input.PointerPosition.X - rect.X) / rect.Width;
        }
        else if (_dragHold is not null)
        {
            EndDrag();
            Feedback();
        }
    }

    private void EndDrag()
    {
        _dragHold?.Dispose();
        _dragHold = null;
    }

    private void Feedback()
    {
        if (!IsMusic) GameController.Instance?.SoundManager?.PlayButtonClick();
    }

    private void Refresh()
    {
        float v = Value;
        if (fill is not null) fill.FillAmount = v;
        if (valueText is not null) valueText.Text = v <= 0f ? "OFF" : $"{MathF.Round(v * 100f):0}%";
    }
}
