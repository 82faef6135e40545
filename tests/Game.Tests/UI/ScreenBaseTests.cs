/*
 * Runs single screens and small widgets in a headless host that the tests step by hand, so an
 * animation can be checked partway and again after its end. The screen tests put an inactive
 * object in the scene, call Init and OnClose themselves, and read scale, active flag and time
 * scale between steps. The constructor subscribes to the static show and close events and Dispose
 * unsubscribes, because static events outlive a test instance. Sharing one xUnit collection keeps
 * these tests from running in parallel with the other classes in it.
 */
using System.Numerics;
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Flow;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.UI;

/// <summary>The screen base's pop-in and shrink, its pause, its events, the dimmer, and the small shared widgets.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ScreenBaseTests : IDisposable
{
    // Without a game controller the screens use the visual configuration's built-in values: 0.3 s in, 0.2 s out.
    private readonly HeadlessHost _host = new();
    private readonly List<string> _announced = new();
    /// <summary>
    /// Kept in fields because Dispose must hand the same delegates to -=; a second lambda with the
    /// same text would not match, and the handler would stay on the static event.
    /// </summary>
    private readonly Action<UIScreen> _onShow, _onClose;

    public ScreenBaseTests()
    {
        // Reset comes before subscribing, so nothing it clears or raises can touch this test's
        // handlers or log.
        GameScene.ResetStatics();
        _onShow = s => _announced.Add("show " + s.Name);
        _onClose = s => _announced.Add("close " + s.Name);
        UIScreen.OnShowScreen += _onShow;
        UIScreen.OnCloseScreen += _onClose;
    }

    public void Dispose()
    {
        UIScreen.OnShowScreen -= _onShow;
        UIScreen.OnCloseScreen -= _onClose;
        // ToArray takes a copy, so destroying a root cannot disturb the enumeration.
        foreach (var root in _host.Scene.Roots.ToArray()) _host.Scene.Destroy(root.GameObject);
        _host.Step();
        _host.Dispose();
    }

    private T Screen<T>(string name = "Screen", bool pause = false) where T : UIScreen, new()
    {
        var obj = new GameObject(name);
        // Switched off before the component is added and the object joins the scene, so the screen
        // starts hidden and it is Init that has to activate it.
        obj.SetActive(false);
        var screen = obj.AddComponent<T>();
        screen.pause = pause;
        _host.Scene.Add(obj);
        return screen;
    }

    /// <summary>
    /// The columns are pause, the scale before, while open and after closing. Without pause 0.5
    /// stays 0.5 throughout; with pause 0.5 becomes 0 and then 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0f, 1f)]      // a pausing screen resumes at 1, whatever the scale was before
    [InlineData(true, 1f, 0f, 1f)]
    public void A_screen_pops_in_on_real_time_and_shrinks_away_after_calling_its_callback_at_once(bool pause, float before, float open, float after)
    {
        var screen = Screen<UIScreen>(pause: pause);
        _host.Time.TimeScale = before;
        int closed = 0;
        screen.Init(() => closed++);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalScale);
        Assert.Equal(open, _host.Time.TimeScale);
        Assert.Equal(new[] { "show Screen" }, _announced);

        _host.StepSeconds(0.15);
        Assert.InRange(screen.Transform.LocalScale.X, 0.05f, 1.2f);   // growing, also while game time stands still
        _host.StepSeconds(0.2);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);

        screen.OnClose();
        Assert.Equal(1, closed);                                       // before the shrink has begun
        Assert.Equal(after, _host.Time.TimeScale);
        Assert.Equal(new[] { "show Screen", "close Screen" }, _announced);
        // 0.1 s is half of the 0.2 s shrink, so the object must still be active; 0.15 s more makes
        // 0.25 s, past the end.
        _host.StepSeconds(0.1);
        Assert.True(screen.GameObject.ActiveSelf);
        _host.StepSeconds(0.15);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalScale);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The second Init comes 0.1 s into the 0.2 s shrink. The 0.5 s that follow outlast both the
    /// rest of that shrink and the new 0.3 s pop-in, so a shrink left running would have
    /// deactivated the screen by then.
    /// </summary>
    [Fact]
    public void Showing_again_while_shrinking_starts_over_from_nothing_and_keeps_the_screen()
    {
        var screen = Screen<UIScreen>();
        screen.Init(null);
        _host.StepSeconds(0.4);
        screen.OnClose();
        _host.StepSeconds(0.1);
        screen.Init(null);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalScale);
        _host.StepSeconds(0.5);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
    }

    [Fact]
    public void Hiding_a_screen_never_shown_still_shrinks_it_away_from_full_size()
    {
        var screen = Screen<UIScreen>();
        screen.GameObject.SetActive(true);
        // A scale of 0.3 tells the two cases apart: a shrink from the current size could not be
        // above 0.5 one frame later, one that restarts at full size is.
        screen.Transform.LocalScale = new Vector3(0.3f);
        screen.OnClose();
        _host.Step();
        Assert.True(screen.Transform.LocalScale.X > 0.5f, "the shrink starts from full size");
        _host.StepSeconds(0.25);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    public static TheoryData<Type, bool> DimmerCases => new()
    {
        { typeof(SettingsScreen), true },
        { typeof(ShopScreen), true },
        { typeof(DailyRewardScreen), true },
        { typeof(LevelRewardScreen), true },
        { typeof(WinScreen), false },
        { typeof(LoseScreen), false },
        { typeof(MenuScreen), false },
        { typeof(PlayScreen), false },
        { typeof(UIScreen), false },
        { typeof(SettingsScreenVariant), false },   // exactly the four classes, not their descendants
    };

    /// <summary>
    /// Adds nothing to its base, so it differs by type alone: a check that accepts derived classes
    /// would dim for it and fail its row.
    /// </summary>
    public sealed class SettingsScreenVariant : SettingsScreen;

    [Theory]
    [MemberData(nameof(DimmerCases))]
    public void The_dimmer_follows_exactly_the_four_popup_classes(Type type, bool dims)
    {
        var dimmerObj = new GameObject("Dimmer");
        var image = dimmerObj.AddComponent<UIImage>();
        image.Enabled = false;
        dimmerObj.AddComponent<BackgroundFade>().backgroundImage = image;
        _host.Scene.Add(dimmerObj);
        var obj = new GameObject(type.Name);
        obj.SetActive(false);
        var screen = (UIScreen)obj.AddComponent(type);
        _host.Scene.Add(obj);

        screen.Init(null);
        Assert.Equal(dims, image.Enabled);
        // Forced on so that closing has something to change for the popup classes, and so that a
        // class that does not dim can be seen to leave the image alone.
        image.Enabled = true;
        screen.OnClose();
        Assert.Equal(!dims, image.Enabled);
    }

    [Fact]
    public void The_coin_counter_counts_through_whole_numbers_in_a_fifth_of_a_second_while_the_game_is_paused()
    {
        var obj = new GameObject("Coins");
        var coins = obj.AddComponent<UICoins>();
        coins.amount = UIRig.Text(obj, "Amount");
        coins.coinIcon = UIRig.Node(obj, "Icon").AddComponent<UIImage>();
        _host.Scene.Add(obj);
        coins.amount.Text = "10";
        // With game time stopped, the count can only advance on real time.
        _host.Time.TimeScale = 0f;

        RaiseCoinsChanged(10, 50);
        var shown = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            _host.Step();
            shown.Add(coins.amount.Text);
        }

        Assert.Equal("50", shown[12]);                     // 0.2 s is twelve frames
        Assert.Equal("50", shown[^1]);
        // Neighbouring values are paired to show that the number does not fall on the way, and a
        // value strictly between 10 and 50 rules out a single jump to the end.
        var values = shown.Select(int.Parse).ToList();
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First <= p.Second), string.Join(",", shown));
        Assert.Contains(values, v => v > 10 && v < 50);
        Assert.Equal(Vector3.One, coins.coinIcon.Transform.LocalScale);   // the punch ends at rest
    }

    private static void RaiseCoinsChanged(int from, int to) =>
        UIControllerTests.RaiseStatic(typeof(Inventory), nameof(Inventory.CoinsChanged), from, to);

    /// <summary>
    /// A zero duration still waits for a step: the text is empty right after the call, and the
    /// first step writes 42 through the formatter without showing the start value.
    /// </summary>
    [Fact]
    public void A_text_tween_of_no_duration_writes_the_final_value_at_its_first_step()
    {
        var obj = new GameObject("Label");
        var text = obj.AddComponent<UIText>();
        _host.Scene.Add(obj);
        TextTweens.TweenTextInt(text, 0, 42, 0f, v => $"{v} coins");
        Assert.Equal("", text.Text);
        _host.Step();
        Assert.Equal("42 coins", text.Text);
    }
}
