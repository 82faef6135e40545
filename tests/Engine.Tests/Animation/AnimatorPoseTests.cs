/*
 * Checks the pose an animator gives to a figure's parts during a crossfade and when it is
 * interrupted, frozen, disabled or short of parts. Each test builds its own FigureFixture, steps
 * its host frame by frame and reads a part's local rotation or position back. A step lasts 1/60 s,
 * so 30 steps cover a fade of 0.5 s. A trigger shows no effect until the host steps, so SetTrigger
 * must be followed by a step before anything is read.
 */
using System.Numerics;
using Tolvane.Engine.Animation;
using static Tolvane.Engine.Tests.Animation.FigureFixture;

namespace Tolvane.Engine.Tests.Animation;

public class AnimatorPoseTests
{
    // "Down" holds the right arm at rest, "Up" holds it 90° forward (x = −90); "Go" fades Down → Up
    // over 0.5 s and "Back" fades to Down again over 0.5 s.
    private static AnimatorController ArmController() => Controller(
        [new("Go", AnimatorParameterType.Trigger, 0), new("Back", AnimatorParameterType.Trigger, 0)],
        [("Down", Hold("down", FigurePart.ArmR, 0), true), ("Up", Hold("up", FigurePart.ArmR, -90), true)],
        (null, "Up", [Trigger(0)], 0.5f, null),
        (null, "Down", [Trigger(1)], 0.5f, null));

    /// <summary>
    /// The angle from rest has no sign, so the raised arm at x = −90 reads as 90. Where the
    /// direction matters, the tests compare with a full rotation instead.
    /// </summary>
    private static float ArmAngle(FigureFixture f) => Mathf.Angle(f.Part(FigurePart.ArmR).LocalRotation, Quaternion.Identity);

    [Fact]
    public void A_crossfade_turns_the_part_from_the_old_pose_to_the_new_over_its_duration()
    {
        using var f = new FigureFixture(ArmController());
        f.Host.Step();
        Assert.Equal(0f, ArmAngle(f), 2);

        f.Animator.SetTrigger("Go");
        // The step that takes the trigger starts the fade at zero and leaves the arm where it was.
        // The next 15 steps are half of the fade, 15 / 30 * 90 = 45 degrees, and 15 more finish
        // it.
        f.Host.Step();
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal(0f, ArmAngle(f), 1);
        f.Host.Step(15);                              // 0.25 s of 0.5
        Assert.Equal(45f, ArmAngle(f), 1);
        f.Host.Step(15);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal(90f, ArmAngle(f), 1);
        // Poses go on top of the rest pose, which the animator keeps.
        Assert.Equal(FigureFixture.Joints[(int)FigurePart.ArmR], f.Part(FigurePart.ArmR).LocalPosition);
    }

