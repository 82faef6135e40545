namespace Tolvane.Engine.UI;

/// <summary>
/// Settings for a whole subtree (a screen): its alpha multiplies every widget below, and it can make
/// them ignore the pointer or refuse clicks. A <see cref="Modal"/> group is a pop-up: while it is
/// active, nothing drawn before it (under it) receives the pointer, even outside the pop-up's rect.
/// </summary>
public sealed class UICanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 … 1; values outside are clamped.</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, no widget below can be hit: presses go through to what lies under it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons below still block the pointer but do not react or click.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A pop-up that blocks input to everything under it.</summary>
    public bool Modal { get; set; }
}
