/*
 * Checks how a tween ends: by kill, by completion, through its target, with its owner, or after a
 * failing callback. Each test that plays tweens builds its own TweenFixture, starts them on fresh
 * objects and steps whole frames of 1/60 s, so 30 frames are half a second. It then reads the
 * tween's state, the moved value, callback counters and the captured log. Scene destruction takes
 * effect at the end of a frame, so tests that destroy something step once more before they look.
 */
using System.Numerics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

public class KillCompleteTests
{
    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_runs_no_callback()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int done = 0;
        var tween = box.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Both ways of waiting are taken before the kill because they end differently: the task
        // from AsTask is cancelled, while WaitForCompletion finishes successfully.
        var asTask = tween.AsTask();
        var ended = tween.WaitForCompletion();
        f.Step(30);
        tween.Kill();
        // Read straight after the kill and compared exactly after 60 more frames, so even one late
        // write to the position would show.
        float x = box.Position.X;
        f.Step(60);

        Assert.Equal(x, box.Position.X);
        TweenFixture.Near(0.5f, x, 1e-3f);
        Assert.Equal(0, done);
        Assert.Equal(TweenState.Killed, tween.State);
        Assert.True(asTask.IsCanceled);
        Assert.True(ended.IsCompletedSuccessfully);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_callback_once()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int done = 0;
        var tween = box.DOMoveX(1f, 1f).SetDelay(2f).OnComplete(() => done++);
        tween.Complete(); // before its first step, with its delay still to run
        // The tween is already complete, so this call and the kill below must leave the counter at
        // 1.
        tween.Complete();
        tween.Kill(complete: true);
        // 200 frames run past the 2 s delay plus 1 s move (180 frames), so a tween still alive
        // would have finished a second time.
        f.Step(200);

