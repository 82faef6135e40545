using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UIFillTests
{
    [Theory]
    [InlineData(UIFillMethod.Horizontal, 0.25f, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(UIFillMethod.Horizontal, 0.25f, 1, 0.75f, 0f, 0.25f, 1f)]   // from the right
    [InlineData(UIFillMethod.Vertical, 0.6f, 0, 0f, 0f, 1f, 0.6f)]
    [InlineData(UIFillMethod.Vertical, 0.6f, 1, 0f, 0.4f, 1f, 0.6f)]        // from the top
    [InlineData(UIFillMethod.Horizontal, 1.5f, 0, 0f, 0f, 1f, 1f)]          // beyond full: full
    [InlineData(UIFillMethod.Horizontal, -0.2f, 0, 0f, 0f, 0f, 1f)]         // below empty: empty
    public void Linear_fills_show_the_share_from_their_origin(UIFillMethod method, float amount, int origin, float x, float y, float w, float h)
    {
        var part = UIFill.Linear(method, amount, origin);
        UILayoutTests.AssertRect(new ScreenRect(x, y, w, h), part);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]   // the first eighth runs from the bottom middle to a corner
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    public void Radial_fill_of_a_square_covers_its_share_at_the_eighths(float amount, float area)
    {
        var fan = UIFill.Radial(amount, origin: 0, clockwise: true);
        Assert.Equal(area, UIFill.FanArea(fan), 3);
    }

    [Fact]
    public void Radial_fill_between_corners_ends_on_the_edge_where_its_ray_leaves_the_square()
    {
        // 80 % clockwise from the bottom leaves out the wedge from −90° to −18°: the triangle centre,
        // (0.5, 0), (1, 0) (area 1/8) and the triangle centre, (1, 0), (1, y) where the −18° ray meets x = 1.
        float y = 0.5f - 0.5f * MathF.Tan(18f * MathF.PI / 180f);
        float missing = 0.125f + 0.25f * y;
        var fan = UIFill.Radial(0.8f, origin: 0, clockwise: true);
        Assert.Equal(1f - missing, UIFill.FanArea(fan), 3);
        Assert.Equal(new Vector2(1f, y).X, fan[^1].X, 3);
        Assert.Equal(y, fan[^1].Y, 3);
    }

    [Fact]
    public void Radial_fill_turns_the_way_it_is_told_from_its_origin()
    {
        // A quarter from the bottom, clockwise on screen (y up), covers the bottom-left quarter.
        var cw = UIFill.Radial(0.25f, 0, clockwise: true);
        Assert.All(cw, p => Assert.True(p.X <= 0.5f + 1e-4f && p.Y <= 0.5f + 1e-4f, $"{p}"));
        var ccw = UIFill.Radial(0.25f, 0, clockwise: false);
        Assert.All(ccw, p => Assert.True(p.X >= 0.5f - 1e-4f && p.Y <= 0.5f + 1e-4f, $"{p}"));
        var fromTop = UIFill.Radial(0.25f, 2, clockwise: true);
        Assert.All(fromTop, p => Assert.True(p.X >= 0.5f - 1e-4f && p.Y >= 0.5f - 1e-4f, $"{p}"));
    }

    [Fact]
    public void Fill_amount_is_kept_between_empty_and_full()
    {
        var image = new GameObject().AddComponent<UIImage>();
        image.FillAmount = -0.5f;   // a boss hit harder than its health left
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = 2f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }
}
