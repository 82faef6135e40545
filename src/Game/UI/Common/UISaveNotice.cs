using Tolvane.Engine;

namespace Tolvane.Common.UI;

/// <summary>
/// A small notice over the screens while the game cannot write its save (disk full, folder not
/// writable): the player keeps playing, and knows the progress is not on disk yet. It goes as soon
/// as a save gets through; the game controller keeps retrying meanwhile.
/// </summary>
public class UISaveNotice : Component
{
    public const string Text = "PROGRESS CAN'T BE SAVED";

    public GameObject? notice;

    protected override void Update()
    {
        if (notice is null) return;
        bool failing = GameController.Instance?.Inventory is { SavesFailing: true };
        if (notice.ActiveSelf != failing) notice.SetActive(failing);
    }
}
