using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.Input;

namespace Tolvane;

/// <summary>Puts the rating dialog on the screen and turns presses on its stars and buttons into choices.</summary>
public sealed class RatingDialogPresenter : Component
{
    private RatingDialogDrawPass? _drawPass;
    private RatingDialog? _dialog;

    /// <summary>The dialog to present; set after the component is already enabled, it is drawn from then on.</summary>
    public RatingDialog? Dialog
    {
        get => _dialog;
        set
        {
            if (_drawPass is not null) Runtime.RemoveDrawPass(_drawPass);
            _drawPass = null;
            _dialog = value;
            if (IsActiveAndEnabled) AddDrawing();
        }
    }

    protected override void OnEnable() => AddDrawing();

    private void AddDrawing()
    {
        if (_dialog is null) return;
        _drawPass ??= new RatingDialogDrawPass(_dialog);
        Runtime.AddDrawPass(_drawPass);
    }

    protected override void OnDisable()
    {
        Runtime.UI().SetBlocking(this, false);
        if (_drawPass is not null) Runtime.RemoveDrawPass(_drawPass);
    }

    protected override void Update()
    {
        Runtime.UI().SetBlocking(this, Dialog is { IsOpen: true });
        if (Dialog is not { IsOpen: true }) return;
        var input = Runtime.Input;
        if (input.BackPressed) { Dialog.Dismiss(); return; }
        if (!input.PointerPressedThisFrame) return;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var p = ScreenRect.FromInput(input.PointerPosition, h);
        for (int i = 0; i < RatingDialog.MaxStars; i++)
            if (OverlayLayout.RatingStar(w, h, i).Contains(p)) { Dialog.SelectStars(i + 1); return; }
        if (OverlayLayout.RatingSubmit(w, h).Contains(p)) Dialog.Submit();
        else if (OverlayLayout.RatingNotNow(w, h).Contains(p)) Dialog.Dismiss();
    }
}
