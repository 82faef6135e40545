using Tolvane.Common.UI;

namespace Tolvane;

/// <summary>The settings pop-up: sound and haptics toggles and the rating button, no logic of its own.</summary>
public class SettingsScreen : UIScreen
{
    protected override void Enable() { }
    protected override void Disable() { }
    public override void Init(Action? closeCallback) => base.Init(closeCallback);
    public override void OnClose() => base.OnClose();
}
