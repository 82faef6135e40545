/*
 * Tests async sequences driven by the frame loop: which frame a wait resumes in, which clock it
 * follows, and how a sequence completes, faults or is cancelled. A sequence is handed to Tasks.Run
 * and moves on only as the test calls host.Step, so timing is counted in frames of 1/60 s. Run
 * returns a handle that reports state and error and can cancel. Several tests also check that no
 * sequence is left running and that the error log holds only what is expected.
 */
namespace Tolvane.Engine.Tests.Tasks;

public class StepSequenceTests
{
    [Theory]
    [InlineData(1500, 90)]   // 1.5 s at 60 frames a second
    [InlineData(1000, 60)]
    [InlineData(0, 1)]       // even a zero wait resumes in the next frame, never inside the call
    [InlineData(10, 1)]
    public void Real_time_waits_resume_on_the_first_frame_at_or_past_their_due_time(int ms, int expectedFrames)
    {
        using var host = new HeadlessHost();
        // -1 means not resumed yet; a frame number cannot be mistaken for it.
        int resumedAt = -1;
        int start = host.Time.FrameCount;
        async Task Sequence()
        {
            await host.Runtime.Tasks.Milliseconds(ms);
            resumedAt = host.Time.FrameCount;
        }
        host.Runtime.Tasks.Run(Sequence());
        // Stops one frame short to prove the wait does not end early; for an expected count of 1
        // this steps zero frames.
        host.Step(expectedFrames - 1);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(start + expectedFrames, resumedAt);
    }

    [Fact]
    public void Real_time_runs_on_while_game_time_is_frozen_and_game_time_waits_stand_still()
    {
        using var host = new HeadlessHost();
        bool realDone = false, gameDone = false;
        async Task Real() { await host.Runtime.Tasks.Milliseconds(500); realDone = true; }
        async Task Game() { await host.Runtime.Tasks.Seconds(0.5); gameDone = true; }
        host.Time.TimeScale = 0;
        host.Runtime.Tasks.Run(Real());
        host.Runtime.Tasks.Run(Game());
        // 120 frames are 2 s of real time, well past the 500 ms wait, while a time scale of 0 adds
        // nothing to game time.
        host.Step(120);
        Assert.True(realDone);
        Assert.False(gameDone);
        host.Time.TimeScale = 1;
        // 30 frames at normal scale make up the full 0.5 s, so none of the frozen frames may have
        // counted.
        host.Step(30);
        Assert.True(gameDone);
    }

