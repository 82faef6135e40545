/*
 * Checks what the tween shortcuts on Transform do to position, rotation and scale. Each test sets
 * up objects in a TweenFixture, starts a tween, steps a known number of frames and reads the
 * transform back. Vectors are compared exactly at the end of a run where the tween must land on
 * its end value, and with a tolerance part way. Rotations are compared by the angle between them,
 * since different Euler angles can describe the same rotation.
 */
using System.Numerics;
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void An_axis_move_leaves_the_other_axes_to_whoever_moves_them()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.DOMoveX(2f, 1f);
        f.Step(30);
        // Something else moves Y and Z half way through. The tween must write only X, or these
        // values would be overwritten by the next step.
        box.Position = new Vector3(box.Position.X, 5f, -1f);
        f.Step(30);
        Assert.Equal(new Vector3(2f, 5f, -1f), box.Position);
    }

    [Fact]
    public void Local_and_world_moves_end_where_they_say()
    {
        using var f = new TweenFixture();
        var parent = f.Make("parent");
        parent.Position = new Vector3(10, 0, 0);
        var world = f.Make("world", parent);
        var local = f.Make("local", parent);
        world.DOMove(new Vector3(1, 2, 3), 0.5f);
        local.DOLocalMove(new Vector3(1, 2, 3), 0.5f);
        f.Step(30);
        TweenFixture.Near(new Vector3(1, 2, 3), world.Position);
        // Read in world space, the local move ends at the parent's 10 plus 1, so X is 11; the
        // world move ends at 1 under the same parent.
        TweenFixture.Near(new Vector3(11, 2, 3), local.Position);
    }

    [Fact]
    public void Scales_by_vector_by_number_and_by_axis()
    {
        using var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        a.DOScale(new Vector3(1, 2, 3), 0.5f);
        b.DOScaleY(4f, 0.5f);
        f.Step(30);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalScale);
        // The new object starts at scale 1, so the axis tween changes Y and leaves 1 on the other
        // two.
        Assert.Equal(new Vector3(1, 4, 1), b.LocalScale);
    }

    [Fact]
    public void Rotations_take_the_shortest_way_round()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.LocalEulerAngles = new Vector3(0, 350, 0);
        box.DOLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        f.Step(30);
        // Half way from 350° to 10° is 0°, not 180°.
        Assert.True(Mathf.Angle(Quaternion.Identity, box.LocalRotation) < 0.1f, $"at {box.LocalEulerAngles}");
        f.Step(30);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 10, 0), box.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void The_stage_jump_turns_upright_then_hops_onto_the_point()
    {
        using var f = new TweenFixture();
        var player = f.Make("player");
        var stage = f.Make("stage");
        stage.Position = new Vector3(0, 1, 20);
        player.LocalEulerAngles = new Vector3(0, 120, 0);
        int done = 0;
        f.Tweens.Sequence()
            .Append(player.DOLocalRotate(Vector3.Zero, 0.5f))
            .Append(player.DOJump(stage.Position, 3f, 1, 2f))
            .OnComplete(() => done++);

        f.Step(30);
        Assert.True(Mathf.Angle(Quaternion.Identity, player.LocalRotation) < 1e-3f);
        // Frame 90 is the middle of the 120-frame jump. The limit of 2.5 lies below the hop of 3
        // because no ease is set here, so the exact height at half time is left open.
        f.Step(60);
        Assert.True(player.Position.Y > 2.5f, $"mid-jump height {player.Position.Y}");
        f.Step(60);
        Assert.Equal(new Vector3(0, 1, 20), player.Position);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(1, 0.5f, 3f)]   // the top of the only hop: power above the line
    [InlineData(2, 0.25f, 3f)]  // the top of the first of two hops
    [InlineData(2, 0.5f, 0f)]   // between two hops: back on the line
    public void Jump_height_is_the_power_above_the_straight_line(int hops, float at, float height)
    {
        // A quarter of a second per frame is exact in binary, so each sampled time is hit by a
        // whole number of frames: 0.5 is frame 2, 0.25 is frame 1.
        using var f = new TweenFixture(frameSeconds: 0.25);
        var box = f.Make();
        box.DOJump(new Vector3(4, 2, 0), 3f, hops, 1f).SetEase(Ease.Linear);
        f.Step((int)(at / 0.25f));
        // For one hop at half time the line is at (2, 1, 0), and the hop adds 3, giving (2, 4, 0).
        var line = new Vector3(4, 2, 0) * at;
        TweenFixture.Near(line + new Vector3(0, height, 0), box.Position, 1e-4f);
    }

    [Fact]
    public void Look_at_ends_facing_the_point_it_saw_when_it_started()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.DOLookAt(new Vector3(5, 0, 5), 0.5f);
        f.Step(30);
        // From the origin, (5, 0, 5) lies along (1, 0, 1), which is normalized because Forward is
        // a direction of length 1.
        TweenFixture.Near(Vector3.Normalize(new Vector3(1, 0, 1)), box.Forward, 1e-4f);
    }

    [Fact]
    public void A_punch_of_scale_from_nothing_swings_out_and_back_without_going_negative()
    {
        // The floating score: created at scale 0, punched by 1.1 with vibrato 2 over a second.
        using var f = new TweenFixture();
        var text = f.Make("score");
        text.LocalScale = Vector3.Zero;
        var tween = text.DOPunchScale(new Vector3(1.1f), 1f, vibrato: 2, elasticity: 1f);
        float max = 0f, min = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            // Both extremes are gathered frame by frame, because the start and the end are 0 and
            // would hide the swing.
            max = MathF.Max(max, text.LocalScale.X);
            min = MathF.Min(min, text.LocalScale.X);
        }
        Assert.True(tween.IsComplete);
        // The lower limit leaves room for a peak that falls between two frames.
        Assert.InRange(max, 1.09f, 1.1f);
        // min starts at 0 and can only go down, so 0 means that no frame showed a negative scale.
        Assert.Equal(0f, min);
        Assert.Equal(Vector3.Zero, text.LocalScale);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Elasticity_decides_whether_a_punch_swings_past_the_start(float elasticity, bool goesPast)
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.DOPunchPosition(new Vector3(0, 1, 0), 1f, vibrato: 10, elasticity).SetEase(Ease.Linear);
        float min = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            min = MathF.Min(min, box.LocalPosition.Y);
        }
        // With elasticity 1 the box must swing well below its start at some frame; with 0 it must
        // not reach -0.3.
        Assert.Equal(goesPast, min < -0.3f);
        Assert.True(min <= 0f);
        Assert.Equal(Vector3.Zero, box.LocalPosition);
    }

    [Fact]
    public void Punch_rotation_and_shakes_come_back_to_the_start()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.LocalPosition = new Vector3(1, 2, 3);
        box.LocalEulerAngles = new Vector3(0, 45, 0);
        // The three tweens run together on rotation, scale and position, so each must restore its
        // own value without touching the others.
        box.DOPunchRotation(new Vector3(0, 0, 30), 0.5f);
        box.DOShakeScale(0.5f, 0.5f);
        var shake = box.DOShakePosition(0.5f, new Vector3(1, 0, 1));
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            // The shake ends where it began, so the largest distance seen on the way is what
            // proves that it moved at all.
            furthest = MathF.Max(furthest, Vector3.Distance(box.LocalPosition, new Vector3(1, 2, 3)));
            Assert.Equal(2f, box.LocalPosition.Y, 4); // a shake without y strength never moves y
        }
        Assert.True(shake.IsComplete);
        Assert.True(furthest > 0.2f, $"the shake moved only {furthest}");
        Assert.Equal(new Vector3(1, 2, 3), box.LocalPosition);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 45, 0), box.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void A_jump_without_hops_is_logged_and_hops_once()
    {
        using var f = new TweenFixture();
        var box = f.Make();
        box.DOJump(new Vector3(2, 0, 0), 1f, 0, 0.5f).SetEase(Ease.Linear);
        // Half of the 0.5 s run, the top of a single hop. The line is flat at 0, so the height
        // equals the power of 1.
        f.Step(15);
        TweenFixture.Near(1f, box.Position.Y, 1e-3f);
        Assert.Contains(f.Warnings, w => w.Contains("asked for 0 hops"));
    }
}
