using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>The coin counter: counts up and punches its icon on every change. It hears no change while
/// it is hidden, so it reads the balance afresh each time it is shown.</summary>
public class UICoins : Component
{
    public UIText? amount;
    public UIImage? coinIcon;

    protected override void OnEnable()
    {
        Inventory.CoinsChanged += OnCoinsChanged;
        Init();
    }

    protected override void OnDisable() => Inventory.CoinsChanged -= OnCoinsChanged;

    public void Init()
    {
        if (amount is not null && GameController.Instance is { } game)
            amount.Text = game.Inventory.Coins.ToString(CultureInfo.InvariantCulture);
    }

    private void OnCoinsChanged(int oldAmount, int newAmount)
    {
        if (coinIcon is not null)
        {
            var t = coinIcon.Transform;
            t.LocalScale = Vector3.One;
            t.DOPunchScale(new Vector3(1.1f), 0.2f, 2, 1f).SetUpdate(true).OnComplete(() => t.LocalScale = Vector3.One);
        }
        if (amount is not null)
            TextTweens.TweenTextInt(amount, oldAmount, newAmount, 0.2f, v => v.ToString(CultureInfo.InvariantCulture)).SetUpdate(true);
    }
}
