/*
 * Checks the stock clips by the poses they produce, without an animator: looping clips through the
 * shared ClipChecks, limb directions by rotating a hanging limb, and foot contact by applying
 * poses to a rig built from the fixture's joints. Clips are sampled at even steps over their
 * length, so a fault between two steps can go unseen.
 */
using System.Numerics;
using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

public class ProceduralClipTests
{
    /// <summary>
    /// The names come from the clip table itself, so a clip added there is tested as a looping one
    /// unless it is excluded here. "jump" has its own one-shot test below.
    /// </summary>
    public static TheoryData<string> LoopingClips => new(ProceduralClips.All.Keys.Where(k => k is not "rest" and not "jump"));

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void A_looping_clip_moves_and_comes_round_to_its_first_pose_without_a_jump(string name)
    {
        ClipChecks.LoopsSmoothly(ProceduralClips.Find(name)!, name);
    }

    // Arms and legs hang down at rest; each row says where a limb must point throughout a clip.
    [Theory]
    [InlineData("waving", FigurePart.ArmR, 0.5f, 0.8f, 0f)]
    [InlineData("win", FigurePart.ArmL, -0.3f, 0.9f, 0f)]
    [InlineData("win", FigurePart.ArmR, 0.3f, 0.9f, 0f)]
    [InlineData("idle", FigurePart.LegL, 0f, -1f, 0f)]
    public void Limbs_point_the_way_the_clip_means(string name, FigurePart part, float x, float y, float z)
    {
        var clip = ProceduralClips.Find(name)!;
        var expected = Vector3.Normalize(new Vector3(x, y, z));
        for (int step = 0; step < 20; step++)
        {
            // A resting limb points along -Y, so turning that vector by the part's rotation gives
            // the limb's direction. Both vectors have length 1, and a dot product above 0.8 keeps
            // the limb within about 37° of the expected direction.
            var limb = Vector3.Transform(-Vector3.UnitY, clip.Sample(clip.Length * step / 20f, loop: true).RotationOf(part));
            Assert.True(Vector3.Dot(limb, expected) > 0.8f, $"{name}: {part} points {limb} at step {step}");
        }
    }

    [Fact]
    public void The_jump_plays_once_and_holds_its_tucked_flight_pose()
    {
        var jump = ProceduralClips.Find("jump")!;
        var end = jump.Sample(jump.Length, loop: false);
        // Three lengths in, a looping sample would have wrapped round; without looping, the final
        // pose must be held unchanged.
        var later = jump.Sample(jump.Length * 3f, loop: false);
        Assert.Equal(end.RotationOf(FigurePart.LegL), later.RotationOf(FigurePart.LegL));
        var knee = Vector3.Transform(-Vector3.UnitY, end.RotationOf(FigurePart.LegL));
        // Forward is +Z. A Z share above 0.7 in a unit vector means the leg is swung forward by
        // more than about 44°.
        Assert.True(knee.Z > 0.7f, $"the left leg should be drawn up forward, points {knee}");
    }

    // The clips danced on the spot must keep a foot on the ground: a figure whose hips do not sink
    // as its legs swing out hovers, and one that sinks too far wades through the floor.
    [Theory]
    [InlineData("idle")]
    [InlineData("waving")]
    [InlineData("walking")]
    public void A_clip_on_the_spot_keeps_a_foot_on_the_ground(string name)
    {
        var root = new GameObject("Figure");
        for (int i = 0; i < FigureParts.Count; i++)
        {
            var part = new GameObject(FigureParts.Names[i]);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = FigureFixture.Joints[i];
        }
        var rig = FigureRig.Bind(root.Transform);
        // The hip pivot's height serves as the leg length, which puts the soles at exactly height
        // 0 in the rest pose.
        float legLength = FigureFixture.Joints[(int)FigurePart.LegL].Y;
        var clip = ProceduralClips.Find(name)!;
        for (int step = 0; step < 40; step++)
        {
            rig.Apply(clip.Sample(clip.Length * step / 40f, loop: true));
            // Only the lower foot counts, so the other may lift freely. With both legs swung out
            // 30° and the hips left in place, the feet would rise 0.72 × (1 − cos 30°), about 0.10
            // m, well past the 0.03 m allowed either way.
            float lowest = MathF.Min(
                rig.PartOf(FigurePart.LegL)!.TransformPoint(new Vector3(0f, -legLength, 0f)).Y,
                rig.PartOf(FigurePart.LegR)!.TransformPoint(new Vector3(0f, -legLength, 0f)).Y);
            Assert.True(MathF.Abs(lowest) < 0.03f, $"{name}: the lowest foot is at {lowest:0.000} m at step {step}");
        }
    }
}