    [Fact]
    public void A_crossfade_interrupted_halfway_starts_from_the_pose_shown_without_a_jump()
    {
        using var f = new FigureFixture(ArmController());
        f.Animator.SetTrigger("Go");
        // One step starts the fade and 15 carry it on, so the arm is at about 45 degrees when
        // "Back" interrupts it.
        f.Host.Step(16);
        float before = ArmAngle(f);
        f.Animator.SetTrigger("Back");
        f.Host.Step();
        // The new fade must begin at the angle shown, not at the full "Up" pose, which would make
        // the arm jump to 90.
        Assert.Equal(before, ArmAngle(f), 1);
        f.Host.Step(15);
        // Halfway through the fade back, half of the angle is left: about 22.5 of 45 degrees.
        Assert.Equal(before / 2f, ArmAngle(f), 1);
        f.Host.Step(15);
        Assert.Equal(0f, ArmAngle(f), 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_pose_unless_the_animator_plays_on_real_time()
    {
        using var f = new FigureFixture(Controller([], [("Idle", ProceduralClips.Find("idle")!, true)]));
        f.Host.Step(10);
        f.Host.Time.TimeScale = 0f;
        var frozen = f.Part(FigurePart.Head).LocalRotation;
        // The state time is kept along with the pose, because a pose could stand still while the
        // clock behind it ran on.
        float stateTime = f.Animator.StateTime;
        f.Host.Step(30);
        Assert.Equal(frozen, f.Part(FigurePart.Head).LocalRotation);
        Assert.Equal(stateTime, f.Animator.StateTime);

        f.Animator.unscaledTime = true;
        f.Host.Step(30);
        Assert.NotEqual(frozen, f.Part(FigurePart.Head).LocalRotation);
        // The 30 steps on real time add 0.5 s to the frozen value. The steps spent at time scale
        // zero are not made up afterwards.
        Assert.Equal(stateTime + 0.5f, f.Animator.StateTime, 3);
    }

    [Fact]
    public void Disabled_it_leaves_the_parts_to_the_ragdoll_and_enabled_again_it_blends_back()
    {
        using var f = new FigureFixture(ArmController());
        f.Animator.SetTrigger("Go");
        // 40 steps are more than the fade needs, so the arm is fully in "Up" when the animator is
        // switched off.
        f.Host.Step(40);
        f.Animator.Enabled = false;

        // The physics bodies throw the arm somewhere else; nothing puts it back while disabled.
        var thrown = Mathf.Euler(0f, 0f, 70f);
        var arm = f.Part(FigurePart.ArmR);
        arm.LocalRotation = thrown;
        // The position is moved as well as the rotation, so that the last check can show the arm
        // back on its joint.
        arm.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
        f.Host.Step(20);
        Assert.True(Mathf.Angle(arm.LocalRotation, thrown) < 0.01f);

        // Parameters still take while disabled, and the blend back starts from where the arm lies.
        f.Animator.reenableBlendSeconds = 0.3f;
        f.Animator.Enabled = true;
        f.Host.Step();
        Assert.True(Mathf.Angle(arm.LocalRotation, thrown) < 1f);
        // Slightly longer than the 0.3 s blend, so the arm must have arrived. Its goal is "Up",
        // the state reached before the animator was disabled.
        f.Host.StepSeconds(0.35);
        Assert.True(Mathf.Angle(arm.LocalRotation, Mathf.Euler(-90f, 0f, 0f)) < 0.1f);
        Assert.Equal(FigureFixture.Joints[(int)FigurePart.ArmR], arm.LocalPosition);
    }

    [Fact]
    public void A_figure_that_starts_limp_keeps_the_rest_pose_it_was_built_in()
    {
        // The animator is disabled before it is added, so it has posed nothing when the arm is
        // moved below.
        using var f = new FigureFixture(ArmController(), beforeAdding: a => a.Enabled = false);
        var arm = f.Part(FigurePart.ArmR);
        arm.LocalPosition += new Vector3(0.4f, -0.5f, 0.2f);   // flung by its body before any pose
        arm.LocalRotation = Mathf.Euler(0f, 0f, 120f);
        f.Host.Step(5);

        f.Animator.Enabled = true;
        f.Host.Step();
        Assert.True(Mathf.Angle(arm.LocalRotation, Mathf.Euler(0f, 0f, 120f)) < 1f, "the arm snapped instead of blending");
        // The blend time is left at its default here, so half a second has to be enough for it.
        f.Host.StepSeconds(0.5);
        // The arm must return to the joint it was built on. An animator that took its rest pose
        // from the parts when enabled would leave it at the flung position.
        Assert.Equal(FigureFixture.Joints[(int)FigurePart.ArmR], arm.LocalPosition);
        Assert.Equal(0f, ArmAngle(f), 1);
    }

    [Fact]
    public void Missing_parts_are_skipped_with_one_warning_and_the_rest_are_posed()
    {
        using var f = new FigureFixture(ArmController(), omitParts: ["LegL", "LegR"]);
        f.Animator.SetTrigger("Go");
        f.Host.Step(60);

        Assert.Equal(90f, ArmAngle(f), 1);
        // After 60 steps there must still be one warning, naming both legs, so neither a warning
        // per frame nor one per part would pass.
        var warning = Assert.Single(f.Host.LogLines.Warnings);
        Assert.Contains("LegL, LegR", warning.Message);
        Assert.Empty(f.Host.LogLines.Errors);
    }
}