    [Fact]
    public void Next_frame_and_until_resume_inside_the_frame_loop_in_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        bool flag = false;
        async Task A() { journal.Add("a0"); await host.Runtime.Tasks.NextFrame(); journal.Add("a1"); await host.Runtime.Tasks.Until(() => flag); journal.Add("a2"); }
        async Task B() { journal.Add("b0"); await host.Runtime.Tasks.NextFrame(); journal.Add("b1"); }
        // Calling A() already runs its body up to the first await, which is why "a0" and "b0" are
        // in the journal before any frame is stepped.
        host.Runtime.Tasks.Run(A());
        host.Runtime.Tasks.Run(B());
        Assert.Equal(new[] { "a0", "b0" }, journal);
        host.Step();
        Assert.Equal(new[] { "a0", "b0", "a1", "b1" }, journal);
        // The condition stays false for these ten frames, so A must remain parked and add nothing.
        host.Step(10);
        Assert.Equal(4, journal.Count);
        flag = true;
        host.Step();
        Assert.Equal("a2", journal[^1]);
        Assert.Equal(0, host.Runtime.Tasks.RunningSequences);
    }

    [Fact]
    public void A_fault_in_an_unawaited_sequence_reaches_the_error_log_with_its_stack()
    {
        using var host = new HeadlessHost();
        async Task Faulty()
        {
            await host.Runtime.Tasks.NextFrame();
            throw new InvalidOperationException("the sequence broke");
        }
        host.Runtime.Tasks.Run(Faulty(), "Faulty");
        host.Step();
        var error = Assert.Single(host.LogLines.Errors);
        Assert.Contains("Faulty", error.Message);
        Assert.Contains("the sequence broke", error.Message);
        // An exception gets a stack trace only when thrown, so this shows that the log entry
        // carries the thrown exception itself and not just its text.
        Assert.NotNull(error.Exception?.StackTrace);
    }

    [Fact]
    public void A_wait_owned_by_a_destroyed_object_ends_the_sequence_quietly()
    {
        using var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("Block");
        bool after = false;
        async Task Sequence() { await host.Runtime.Tasks.Seconds(1, owner); after = true; }
        host.Runtime.Tasks.Run(Sequence());
        // The owner goes before the first frame. The 120 frames that follow are twice the wait, so
        // a wait that ignored its owner would have resumed.
        host.Scene.Destroy(owner);
        host.Step(120);
        Assert.False(after);
        Assert.Empty(host.LogLines.Errors);
        // The sequence must really end, not hang forever on a wait that can no longer finish.
        Assert.Equal(0, host.Runtime.Tasks.RunningSequences);
    }

    [Fact]
    public void Awaited_system_tasks_come_back_to_the_main_thread_inside_a_frame()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        async Task Sequence()
        {
            await host.Runtime.Tasks.NextFrame();
            // This task finishes on a pool thread, where the continuation would run if nothing
            // brought it back to the frame loop.
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        host.Runtime.Tasks.Run(Sequence());
        // The sleep takes wall-clock time, so the number of frames cannot be fixed in advance.
        // SpinUntil runs its condition on the calling thread, which keeps host.Step on the main
        // thread, and gives up after 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return resumedOn != -1; }, 5000));
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void A_sequence_s_handle_follows_it_to_completion_or_fault()
    {
        using var host = new HeadlessHost();
        var tasks = host.Runtime.Tasks;
        var done = tasks.Run(async () => { await tasks.Seconds(0.5); }, "short");
        var broken = tasks.Run(async () => { await tasks.NextFrame(); throw new InvalidOperationException("boom"); }, "broken");
        Assert.Equal(ScheduleState.Running, done.State);
        Assert.True(done.IsActive);

        // The 0.5 s wait needs 30 frames, and one more is stepped as margin; the other sequence
        // throws in the first frame.
        host.Step(31);
        Assert.Equal(ScheduleState.Completed, done.State);
        Assert.Equal(ScheduleState.Faulted, broken.State);
        Assert.Equal("boom", broken.Error?.Message);
        Assert.False(broken.IsActive);
        Assert.Equal(0, tasks.RunningSequences);
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("broken") && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_cancelled_sequence_ends_at_its_wait_whatever_it_waits_for_and_runs_none_of_the_steps_after()
    {
        using var host = new HeadlessHost();
        var tasks = host.Runtime.Tasks;
        var steps = new List<string>();
        // The condition is never true, so only cancellation can end this wait. The wait sits in an
        // inner method, which shows that cancelling the outer sequence reaches through nested
        // awaits.
        async Task Inner() { await tasks.Until(() => false); steps.Add("inner after"); }
        var sequences = new[]
        {
            tasks.Run(async () => { steps.Add("a"); await tasks.Seconds(10); steps.Add("a after"); }, "game time"),
            tasks.Run(async () => { await tasks.Milliseconds(10_000); steps.Add("b after"); }, "real time"),
            tasks.Run(async () => { await Inner(); steps.Add("c after"); }, "nested"),
        };
        // Control case: its 0.1 s wait is due after 6 frames, within the 12 stepped in total, so
        // "d" must appear although its neighbours were cancelled.
        var untouched = tasks.Run(async () => { await tasks.Seconds(0.1); steps.Add("d"); }, "untouched");
        host.Step(2);

        foreach (var s in sequences) s.Cancel();
        foreach (var s in sequences) s.Cancel();   // twice is once
        host.Step(10);

        Assert.Equal(new[] { "a", "d" }, steps);
        Assert.All(sequences, s => Assert.Equal(ScheduleState.Cancelled, s.State));
        Assert.Equal(ScheduleState.Completed, untouched.State);
        Assert.Equal(0, tasks.RunningSequences);
        // Cancelled waits must be dropped at once, not kept until due: two had about 10 s left and
        // one would never end.
        Assert.Equal(0, tasks.PendingWaits);
        Assert.Empty(host.LogLines.Errors);
        // Cancelling a finished sequence must not rewrite its outcome.
        untouched.Cancel();
        Assert.Equal(ScheduleState.Completed, untouched.State);
    }

    [Fact]
    public void A_sequence_that_awaits_a_cancelled_one_ends_quietly_too()
    {
        using var host = new HeadlessHost();
        var tasks = host.Runtime.Tasks;
        var inner = tasks.Run(async () => await tasks.Seconds(10), "inner");
        bool after = false;
        // Awaiting the inner handle's task passes its cancellation on, so the outer sequence ends
        // as Cancelled, not Faulted, and nothing reaches the error log.
        var outer = tasks.Run(async () => { await inner.Task; after = true; }, "outer");
        host.Step();
        inner.Cancel();
        host.Step(3);
        Assert.False(after);
        Assert.Equal(ScheduleState.Cancelled, outer.State);
        Assert.Empty(host.LogLines.Errors);
    }
}
