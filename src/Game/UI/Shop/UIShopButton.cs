using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>A tab button of the shop.</summary>
public class UIShopButton : UIButton
{
    public enum Category { Common = 0, Rare = 1, Epic = 2 }

    public UIImage? image;
    public static event Action<UIShopButton>? OnSelected;
    public Category ShopCategory;

    /// <summary>The chosen tab stands out: full colour and a little larger; the others are dimmed.</summary>
    public Color selectedColor = Color.White;
    public Color idleColor = new(0.62f, 0.58f, 0.72f, 1f);
    public float selectedScale = 1.08f;

    public bool IsShownSelected { get; private set; }

    protected override void Awake() => image = GetComponent<UIImage>();
    protected override void OnEnable() => OnSelected += OnAnySelected;
    protected override void OnDisable() => OnSelected -= OnAnySelected;

    public void Init() { }

    private void OnAnySelected(UIShopButton button) => Selected(ReferenceEquals(button, this));

    protected virtual void Selected(bool value) => ShowSelected(value);

    /// <summary>Gives the tab the look of the chosen one, or of the others.</summary>
    public void ShowSelected(bool value)
    {
        IsShownSelected = value;
        if (image is not null) image.Color = value ? selectedColor : idleColor;
        Transform.LocalScale = new Vector3(value ? selectedScale : 1f);
    }

    public override void OnClick()
    {
        base.OnClick();
        OnSelected?.Invoke(this);
    }
}
