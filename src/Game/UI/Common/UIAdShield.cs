using Tolvane.Engine;

namespace Tolvane.Common.UI;

/// <summary>While a full-screen advertisement covers the window, switches on a modal, see-through
/// shield over the screens, so a press meant for the ad (its close cross) never reaches a button or
/// the game underneath.</summary>
public class UIAdShield : Component
{
    public GameObject? shield;
    private TestAdPresenter? _presenter;

    protected override void Update()
    {
        if (shield is null) return;
        _presenter ??= GameController.Instance?.adMediator?.GetComponent<TestAdPresenter>();
        bool covered = _presenter?.CoversScreen ?? false;
        if (shield.ActiveSelf != covered) shield.SetActive(covered);
    }
}
