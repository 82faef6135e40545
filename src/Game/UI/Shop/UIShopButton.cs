using Tolvane.Common.UI;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>A tab button of the shop.</summary>
public class UIShopButton : UIButton
{
    public enum Category { Common = 0, Rare = 1, Epic = 2 }

    public UIImage? image;
    public static event Action<UIShopButton>? OnSelected;
    public Category ShopCategory;

    protected override void Awake() => image = GetComponent<UIImage>();
    protected override void OnEnable() => OnSelected += OnAnySelected;
    protected override void OnDisable() => OnSelected -= OnAnySelected;

    public void Init() { }

    private void OnAnySelected(UIShopButton button) => Selected(ReferenceEquals(button, this));

    /// <summary>A chosen tab has no look of its own yet.</summary>
    protected virtual void Selected(bool value) { }

    public override void OnClick()
    {
        base.OnClick();
        OnSelected?.Invoke(this);
    }
}
