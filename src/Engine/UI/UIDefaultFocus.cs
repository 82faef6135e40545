namespace Tolvane.Engine.UI;

/// <summary>Marks the button the key focus starts on when its screen comes up (otherwise the largest button takes it).</summary>
public sealed class UIDefaultFocus : Component
{
}
