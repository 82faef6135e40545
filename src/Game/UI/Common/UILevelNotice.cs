using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>
/// A short notice over the screens after a level could not be loaded ("LEVEL 5 COULDN'T BE
/// LOADED"), so the player knows why the level in front of them is not the one they expected.
/// It stays for <see cref="seconds"/> of real time and never takes a press.
/// </summary>
public class UILevelNotice : Component
{
    public GameObject? notice;
    public UIText? label;
    public float seconds = 5f;

    protected override void Update()
    {
        if (notice is null) return;
        var loader = GameController.Instance?.LevelManager;
        var text = loader?.LoadFailureNotice;
        bool show = text is not null && Time.RealTimeExact - loader!.LoadFailureTime < seconds;
        if (show && label is not null && label.Text != text) label.Text = text!;
        if (notice.ActiveSelf != show) notice.SetActive(show);
    }
}