        Assert.Equal(1f, box.Position.X);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
        // A task asked for only after the end comes back already finished, so late awaiters do not
        // hang.
        Assert.True(tween.AsTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void Kill_with_complete_is_complete()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int done = 0;
        var tween = box.DOScale(3f, 1f).OnComplete(() => done++);
        f.Step(10);
        tween.Kill(complete: true);
        // No frame is stepped after the kill, so the end value and the callback must both come
        // from inside Kill itself.
        Assert.Equal(new Vector3(3f), box.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Completing_a_forever_loop_ends_its_current_run_on_the_end_value()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int done = 0;
        var tween = box.DOMoveY(2f, 1f).SetLoops(-1).OnComplete(() => done++);
        // 90 frames are 1.5 s, the middle of the second run. A loop without end has no last run to
        // jump to, so Complete settles on the end value of the run it is in.
        f.Step(90);
        tween.Complete();
        Assert.Equal(2f, box.Position.Y);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_killed_sequence_never_runs_its_nested_callbacks()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var calls = new List<string>();
        var seq = f.Tweens.Sequence()
            .Append(box.DOMoveX(1f, 1f).OnComplete(() => calls.Add("move")))
            .AppendCallback(() => calls.Add("callback"))
            .Append(box.DOMoveY(1f, 1f).OnComplete(() => calls.Add("second")))
            .OnComplete(() => calls.Add("sequence"));
        // Half a second in, the first move is still under way, so none of the callbacks is due
        // yet; the 200 frames after the kill would reach them all.
        f.Step(30);
        seq.Kill();
        f.Step(200);

        Assert.Empty(calls);
        // Y is still at its start because the second move was never reached.
        Assert.Equal(0f, box.Position.Y);
    }

    [Fact]
    public void Completing_a_sequence_runs_what_it_had_not_reached_in_order_then_its_own_callback()
    {
        using var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        var calls = new List<string>();
        var seq = f.Tweens.Sequence()
            .Append(a.DOScale(1.5f, 1f).OnComplete(() => calls.Add("a")))
            .AppendCallback(() => calls.Add("first callback"))
            .Append(b.DOMoveZ(4f, 1f).OnComplete(() => calls.Add("b")))
            .AppendCallback(() => calls.Add("last callback"))
            .OnComplete(() => calls.Add("sequence"));
        // Stops half way through the scale of a, so Complete has to finish one part, run two
        // callbacks and play a whole part that had not begun.
        f.Step(30);
        seq.Complete();

        Assert.Equal(["a", "first callback", "b", "last callback", "sequence"], calls);
        Assert.Equal(new Vector3(1.5f), a.LocalScale);
        Assert.Equal(4f, b.Position.Z);
        // Stepping beyond the 2 s timeline shows that completing also took the sequence out of
        // play: the count stays at 5.
        f.Step(120);
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void Destroying_the_owner_kills_its_tweens_and_sequences_holding_them()
    {
        using var f = new TweenFixture();
        var doomed = f.Make("doomed");
        var other = f.Make("other");
        // This component sits on an object that survives, which separates losing an owning
        // component from losing a whole object.
        var probe = other.GameObject.AddComponent<FrameProbe>();
        int done = 0;
        var own = doomed.DOMoveX(5f, 1f).OnComplete(() => done++);
        var passenger = f.Make("passenger"); // tweened only inside a sequence owned by nobody
        // Its first part moves an object that lives on. The passenger's part would begin only at 1
        // s, yet destroying the passenger at frame 10 must kill the whole sequence.
        var holding = f.Tweens.Sequence().Append(other.DOMoveX(1f, 1f)).Append(passenger.DOScale(2f, 1f)).OnComplete(() => done++);
        var byComponent = f.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetOwner(probe).OnComplete(() => done++);
        // Shares its object with the destroyed probe but is not owned by it, so it must run to its
        // end.
        var survivor = other.DOMoveY(1f, 1f);

        f.Step(10);
        f.Host.Scene.Destroy(doomed.GameObject);
        f.Host.Scene.Destroy(passenger.GameObject);
        f.Host.Scene.Destroy(probe);
        f.Step(); // destruction happens at the end of this frame
        f.Step(120);

        Assert.Equal(TweenState.Killed, own.State);
        Assert.Equal(TweenState.Killed, holding.State);
        Assert.Equal(TweenState.Killed, byComponent.State);
        Assert.True(survivor.IsComplete);
        Assert.Equal(0, done);
        Assert.Equal(0, f.Tweens.OwnerCount); // the runner holds on to no destroyed object
    }

    [Fact]
    public void Kill_by_target_stops_only_the_tweens_on_that_target()
    {
        using var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        var t1 = a.DOMoveX(1f, 1f);
        var t2 = a.DOScale(2f, 1f);
        var t3 = b.DOMoveX(1f, 1f);
        float fill = 0f;
        // A target can be a plain object; it serves only as a key for finding the tween.
        var image = new object();
        var t4 = f.Tweens.To(() => fill, v => fill = v, 1f, 1f).SetTarget(image);
        f.Step();

        // DOKill returns how many tweens it stopped: the move and the scale on a, not the move on
        // b.
        Assert.Equal(2, a.DOKill());
        Assert.True(f.Tweens.IsTweening(image));
        // Complete by target also returns a count, and it writes the end value at once, so fill is
        // 1 with no further frame.
        Assert.Equal(1, f.Tweens.Complete(image));
        Assert.Equal(1f, fill);
        Assert.False(f.Tweens.IsTweening(image));
        Assert.False(t1.IsActive || t2.IsActive);
        Assert.True(t3.IsActive);
        Assert.True(t4.IsComplete);
    }

    [Fact]
    public void A_finished_handle_stays_finished()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int done = 0;
        var tween = box.DOMoveX(1f, 0.5f).OnComplete(() => done++);
        f.Step(30);
        Assert.True(tween.IsComplete);

        // Restart, Play and Complete on a finished handle change nothing; the restart leaves a
        // warning, and the callback count stays at 1.
        tween.Restart();
        tween.Play();
        tween.Complete();
        var fresh = box.DOMoveX(0f, 0.5f); // a new tween is a new handle
        f.Step(30);

        Assert.True(tween.IsComplete);
        Assert.Equal(1, done);
        Assert.NotSame(tween, fresh);
        Assert.Equal(0f, box.Position.X);
        Assert.Contains(f.Warnings, w => w.Contains("cannot be restarted"));
    }

    [Fact]
    public void A_new_tween_on_the_same_value_does_not_stop_the_old_one()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var first = box.DOMoveX(1f, 1f);
        var second = box.DOMoveX(-1f, 0.5f);
        // Both tweens write X. At frame 30 the shorter one is done and the longer one is half way,
        // so sharing a value killed neither.
        f.Step(30);
        Assert.True(first.IsActive);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Callbacks_may_kill_and_make_tweens_during_the_tween_phase()
    {
        using var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        Tween? made = null;
        var victim = b.DOMoveX(1f, 2f);
        a.DOMoveX(1f, 0.5f).OnComplete(() =>
        {
            // Runs while the runner is stepping its tweens, so killing one and adding another here
            // changes the set being worked on.
            victim.Kill();
            made = a.DOMoveY(1f, 0.5f);
        });
        f.Step(30);
        Assert.Equal(TweenState.Killed, victim.State);
        Assert.Equal(0f, made!.Elapsed); // made during the phase: its first step is the next frame
        // Thirty frames suffice only if the new tween's first step falls in frame 31; one frame
        // later and it would still be active.
        f.Step(30);
        Assert.True(made.IsComplete);
    }

    [Fact]
    public void Failing_callbacks_and_setters_are_logged_and_the_others_go_on()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        // A throwing callback does not undo the end: the value has arrived, so the tween still
        // counts as complete.
        var throwsOnComplete = box.DOMoveX(1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom in callback"));
        // A tween that cannot write its value, or read its start as in the next line, is killed
        // instead of failing again each frame.
        var brokenSetter = f.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom in setter"), 1f, 1f);
        var brokenGetter = f.Tweens.To(() => throw new InvalidOperationException("boom in getter"), _ => { }, 1, 1f);
        // Made after the failing ones, so it finishes only if their exceptions stay contained.
        var healthy = box.DOScale(2f, 1f);

        f.Step(60);

        Assert.True(throwsOnComplete.IsComplete);
        Assert.Equal(TweenState.Killed, brokenSetter.State);
        Assert.Equal(TweenState.Killed, brokenGetter.State);
        Assert.True(healthy.IsComplete);
        Assert.Contains(f.Errors, e => e.Contains("boom in callback"));
        Assert.Contains(f.Errors, e => e.Contains("could not set its value") && e.Contains("boom in setter"));
        Assert.Contains(f.Errors, e => e.Contains("could not read its start value") && e.Contains("boom in getter"));
    }

    [Fact]
    public void A_step_sequence_awaiting_a_tween_resumes_after_it_completes_and_ends_quietly_when_it_is_killed()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var probe = box.GameObject.AddComponent<FrameProbe>();
        var log = new List<string>();
        var completes = box.DOMoveX(1f, 0.5f);
        var killed = box.DOMoveY(1f, 0.5f);
        var tasks = f.Host.Runtime.Tasks;
        // Step sequences start inside the frame, where their continuations come back to the frame loop.
        probe.OnUpdate = () =>
        {
            tasks.Run(async () => { await completes.AsTask(); log.Add($"moved to {box.Position.X} at frame {f.Host.Time.FrameCount}"); }, "wait for move");
            tasks.Run(async () => { await killed.AsTask(); log.Add("should not run"); }, "wait for killed");
        };
        f.Step(10);
        // Cancels the awaited task at frame 10, so the line after that await must not run.
        killed.Kill();
        f.Step(25);

        Assert.Equal(["moved to 1 at frame 31"], log); // completed in frame 30, resumed with the next frame's waits
        Assert.Empty(f.Errors);
        // Counts both step sequences as ended, including the one whose await was cancelled; one
        // left waiting would keep this above 0.
        Assert.Equal(0, tasks.RunningSequences);
    }

