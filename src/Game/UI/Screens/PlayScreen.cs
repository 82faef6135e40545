using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The overlay during play: the animated charge hint and the retry button.</summary>
public class PlayScreen : UIScreen
{
    private Action? _callback;
    public GameObject? animatedFinger;
    public GameObject? retryButton;

    /// <summary>The panel of a level's own lesson, with its title and text.</summary>
    public GameObject? levelHint;
    public UIText? levelHintTitle;
    public UIText? levelHintText;
    private bool _subscribed;
    private LevelHint? _hint;
    private InputDevice _hintDevice;

    /// <summary>The callback handed over by the UI controller; kept, not called.</summary>
    public Action? StoredCallback => _callback;

    protected override void Enable() { }
    protected override void Disable() { }

    protected override void Start()
    {
        if (_subscribed) return;
        GameController.OnGameStateChanged += OnGameStateChanged;
        _subscribed = true;
    }

    public void Init(bool showAnimatedFinger, Action? callback)
    {
        _callback = callback;
        animatedFinger?.SetActive(showAnimatedFinger);
    }

    public void HideAnimatedFinger() => animatedFinger?.SetActive(false);

    /// <summary>Shows the level's lesson, or hides the panel when the level has none.</summary>
    public void ShowLevelHint(LevelHint? hint)
    {
        bool shown = hint is not null && (hint.title.Length > 0 || hint.text.Length > 0);
        _hint = shown ? hint : null;
        levelHint?.SetActive(shown);
        if (!shown) return;
        if (levelHintTitle is not null) levelHintTitle.Text = hint!.title;
        ShowHintFor(ControlHints.DeviceFor(Runtime));
    }

    private void ShowHintFor(InputDevice device)
    {
        _hintDevice = device;
        if (levelHintText is not null && _hint is { IsDestroyed: false }) levelHintText.Text = _hint.TextFor(device);
    }

    // The lesson speaks of the device the player turned to, as the charge hints do.
    protected override void Update()
    {
        if (_hint is null || levelHint is not { ActiveSelf: true }) return;
        var device = ControlHints.DeviceFor(Runtime);
        if (device != _hintDevice) ShowHintFor(device);
    }

    public void ToggleRetry(bool value) => retryButton?.SetActive(value);

    private void OnGameStateChanged(GameController.GameState state) =>
        retryButton?.SetActive(state is not (GameController.GameState.Win or GameController.GameState.Lose or GameController.GameState.Shop));

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed) GameController.OnGameStateChanged -= OnGameStateChanged;
        _subscribed = false;
    }
}
