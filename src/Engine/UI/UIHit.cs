namespace Tolvane.Engine.UI;

/// <summary>What the pointer is over: the topmost graphic that catches it, the button answering it
/// (the nearest enabled button from that graphic up), and whether the UI takes the pointer at all
/// (true also over the empty area around an open pop-up).</summary>
public readonly record struct UIHit(GameObject? Target, UIPushButton? Button, bool OverUI)
{
    public static readonly UIHit None = new(null, null, false);
}
