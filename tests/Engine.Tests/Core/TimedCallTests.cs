/*
 * Checks calls scheduled by method name on a component, driven frame by frame through a headless
 * host. Sixty host steps make one second of game time, so the tick counts follow directly from the
 * number of steps. Scheduled calls depend on scaled game time and on their owner being alive.
 */
namespace Tolvane.Engine.Tests.Core;

public class TimedCallTests
{
    /// <summary>
    /// Counts its own calls. Tick is looked up by the text "Tick", so renaming the method means
    /// changing the strings in the tests too.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void A_repeating_call_runs_first_after_its_delay_then_each_period_of_game_time_until_cancelled()
    {
        using var host = new HeadlessHost();
        var ticker = host.Scene.CreateObject("T").AddComponent<Ticker>();
        ticker.InvokeRepeating("Tick", 0f, 1f);
        Assert.True(ticker.IsInvoking("Tick"));
        host.Step();
        Assert.Equal(1, ticker.Ticks);         // a first delay of 0 calls in the next frame
        // Sixty more frames are one period of 1 second, hence exactly one more call.
        host.Step(60);
        Assert.Equal(2, ticker.Ticks);
        host.Time.TimeScale = 0;
        host.Step(600);
        Assert.Equal(2, ticker.Ticks);         // game time frozen: no calls
        host.Time.TimeScale = 1;
        host.Step(60);
        Assert.Equal(3, ticker.Ticks);
        ticker.CancelInvoke("Tick");
        Assert.False(ticker.IsInvoking("Tick"));
        host.Step(120);
        Assert.Equal(3, ticker.Ticks);
    }

    [Fact]
    public void A_call_of_a_missing_method_is_logged_and_a_destroyed_owner_stops_its_calls()
    {
        using var host = new HeadlessHost();
        var ticker = host.Scene.CreateObject("T").AddComponent<Ticker>();
        ticker.InvokeRepeating("NoSuchMethod", 0, 1);
        // The error is already there before any frame has run, and scheduling does not throw.
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("NoSuchMethod"));
        ticker.InvokeRepeating("Tick", 0.5f, 0.5f);
        host.Scene.Destroy(ticker.GameObject);
        // Two seconds would be enough for several calls at a 0.5 second period, had the owner not
        // been destroyed first.
        host.Step(120);
        Assert.Equal(0, ticker.Ticks);
        Assert.False(ticker.IsInvoking("Tick"));
    }
}