    /// <summary>
    /// The ways the awaited tween can be ended. It is public because it is a parameter type of a
    /// public test method.
    /// </summary>
    public enum Ending { KilledByHand, OwnerComponentDestroyed, OwnerObjectDestroyed, OwnerDestroyedBeforeAwait }

    [Theory]
    [InlineData(Ending.KilledByHand)]
    [InlineData(Ending.OwnerComponentDestroyed)]
    [InlineData(Ending.OwnerObjectDestroyed)]
    [InlineData(Ending.OwnerDestroyedBeforeAwait)]
    public void A_step_sequence_awaiting_a_tween_ends_when_the_tween_is_killed_or_its_owner_destroyed(Ending ending)
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var owner = box.GameObject.AddComponent<FrameProbe>();
        // Owned by the component unless the case destroys the whole object, so each case removes
        // exactly what the tween is tied to.
        var tween = box.DOMoveX(1f, 1f).SetOwner(ending == Ending.OwnerObjectDestroyed ? box.GameObject : owner);
        var tasks = f.Host.Runtime.Tasks;
        bool after = false;
        // Steps once so the destruction has taken effect and the tween is dead before anything
        // awaits it; AsTask must then not wait for good.
        if (ending == Ending.OwnerDestroyedBeforeAwait) { f.Host.Scene.Destroy(owner); f.Step(); }
        // The waiting code starts from a separate object, so destroying the tween's owner cannot
        // stop the probe that launches it.
        var probe = f.Make("waiter").GameObject.AddComponent<FrameProbe>();
        probe.OnUpdate = () => tasks.Run(async () => { await tween.AsTask(); after = true; }, "wait for the move");
        f.Step(10);
        // OwnerDestroyedBeforeAwait has no case here because its destruction already happened
        // above.
        switch (ending)
        {
            case Ending.KilledByHand: tween.Kill(); break;
            case Ending.OwnerComponentDestroyed: f.Host.Scene.Destroy(owner); break;
            case Ending.OwnerObjectDestroyed: f.Host.Scene.Destroy(box.GameObject); break;
        }
        // Leaves time for the end-of-frame destruction and for the step sequence to notice the
        // cancelled task.
        f.Step(3);

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(after);   // the steps after the await were about a move that never finished
        Assert.Equal(0, tasks.RunningSequences);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_tween_given_an_already_destroyed_owner_is_killed_at_once_rather_than_running_for_good()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var gone = f.Make("gone").GameObject;
        f.Host.Scene.Destroy(gone);
        // Without this frame the object would only be marked for destruction and still count as a
        // living owner.
        f.Step();

