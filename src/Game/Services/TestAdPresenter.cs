using Tolvane.Engine;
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

    public TestAdProvider? Provider { get; set; }

    /// <summary>True while a full-screen advertisement covers the game; the game's input should wait.</summary>
    public bool CoversScreen => Provider?.Showing is not null;

    private bool _drawing;

    // The mediator adds this component and only then hands it the provider, so the drawing is
    // also attached on the first frame that has one.
    protected override void OnEnable() => AttachDrawing();

    private void AttachDrawing()
    {
        if (Provider is null || _drawing) return;
        _drawPass ??= new TestAdDrawPass(Provider);
        Runtime.AddDrawPass(_drawPass);
        _drawing = true;
    }

    protected override void OnDisable()
    {
        if (_drawPass is not null && _drawing) Runtime.RemoveDrawPass(_drawPass);
        _drawing = false;
    }

    protected override void Update()
    {
        if (Provider is null) return;
        AttachDrawing();
        Provider.Tick(Time.UnscaledDeltaTime);
        var ad = Provider.Showing;
        if (ad is null || !ad.CanClose) return;
        var input = Runtime.Input;
        bool pressedClose = input.PointerPressedThisFrame
            && OverlayLayout.CloseButton(input.ScreenWidth, input.ScreenHeight)
                .Contains(ScreenRect.FromInput(input.PointerPosition, input.ScreenHeight));
        if (pressedClose || input.GetKeyDown(Key.Escape)) Provider.PressClose();
    }
}
