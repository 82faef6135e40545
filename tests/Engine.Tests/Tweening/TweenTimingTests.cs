/*
 * Steps a scene frame by frame and checks when tweens start, advance, loop and finish. Each test
 * makes its own TweenFixture, creates an object through it, sets up the tween with chained calls
 * before the first step, then reads value, state or callback counts between steps. A frame lasts
 * 1/60 s unless the test passes frameSeconds, so frame counts in the tests are seconds times
 * sixty. Values in mid-run are compared with a tolerance, but end values exactly, because a
 * finished run has to land on its end value whatever rounding the summed frame times carry.
 */
using System.Numerics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void One_second_tween_ends_on_its_sixtieth_frame_and_calls_back_once()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int calls = 0;
        var tween = box.DOMoveX(6f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);

        // Thirty frames are half the run: 6 × 0.5 = 3. Another 29 make 59/60 of it, about 5.9, so
        // the tween must still be active and the callback silent.
        f.Step(30);
        TweenFixture.Near(3f, box.Position.X, 1e-3f);
        f.Step(29);
        Assert.True(tween.IsActive);
        Assert.True(box.Position.X < 6f);
        Assert.Equal(0, calls);

        f.Step();
        Assert.Equal(6f, box.Position.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, calls);

        // Stepping past the end shows that a finished tween leaves the active list and cannot call
        // back a second time.
        f.Step(30);
        Assert.Equal(1, calls);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var tween = box.DOMoveX(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Out-quad is 1 − (1 − t)², which gives 0.75 at t = 0.5, where a linear tween would stand
        // at 0.5.
        f.Step(30);
        TweenFixture.Near(0.75f, box.Position.X, 1e-3f);
    }

    [Fact]
    public void Tween_made_in_update_steps_that_frame_and_one_made_in_late_update_steps_the_next()
    {
        using var f = new TweenFixture();
        var probe = f.Make("probe").GameObject.AddComponent<FrameProbe>();
        Tween? early = null, late = null;
        probe.OnUpdate = () => early = f.Make("a").DOMoveX(1f, 1f);
        probe.OnLateUpdate = () => late = f.Make("b").DOMoveX(1f, 1f);

        f.Step();
        // The tween made in update already has one frame behind it, so it ends on frame 60. The
        // one made in late update missed that frame's tween step and ends on frame 61. This pins
        // the order update, tweens, late update.
        TweenFixture.Near(1f / 60f, early!.Elapsed);
        Assert.Equal(0f, late!.Elapsed);

        f.Step(59);
        Assert.True(early.IsComplete);
        Assert.True(late.IsActive);
        f.Step();
        Assert.True(late.IsComplete);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_run_still_takes_its_full_duration()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.LocalPosition = new Vector3(2, 0, 0);
        var tween = box.DOMoveX(4f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        f.Step(29);
        Assert.Equal(2f, box.Position.X); // still waiting; the start is read when the delay is over
        // Moving the box during the delay shows when the start is read. At frame 45 the run is
        // 0.25 s into its 0.5 s, so 3 + (4 − 3) × 0.5 = 3.5; a start read at creation would give
        // 3.
        box.LocalPosition = new Vector3(3, 0, 0);
        f.Step(16);
        TweenFixture.Near(3.5f, box.Position.X, 1e-3f);
        // This makes 59 frames. The delay and the run take 30 each, so only the 60th completes the
        // tween.
        f.Step(14);
        Assert.True(tween.IsActive);
        f.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, box.Position.X);
    }

    [Fact]
    public void Unscaled_tweens_move_while_game_time_is_paused_and_scaled_ones_wait()
    {
        using var f = new TweenFixture();
        var scaled = f.Make("scaled");
        var unscaled = f.Make("unscaled");
        f.Host.Time.TimeScale = 0f;
        var a = scaled.DOScale(2f, 1f);
        var b = unscaled.DOScale(2f, 1f).SetUpdate(true);

        // One real second passes with no game time: the tween set to unscaled time finishes, while
        // the other keeps its scale untouched and stays active.
        f.Step(60);
        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.True(a.IsActive);
        Assert.True(b.IsComplete);
        Assert.Equal(new Vector3(2f), unscaled.LocalScale);

        // At half speed 60 frames add 0.5 s of game time, so the one-second tween needs 120.
        f.Host.Time.TimeScale = 0.5f;
        f.Step(60);
        Assert.True(a.IsActive); // half speed: half way in game time
        f.Step(60);
        Assert.True(a.IsComplete);
    }

    [Theory]
    [InlineData(3, LoopType.Restart, 180, 6f)]
    [InlineData(2, LoopType.Yoyo, 120, 0f)]
    [InlineData(3, LoopType.Yoyo, 180, 6f)]
    public void Loops_play_their_runs_and_end_where_the_last_run_ends(int loops, LoopType type, int frames, float endX)
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int runs = 0;
        var tween = box.DOMoveX(6f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => runs++);

        // One frame short of the end, the last run's step callback must still be outstanding.
        f.Step(frames - 1);
        Assert.True(tween.IsActive);
        Assert.Equal(loops - 1, runs);
        f.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(loops, runs);
        // Restart runs end at 6 each time. Yoyo turns every second run round, so two runs finish
        // back at 0 and three finish at 6.
        Assert.Equal(endX, box.Position.X);
        Assert.Equal(loops, tween.CompletedLoops);
        // Elapsed adds up over the runs instead of starting again with each one: three runs of 1 s
        // give 3.
        Assert.Equal(loops * 1f, tween.Elapsed, 3);
    }

    [Fact]
    public void Restart_loop_jumps_back_to_the_start_and_yoyo_comes_back()
    {
        using var f = new TweenFixture();
        var restart = f.Make("r");
        var yoyo = f.Make("y");
        // No loop type is passed here, so this also relies on Restart being the default.
        restart.DOMoveX(6f, 1f).SetEase(Ease.Linear).SetLoops(2);
        yoyo.DOMoveX(6f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        f.Step(66); // 0.1 s into the second run
        // The second run is a tenth done: the restarted box is at 6 × 0.1 = 0.6 and the returning
        // one at 6 − 0.6 = 5.4.
        TweenFixture.Near(0.6f, restart.Position.X, 1e-3f);
        TweenFixture.Near(5.4f, yoyo.Position.X, 1e-3f);
    }

    [Fact]
    public void Forever_loops_never_complete()
    {
        using var f = new TweenFixture();
        int runs = 0, done = 0;
        var tween = f.Make().DOMoveY(1f, 0.5f).SetLoops(-1).OnStepComplete(() => runs++).OnComplete(() => done++);
        // 600 frames are 10 s, which holds twenty runs of 0.5 s; OnComplete must not fire for any
        // of them.
        f.Step(600);
        Assert.True(tween.IsActive);
        Assert.Equal(-1, tween.Loops);
        Assert.Equal(20, runs);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Time_left_over_at_the_end_of_a_run_carries_into_the_next()
    {
        // Frames of 0.1 s over runs of 0.25 s: three runs end at 0.75 s, on the 8th frame.
        // Dropping the left-over time would take three frames per run, so nine frames.
        using var f = new TweenFixture(frameSeconds: 0.1);
        var tween = f.Make().DOMoveX(1f, 0.25f).SetLoops(3);
        f.Step(7);
        Assert.True(tween.IsActive);
        f.Step();
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void One_long_frame_runs_every_loop_and_stops_at_the_end()
    {
        using var f = new TweenFixture(frameSeconds: 5.0);
        var box = f.Make();
        int runs = 0;
        var tween = box.DOMoveX(2f, 0.25f).SetLoops(4, LoopType.Yoyo).OnStepComplete(() => runs++);
        // The 5 s frame is longer than all four runs together (1 s). Each run still reports its
        // end within this one step, the surplus is dropped, and the even number of yoyo runs
        // leaves the box at 0.
        f.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(4, runs);
        Assert.Equal(0f, box.Position.X);
    }

    [Fact]
    public void Paused_tweens_hold_and_play_on_from_where_they_stood()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var tween = box.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        f.Step(30);
        tween.Pause();
        // The paused second must not count: the box stays at 0.5 and the remaining 30 frames after
        // Play finish the run.
        f.Step(60);
        TweenFixture.Near(0.5f, box.Position.X, 1e-3f);
        Assert.Equal(TweenState.Paused, tween.State);
        tween.Play();
        f.Step(30);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_values_with_the_delay()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var tween = box.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Thirty frames of delay and thirty of movement bring the box to 0.5.
        f.Step(60);
        TweenFixture.Near(0.5f, box.Position.X, 1e-3f);
        // Restart puts the start value back at once, before any step, and the delay runs again: 29
        // frames at 0, one more to end the delay, then 60 for the run.
        tween.Restart();
        Assert.Equal(0f, box.Position.X);
        f.Step(29);
        Assert.Equal(0f, box.Position.X);
        f.Step();
        f.Step(60);
        Assert.True(tween.IsComplete);
    }
}
