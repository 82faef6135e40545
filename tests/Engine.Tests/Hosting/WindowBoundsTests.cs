namespace Tolvane.Engine.Tests.Hosting;

public sealed class WindowBoundsTests
{
    private static readonly WindowBounds Left = new(0, 0, 1920, 1080);
    private static readonly WindowBounds Right = new(1920, 0, 1280, 1024);

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]         // on the first monitor: left alone
    [InlineData(2000, 10, 540, 960, 2000, 10, 540, 960)]       // on the second
    [InlineData(1800, 10, 540, 960, 1800, 10, 540, 960)]       // across both, its top on one: left alone
    [InlineData(5000, 300, 540, 960, 690, 60, 540, 960)]       // on a monitor since unplugged: centred on the first
    [InlineData(100, -400, 540, 960, 690, 60, 540, 960)]       // title bar above every monitor
    [InlineData(100, 1070, 540, 960, 690, 60, 540, 960)]       // only a sliver left at the bottom
    [InlineData(-500, 100, 540, 960, 690, 60, 540, 960)]       // pushed off the left edge
    [InlineData(2100, 20, 1600, 1400, 1920, 0, 1280, 1024)]    // larger than its monitor: shrunk and kept whole on it
    public void A_window_is_kept_where_it_can_be_grabbed(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new WindowBounds(ex, ey, ew, eh), WindowBounds.OnScreen(new WindowBounds(x, y, w, h), [Left, Right]));
    }

    [Fact]
    public void Without_monitors_to_ask_it_is_left_alone()
    {
        var wanted = new WindowBounds(-3000, -3000, 540, 960);
        Assert.Equal(wanted, WindowBounds.OnScreen(wanted, []));
    }
}
