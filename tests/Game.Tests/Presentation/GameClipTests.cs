/*
 * Checks the procedural clips and the character controller that plays them. The clip tests sample
 * a clip at even steps over its length and look at limb directions, foot height or the loop's
 * smoothness, without running a host. The last test runs a host with two animators, sends each
 * trigger and each "Saved" value in turn and notes the state it leads to.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tests.Animation;

namespace Tolvane.Game.Tests.Presentation;

public class GameClipTests
{
    /// <summary>
    /// Built once for the class and keyed by name. Two clips with the same name would make
    /// ToDictionary throw, and the tests using the table would fail with it.
    /// </summary>
    private static readonly Dictionary<string, ProceduralClip> Clips = new GameClips().Clips().ToDictionary(c => c.Name);

    public static TheoryData<string> ClipNames => new(Clips.Keys);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void A_game_clip_moves_and_comes_round_to_its_first_pose_without_a_jump(string name)
    {
        ClipChecks.LoopsSmoothly(Clips[name], name);
    }

    // Arms and legs hang down at rest; each row says where a limb must point throughout a clip.
    [Theory]
    [InlineData("zombieWalking", FigurePart.ArmL, 0f, 0f, 1f)]
    [InlineData("zombieWalking", FigurePart.ArmR, 0f, 0f, 1f)]
    [InlineData("zombieIdle", FigurePart.ArmR, 0f, 0f, 1f)]
    [InlineData("savedHappy", FigurePart.ArmL, -0.3f, 0.9f, 0f)]
    public void Limbs_point_the_way_the_clip_means(string name, FigurePart part, float x, float y, float z)
    {
        var clip = Clips[name];
        var expected = Vector3.Normalize(new Vector3(x, y, z));
        // Steps 0 to 19 stop short of the full length, which in a loop is the first pose again.
        for (int step = 0; step < 20; step++)
        {
            // The resting direction, straight down, is turned by the part's sampled rotation to
            // give where the limb points.
            var limb = Vector3.Transform(-Vector3.UnitY, clip.Sample(clip.Length * step / 20f, loop: true).RotationOf(part));
            // Both vectors have length 1, so a dot product above 0.8 allows about 37 degrees off
            // the expected direction.
            Assert.True(Vector3.Dot(limb, expected) > 0.8f, $"{name}: {part} points {limb} at step {step}");
        }
    }

    // The clips played on the spot must keep a foot on the ground: a figure whose hips do not sink
    // as its legs swing out hovers, and one that sinks too far wades through the floor.
    [Theory]
    [InlineData("fartIdle")]
    [InlineData("zombieWalking")]
    [InlineData("zombieAttack")]
    [InlineData("zombieIdle")]
    [InlineData("dance1")]
    [InlineData("dance2")]
    [InlineData("dance3")]
    [InlineData("dance4")]
    public void A_clip_on_the_spot_keeps_a_foot_on_the_ground(string name)
    {
        var figure = FigureRenderer.BuildFigure("Figure").GameObject;
        var rig = FigureRig.Bind(figure.Transform);
        // The hip's resting height serves as the leg length, so at rest a foot is at height 0. It
        // has to be read before the first Apply, which may move the leg.
        float legLength = rig.PartOf(FigurePart.LegL)!.LocalPosition.Y;
        var clip = Clips[name];
        for (int step = 0; step < 40; step++)
        {
            rig.Apply(clip.Sample(clip.Length * step / 40f, loop: true));
            // Only the lower foot counts, so the other may lift. The foot is a point one leg
            // length below the hip in the leg's own space, and therefore swings with it.
            float lowest = MathF.Min(
                rig.PartOf(FigurePart.LegL)!.TransformPoint(new Vector3(0f, -legLength, 0f)).Y,
                rig.PartOf(FigurePart.LegR)!.TransformPoint(new Vector3(0f, -legLength, 0f)).Y);
            // Three centimetres are allowed both ways, for hovering as well as for sinking in.
            Assert.True(MathF.Abs(lowest) < 0.03f, $"{name}: the lowest foot is at {lowest:0.000} m at step {step}");
        }
    }

    [Fact]
    public void The_character_controller_reads_cleanly_and_every_value_the_game_sets_reaches_its_own_state()
    {
        using var host = new HeadlessHost();
        host.Runtime.Content.RegisterAssembly(typeof(GameClips).Assembly);
        var animator = FigureRenderer.BuildFigure("Hero").GameObject.AddComponent<Animator>();
        var second = FigureRenderer.BuildFigure("Friend").GameObject.AddComponent<Animator>();
        host.Scene.Add(animator.GameObject);
        host.Scene.Add(second.GameObject);
        host.Step();
        Assert.Empty(host.LogLines.Errors);
        Assert.Empty(host.LogLines.Warnings);
        Assert.Same(animator.Controller, second.Controller);   // read once, shared

        var reached = new List<string>();
        foreach (var trigger in AnimatedCharacter.Triggers)
        {
            animator.SetTrigger(trigger);
            host.Step();
            // The trigger has to be used up within this one frame; left pending, it could move the
            // animator during a later trigger's turn.
            Assert.False(animator.IsTriggerSet(trigger));
            reached.Add(animator.CurrentStateName);
        }
        for (int saved = 1; saved <= 5; saved++)
        {
            animator.SetInteger("Saved", saved);
            host.Step();
            reached.Add(animator.CurrentStateName);
        }
        // A value that moved the animator nowhere would repeat the previous state's name, and two
        // values sharing a state would repeat it as well. Either makes the distinct count smaller.
        Assert.Equal(reached.Count, reached.Distinct().Count());

        // Clearing "Saved" ends a dance.
        animator.SetInteger("Saved", 0);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(host.LogLines.Warnings);
    }
}
