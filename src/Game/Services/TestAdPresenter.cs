using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.Input;

namespace Tolvane;

/// <summary>
/// Runs the desktop test-ad provider in the frame loop: counts its time in real seconds (ads play
/// on while the game is paused), presses its close button when the pointer goes down on it or
/// Escape is pressed, and adds its drawing to the window.
/// </summary>
public sealed class TestAdPresenter : Component
{
    private TestAdDrawPass? _drawPass;
    private TestAdProvider? _provider;

    /// <summary>The provider to run; set after the component is already enabled, it is drawn from then on.</summary>
    public TestAdProvider? Provider
    {
        get => _provider;
        set
        {
            if (_drawPass is not null) Runtime.RemoveDrawPass(_drawPass);
            _drawPass = null;
            _provider = value;
            if (IsActiveAndEnabled) AddDrawing();
        }
    }

    /// <summary>True while a full-screen advertisement covers the game; the game's input should wait.</summary>
    public bool CoversScreen => Provider?.Showing is not null;

    protected override void OnEnable() => AddDrawing();

    private void AddDrawing()
    {
        if (_provider is null) return;
        _drawPass ??= new TestAdDrawPass(_provider);
        Runtime.AddDrawPass(_drawPass);
    }

    protected override void OnDisable()
    {
        Runtime.UI().SetBlocking(this, false);
        HoldGameTime(false);
        if (_drawPass is not null) Runtime.RemoveDrawPass(_drawPass);
    }

    private bool _holdingTime;
    private float _timeScaleBefore = 1f;

    /// <summary>A phone leaves the game while a full-screen ad plays; here the game's time stands
    /// still instead, so a level started behind an interstitial is not lost before the player sees it.</summary>
    private void HoldGameTime(bool covered)
    {
        if (covered && !_holdingTime)
        {
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            _holdingTime = true;
        }
        else if (!covered && _holdingTime)
        {
            // Whatever paused the game meanwhile keeps its say; only our own freeze is undone.
            if (Time.TimeScale == 0f) Time.TimeScale = _timeScaleBefore;
            _holdingTime = false;
        }
    }

    protected override void Update()
    {
        if (Provider is null) return;
        Provider.Tick(Time.UnscaledDeltaTime);
        Runtime.UI().SetBlocking(this, CoversScreen);
        HoldGameTime(CoversScreen);
        var ad = Provider.Showing;
        if (ad is null || !ad.CanClose) return;
        var input = Runtime.Input;
        bool pressedClose = input.PointerPressedThisFrame
            && OverlayLayout.CloseButton(input.ScreenWidth, input.ScreenHeight)
                .Contains(ScreenRect.FromInput(input.PointerPosition, input.ScreenHeight));
        if (pressedClose || input.BackPressed) Provider.PressClose();
    }
}
