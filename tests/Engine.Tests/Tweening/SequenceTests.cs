/*
 * Checks how sequences lay tweens, gaps and callbacks on a timeline and play it, looped, reversed
 * or nested. A test builds the whole sequence first, because parts added after its first step are
 * refused, then steps frames of 1/60 s and compares positions or recorded frame numbers. Expected
 * frames are timeline seconds times 60. A part takes its start value when it is reached, so the
 * order of parts decides where each one begins.
 */
using System.Numerics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_interval_and_callback_sit_on_one_timeline()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        // -1 stands for a callback that has not run, since no frame has that number.
        int joinedDoneAt = -1, callbackAt = -1, doneAt = -1;
        var seq = f.Tweens.Sequence()
            .Append(box.DOMoveX(1f, 1f))
            .Join(box.DOScale(2f, 0.5f).OnComplete(() => joinedDoneAt = f.Host.Time.FrameCount))
            .AppendInterval(0.5f)
            .AppendCallback(() => callbackAt = f.Host.Time.FrameCount)
            .Append(box.DOMoveY(1f, 0.5f))
            .OnComplete(() => doneAt = f.Host.Time.FrameCount);

        // The joined scale starts together with the move and lies inside it, so it adds nothing: 1
        // + 0.5 + 0.5 = 2 s. The callback takes no time and sits at 1.5 s, frame 90.
        Assert.Equal(2f, seq.Duration);
        f.Step(150);

        Assert.Equal(30, joinedDoneAt);
        Assert.Equal(90, callbackAt);
        Assert.Equal(120, doneAt);
        Assert.Equal(new Vector3(1f, 1f, 0f), box.Position);
    }

    [Fact]
    public void Insert_and_prepend_interval_place_tweens_by_time()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var at = new List<(string, int)>();
        var seq = f.Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f).OnComplete(() => at.Add(("append", f.Host.Time.FrameCount))))
            .Insert(0.25f, box.DOMoveY(1f, 0.5f).OnComplete(() => at.Add(("insert", f.Host.Time.FrameCount))))
            .InsertCallback(0.1f, () => at.Add(("callback", f.Host.Time.FrameCount)))
            .PrependInterval(0.5f);

        // The interval added last shifts everything placed before it by 0.5 s: the append ends at
        // 1 s (frame 60), the insert at 0.5 + 0.25 + 0.5 = 1.25 s (frame 75), and the callback
        // runs at 0.6 s (frame 36).
        Assert.Equal(1.25f, seq.Duration);
        f.Step(90);
        Assert.Equal([("callback", 36), ("append", 60), ("insert", 75)], at);
    }

    [Fact]
    public void Each_part_starts_from_where_the_previous_one_left_it()
    {
        // The speech bubble's bob: up one unit and back down, forever.
        using var f = new TweenFixture();
        var bubble = f.Make("bubble");
        bubble.LocalPosition = new Vector3(0, 2f, 0);
        f.Tweens.Sequence()
            .Append(bubble.DOLocalMoveY(3f, 0.4f))
            .Append(bubble.DOLocalMoveY(2f, 0.4f))
            .SetLoops(-1);

        // A leg is 24 frames and a run 48, so this is the top of the bob. The second leg must
        // start from 3, not from the height of 2 the bubble had when the sequence was built.
        f.Step(24);
        TweenFixture.Near(3f, bubble.LocalPosition.Y, 1e-3f);
        f.Step(12);
        Assert.InRange(bubble.LocalPosition.Y, 2.01f, 2.99f);
        f.Step(12);
        TweenFixture.Near(2f, bubble.LocalPosition.Y, 1e-3f);
        // Ends at frame 552, which is 11.5 runs, so the bubble is at the top again; any drift from
        // run to run would show here.
        f.Step(24 + 48 * 10);
        TweenFixture.Near(3f, bubble.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void A_zero_length_first_part_sets_the_start_of_the_next()
    {
        // A screen closing: snap to full size, then shrink, then switch the screen off.
        using var f = new TweenFixture();
        var screen = f.Make("screen");
        screen.LocalScale = new Vector3(0.3f);
        var seq = f.Tweens.Sequence()
            .Append(screen.DOScale(1f, 0f))
            .Append(screen.DOScale(0f, 0.25f))
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(() => screen.GameObject.SetActive(false));
        // Game time stands still from here on, so the sequence advances only because
        // SetUpdate(true) puts it on unscaled time.
        f.Host.Time.TimeScale = 0f;

        f.Step();
        // One frame takes the snap to 1 and the first 1/60 s of the shrink: 1 - 0.0667 = 0.933.
        // Starting the shrink from the old scale of 0.3 would give 0.28.
        TweenFixture.Near(1f - (1f / 60f) / 0.25f, screen.LocalScale.X, 1e-3f);
        f.Step(14);
        Assert.True(seq.IsComplete);
        Assert.Equal(Vector3.Zero, screen.LocalScale);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_restarting_patrol_replays_the_same_legs_and_callbacks_each_run()
    {
        using var f = new TweenFixture();
        var walker = f.Make("walker");
        var points = new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 4), Vector3.Zero };
        var facing = new List<int>();
        var seq = f.Tweens.Sequence();
        for (int k = 0; k < points.Length; k++)
        {
            // The callbacks run long after the loop and would share k, recording 3 each time, so
            // each one captures its own copy. points[k] needs none, as it is read during the loop.
            int index = k;
            seq.AppendCallback(() => facing.Add(index));
            seq.Append(walker.DOMove(points[k], 1f).SetEase(Ease.Linear));
        }
        seq.SetLoops(2);

        f.Step(90); // half way along the second leg
        TweenFixture.Near(new Vector3(3, 0, 2), walker.Position, 1e-3f);
        f.Step(120); // half way along the first leg of the second run: it began again from the start
        TweenFixture.Near(new Vector3(1.5f, 0, 0), walker.Position, 1e-3f);
        // Reaches frame 359 of the 360 that two runs of 3 s take, so the next single step must
        // finish the sequence.
        f.Step(149);
        Assert.True(seq.IsActive);
        f.Step();

        Assert.True(seq.IsComplete);
        Assert.Equal([0, 1, 2, 0, 1, 2], facing);
        Assert.Equal(Vector3.Zero, walker.Position);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_parts_backwards()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int passed = 0;
        var seq = f.Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f))
            .AppendCallback(() => passed++)
            .Append(box.DOMoveY(1f, 0.5f))
            .SetEase(Ease.Linear)
            .SetLoops(3, LoopType.Yoyo);
        f.Step(60);
        TweenFixture.Near(new Vector3(1, 1, 0), box.Position, 1e-3f);
        // Frame 75 is 0.25 s into the backward run, so Y is half undone while X has not moved yet.
        f.Step(15); // the second part unwinds first
        TweenFixture.Near(new Vector3(1, 0.5f, 0), box.Position, 1e-3f);
        // Frame 105 is 0.75 s into the backward run: Y is back at 0 and X is half way home.
        f.Step(30);
        TweenFixture.Near(new Vector3(0.5f, 0, 0), box.Position, 1e-3f);
        f.Step(15);
        TweenFixture.Near(Vector3.Zero, box.Position, 1e-4f);
        Assert.Equal(1, passed); // callbacks run going forward only
        // The third run goes forward again, so it passes the callback a second time; an odd number
        // of yoyo runs ends at the far end.
        f.Step(60);
        Assert.True(seq.IsComplete);
        Assert.Equal(2, passed);
        Assert.Equal(new Vector3(1, 1, 0), box.Position);
    }

    [Fact]
    public void The_sequence_ease_applies_to_parts_without_an_ease_of_their_own()
    {
        using var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        f.Tweens.Sequence()
            .Append(a.DOMoveX(1f, 1f))
            .Join(b.DOMoveX(1f, 1f).SetEase(Ease.InQuad))
            .SetEase(Ease.Linear);
        // SetEase comes after both parts were added and still reaches the first one. At half time
        // linear gives 0.5, while the part with its own InQuad gives 0.5² = 0.25.
        f.Step(30);
        TweenFixture.Near(0.5f, a.Position.X, 1e-3f);
        TweenFixture.Near(0.25f, b.Position.X, 1e-3f);
    }

    [Fact]
    public void Sequences_nest_and_the_inner_one_keeps_its_own_timeline()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        int innerDone = 0;
        var inner = f.Tweens.Sequence()
            .Append(box.DOMoveX(1f, 0.5f))
            .Append(box.DOMoveX(2f, 0.5f))
            .OnComplete(() => innerDone++);
        // The inner sequence occupies 0.5 s to 1.5 s of the outer one. Frame 60 is therefore 0.5 s
        // into it, where its first move has just arrived at 1.
        var outer = f.Tweens.Sequence().AppendInterval(0.5f).Append(inner).Append(box.DOMoveY(1f, 0.5f));

        Assert.Equal(2f, outer.Duration);
        f.Step(60);
        TweenFixture.Near(1f, box.Position.X, 1e-3f);
        f.Step(30);
        Assert.Equal(1, innerDone);
        f.Step(30);
        Assert.True(outer.IsComplete);
        Assert.Equal(new Vector3(2, 1, 0), box.Position);
    }

    [Fact]
    public void Misused_sequences_say_what_is_wrong_and_keep_playing()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        var seq = f.Tweens.Sequence().Append(box.DOMoveX(1f, 0.5f));
        var forever = box.DOScale(2f, 0.25f).SetLoops(-1);
        seq.Append(forever); // nested: plays once
        var nestedPart = box.DOMoveZ(1f, 0.5f);
        f.Tweens.Sequence().Append(nestedPart);
        // Refused, because a tween can belong to one sequence only; it adds no time to seq.
        seq.Append(nestedPart);
        // Killing a part by itself is not carried out, only answered with a warning.
        nestedPart.Kill();
        // The sequence must have taken a step before the next Append, or that one would be
        // accepted.
        f.Step();
        seq.Append(box.DOMoveY(1f, 1f)); // too late: it has started

        // 0.5 s for the move plus 0.25 s for one run of the endless scale; the refused parts count
        // for nothing. That is 45 frames, the one above and the 44 below.
        Assert.Equal(0.75f, seq.Duration);
        f.Step(44);
        Assert.True(seq.IsComplete);
        Assert.Contains(f.Errors, e => e.Contains("loops forever and cannot be nested"));
        Assert.Contains(f.Errors, e => e.Contains("is already nested in a sequence"));
        Assert.Contains(f.Errors, e => e.Contains("has already started playing"));
        Assert.Contains(f.Warnings, w => w.Contains("Kill of") && w.Contains("nested in a sequence"));
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay()
    {
        using var f = new TweenFixture();
        int at = -1;
        f.Tweens.DelayedCall(0.5f, () => at = f.Host.Time.FrameCount);
        // Writes a different value to the same variable, so if the cancel failed, at would end as
        // -2 instead of 30.
        ICancellable cancelled = f.Tweens.DelayedCall(0.5f, () => at = -2);
        f.Step(10);
        cancelled.Cancel();
        f.Step(50);
        Assert.Equal(30, at);
        Assert.False(cancelled.IsActive);
    }
}