        var tween = box.DOMoveX(5f, 1f).SetOwner(gone);
        // 90 frames exceed the 1 s move, so X staying at 0 shows that not even a first step was
        // taken.
        f.Step(90);

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.Equal(0f, box.Position.X);
        Assert.Equal(0, f.Tweens.ActiveCount);
        Assert.Contains(f.Warnings, w => w.Contains("destroyed") && w.Contains("killed at once"));
    }

    [Fact]
    public void Bad_times_are_logged_and_taken_as_zero()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        // Two bad times, a negative duration and a NaN delay, give two warnings. With both taken
        // as zero, the move is over after one frame.
        var tween = box.DOMoveX(3f, -1f).SetDelay(float.NaN);
        f.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(3f, box.Position.X);
        Assert.Equal(2, f.Warnings.Count(w => w.Contains("is not a finite time")));
    }

    [Fact]
    public void Tweening_an_object_outside_any_scene_says_why()
    {
        // Created with new and never put in a scene, so it has no runtime to play a tween. The
        // exception comes from the DOMoveX call itself, not from a later frame.
        var unborn = new GameObject("unborn");
        var e = Assert.Throws<InvalidOperationException>(() => unborn.Transform.DOMoveX(1f, 1f));
        Assert.Contains("'unborn' is not in a scene", e.Message);
    }
}
