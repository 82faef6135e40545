using System.Numerics;
using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Tests.Animation;

public class FigureRigTests
{
    // The game's figures have all six parts side by side under the root; another rig may hang the
    // head under the body. Either way a leaning, lifted body must carry the head with it, once.
    private static GameObject Figure(bool headUnderBody)
    {
        var root = new GameObject("Figure");
        for (int i = 0; i < FigureParts.Count; i++)
        {
            var part = new GameObject(FigureParts.Names[i]);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = FigureFixture.Joints[i];
        }
        if (headUnderBody) root.Transform.Find("Head")!.SetParent(root.Transform.Find("Body"), keepWorldPose: true);
        return root;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_body_carries_head_and_arms_round_its_pivot_and_lifts_the_legs_without_turning_them(bool headUnderBody)
    {
        var root = Figure(headUnderBody);
        var rig = FigureRig.Bind(root.Transform);
        var pose = FigurePose.Rest
            .With(FigurePart.Body, 90f)                               // bowing right over
            .Moved(FigurePart.Body, new Vector3(0f, 0.1f, 0f))
            .With(FigurePart.Head, 0f, 30f, 0f);

        rig.Apply(pose);

        var head = rig.PartOf(FigurePart.Head)!;
        var leg = rig.PartOf(FigurePart.LegL)!;
        var arm = rig.PartOf(FigurePart.ArmR)!;
        Near(new Vector3(0f, 0.85f, 0.52f), head.Position);          // 0.52 m above the waist, now in front of it
        Assert.True(Mathf.Angle(Mathf.Euler(90f, 0f, 0f) * Mathf.Euler(0f, 30f, 0f), head.Rotation) < 0.01f);
        Near(new Vector3(0.28f, 0.85f, 0.37f), arm.Position);
        Near(new Vector3(-0.11f, 0.82f, 0f), leg.Position);
        Assert.True(Mathf.Angle(Quaternion.Identity, leg.Rotation) < 0.01f);

        // Reading the parts back gives the pose that was applied (the way back from a ragdoll).
        var read = rig.Read();
        foreach (var part in Enum.GetValues<FigurePart>())
        {
            Assert.True(Mathf.Angle(pose.RotationOf(part), read.RotationOf(part)) < 0.01f, $"{part} reads back turned");
            Near(pose.OffsetOf(part), read.OffsetOf(part));
        }
    }
}
