/*
 * Tests calls scheduled by method name on a component, with a delay and an optional period in game
 * time. Ticker counts the calls, and the tests step whole frames of 1/60 s to compare that count
 * with the returned handle's state. Calls can end by completing, by handle, by name, or with their
 * owner; the tests check that an ended call keeps its final state.
 */
namespace Tolvane.Engine.Tests.Tasks;

public class TimedCallTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Called through its name as a string, so renaming it means changing the "Tick" literals
        /// in the tests as well.
        /// </summary>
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
        host.Step(60);
        Assert.Equal(2, ticker.Ticks);
        host.Time.TimeScale = 0;
        // Ten seconds' worth of frames at scale 0 must neither call the method nor build up calls
        // that burst out once time runs again.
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
        // The missing name is reported when the call is scheduled; no frame has been stepped yet.
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("NoSuchMethod"));
        ticker.InvokeRepeating("Tick", 0.5f, 0.5f);
        // The first call was due after 30 frames, so any tick in the next 120 would come from a
        // call that outlived its owner.
        host.Scene.Destroy(ticker.GameObject);
        host.Step(120);
        Assert.Equal(0, ticker.Ticks);
        Assert.False(ticker.IsInvoking("Tick"));
    }

    // Game seconds at 60 frames a second: (delay, period, frames stepped) → calls made and the handle's state.
    [Theory]
    [InlineData(0.5f, 0f, 29, 0, ScheduleState.Waiting)]
    [InlineData(0.5f, 0f, 30, 1, ScheduleState.Completed)]
    [InlineData(0.5f, 0f, 300, 1, ScheduleState.Completed)]
    [InlineData(0f, 0.25f, 1, 1, ScheduleState.Running)]
    [InlineData(0f, 0.25f, 61, 5, ScheduleState.Running)]
    [InlineData(1f, 1f, 59, 0, ScheduleState.Waiting)]
    [InlineData(1f, 1f, 120, 2, ScheduleState.Running)]
    public void A_timed_call_s_handle_tells_where_it_stands(float delay, float period, int frames, int calls, ScheduleState state)
    {
        using var host = new HeadlessHost();
        var ticker = host.Scene.CreateObject("T").AddComponent<Ticker>();
        var call = ticker.InvokeRepeating("Tick", delay, period);
        host.Step(frames);
        Assert.Equal(calls, ticker.Ticks);
        Assert.Equal(state, call.State);
        // A handle is active both while waiting for its first call and while repeating, and the
        // lookup by name must agree with it.
        Assert.Equal(call.IsActive, ticker.IsInvoking("Tick"));
    }

    [Fact]
    public void Cancelling_by_handle_or_by_name_stops_only_that_call_and_a_cancelled_or_ended_call_stays_so()
    {
        using var host = new HeadlessHost();
        var ticker = host.Scene.CreateObject("T").AddComponent<Ticker>();
        var first = ticker.InvokeRepeating("Tick", 0f, 0.5f);
        var second = ticker.InvokeRepeating("Tick", 0f, 0.5f);
        host.Step();
        Assert.Equal(2, ticker.Ticks);

        first.Cancel();
        // Half a second lets the surviving call tick once, from 2 to 3; two live calls would have
        // reached 4.
        host.Step(30);
        Assert.Equal(ScheduleState.Cancelled, first.State);
        Assert.Equal(ScheduleState.Running, second.State);
        Assert.Equal(3, ticker.Ticks);
        Assert.True(ticker.IsInvoking("Tick"));   // by name, the second one still runs

        ticker.CancelInvoke("Tick");
        host.Step(60);
        Assert.Equal(ScheduleState.Cancelled, second.State);
        Assert.Equal(3, ticker.Ticks);

        var once = ticker.Invoke("Tick", 0f);
        host.Step();
        // The single call has already been made, so this late cancel must leave the state at
        // Completed.
        once.Cancel();
        Assert.Equal(ScheduleState.Completed, once.State);
        // A missing method still returns a handle, already cancelled, so callers can read its
        // state without a null check.
        Assert.Equal(ScheduleState.Cancelled, ticker.InvokeRepeating("Missing", 0f, 1f).State);

        var orphan = ticker.InvokeRepeating("Tick", 0f, 1f);
        host.Scene.Destroy(ticker.GameObject);
        host.Step();
        Assert.Equal(ScheduleState.Cancelled, orphan.State);
    }
}
