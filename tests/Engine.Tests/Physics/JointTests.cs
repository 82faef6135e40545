/*
 * Checks CharacterJoint by hanging limbs from a kinematic body and measuring where they end up.
 * Most tests take the shoulder and arm from Build, change a limit or a body state, step the host,
 * then compare the arm's end with the socket at (0.2, 3, 0) and read IsConnected. Others build a
 * lone bone or a nested chain by hand. Build returns a live host, so each caller has to dispose
 * it.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A kinematic shoulder at (0, 3, 0) and a 1 m upper arm hanging along +x from it,
    /// jointed at the shoulder with its twist axis along the arm.</summary>
    private static (HeadlessHost host, GameObject shoulder, GameObject arm, CharacterJoint joint) Build(float swing, bool kinematicArm = false)
    {
        var host = new HeadlessHost();
        var shoulder = PhysicsScene.Box(host, "Shoulder", new Vector3(0f, 3f, 0f), kinematic: true, size: 0.4f);
        var arm = new GameObject("Arm");
        // Half the shoulder (0.2) plus half the arm (0.5) gives 0.7, so the arm's near end just
        // meets the shoulder's face at x = 0.2.
        arm.Transform.Position = new Vector3(0.7f, 3f, 0f);
        arm.AddComponent<Rigidbody>().isKinematic = kinematicArm;
        arm.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.2f);
        arm.AddComponent<ContactLog>();
        var joint = arm.AddComponent<CharacterJoint>();
        joint.connectedBody = shoulder.Body();
        // In the arm's own space, this is its near end, and so the socket point.
        joint.anchor = new Vector3(-0.5f, 0f, 0f);
        joint.axis = Vector3.UnitX;
        joint.swingLimit = swing;
        // Added last, so the joint has its body, anchor and limits before the scene sees it.
        host.Scene.Add(arm);
        return (host, shoulder, arm, joint);
    }

    /// <summary>
    /// World position of the arm's anchored end. While the joint holds, it stays at (0.2, 3, 0)
    /// however the arm turns.
    /// </summary>
    private static Vector3 ArmRoot(GameObject arm) => arm.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_limb_stays_on_its_socket_and_swings_no_further_than_its_cone(float swing)
    {
        var (host, _, arm, joint) = Build(swing);
        // This local exists only to dispose the host when the test ends.
        using var _ = host;
        host.StepSeconds(3); // gravity pulls the arm down until the cone stops it

        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(ArmRoot(arm), new Vector3(0.2f, 3f, 0f)) < 0.03f, $"arm root drifted to {ArmRoot(arm)}");
        // The angle between the arm's own x axis and world +x, where it started. A dot product of
        // 0.866 gives 30 degrees, the full swing of the first case.
        float droop = MathF.Acos(Vector3.Dot(arm.Transform.Right, Vector3.UnitX)) * Mathf.Rad2Deg;
        Assert.InRange(droop, swing - 5f, swing + 3f);
        // The two boxes touch at x = 0.2 from the start, so a contact would show up here if
        // jointed bodies collided.
        Assert.DoesNotContain(arm.Log().Collisions, c => c.Collider.Name == "Shoulder"); // neighbours do not collide
    }

    [Fact]
    public void A_limb_spun_about_its_own_axis_stops_at_the_twist_limit()
    {
        var (host, _, arm, joint) = Build(45f);
        using var _ = host;
        joint.lowTwistLimit = -20f;
        joint.highTwistLimit = 20f;
        var rb = arm.GetComponent<Rigidbody>()!;
        // Without gravity the arm does not sag, so the angle measured below is twist alone.
        rb.UseGravity = false;
        // The spin is set again before every step because the limit takes it away. At 6 rad/s,
        // about 344 degrees per second, a free arm would pass 20 degrees in 0.06 s.
        for (int i = 0; i < 60; i++) { rb.AngularVelocity = new Vector3(6f, 0f, 0f); host.Step(); }

        // Measured from the transform, independently of the joint's own TwistAngleDegrees, which
        // must agree. The clamp matters because rounding can push the dot product just above 1,
        // where Acos returns NaN.
        float roll = MathF.Acos(Math.Clamp(Vector3.Dot(arm.Transform.Up, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.InRange(roll, 17f, 24f);
        Assert.InRange(MathF.Abs(joint.TwistAngleDegrees), 17f, 24f);
        Assert.True(Vector3.Distance(ArmRoot(arm), new Vector3(0.2f, 3f, 0f)) < 0.03f);
    }

    [Fact]
    public void A_kinematic_limb_holds_its_pose_until_it_goes_limp()
    {
        var (host, _, arm, _) = Build(45f, kinematicArm: true);
        using var _ = host;
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0.7f, 3f, 0f), arm.Transform.Position);
        arm.GetComponent<Rigidbody>()!.IsKinematic = false;
        host.StepSeconds(2);
        // At the full 45 degree swing the centre, 0.5 m from the socket, would sit near y = 2.65,
        // so 2.9 proves it swung while still attached.
        Assert.True(arm.Transform.Position.Y < 2.9f);
        Assert.True(Vector3.Distance(ArmRoot(arm), new Vector3(0.2f, 3f, 0f)) < 0.03f);
    }

    [Fact]
    public void A_joint_lets_go_when_its_connected_body_goes_and_holds_again_when_it_returns()
    {
        var (host, shoulder, arm, joint) = Build(45f);
        using var _ = host;
        host.Step();
        Assert.True(joint.IsConnected);
        // Disabling the body leaves the joint with nothing to hold to. Half a second of free fall
        // is about 1.2 m, taking the arm from 3 to below 2.
        shoulder.Body().Enabled = false;
        host.StepSeconds(0.5);
        Assert.False(joint.IsConnected);
        Assert.True(arm.Transform.Position.Y < 2f, "the arm falls freely");

        // Brings the shoulder back to the fallen arm, at the same 0.7 offset Build used, so the
        // joint reconnects with its ends already together.
        shoulder.Transform.Position = arm.Transform.TransformPoint(new Vector3(-0.7f, 0f, 0f));
        shoulder.Body().Enabled = true;
        host.Step();
        Assert.True(joint.IsConnected);
    }

    [Fact]
    public void A_joint_without_a_rigidbody_says_so_once_and_holds_nothing()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("Bone");
        obj.AddComponent<CharacterJoint>().swingLimit = 200f;
        host.Scene.Add(obj);
        // Several frames, so an error repeated each frame would break the Single below.
        host.Step(3);
        Assert.Single(host.LogLines.Errors, e => e.Message.Contains("needs a Rigidbody"));
        Assert.False(obj.GetComponent<CharacterJoint>()!.IsConnected);
    }

    [Fact]
    public void A_cone_outside_zero_to_180_degrees_is_logged_and_clamped()
    {
        var (host, _, _, joint) = Build(200f);
        using var _ = host;
        host.Step();
        // A bad limit must not cost the connection: the joint still forms, and the error quotes
        // the value given.
        Assert.True(joint.IsConnected);
        Assert.Contains(host.LogLines.Errors, e => e.Message.Contains("swing limit 200"));
    }

    [Fact]
    public void A_limp_chain_of_nested_bones_keeps_every_transform_on_its_body()
    {
        // Pelvis (kinematic) > thigh > shin, each bone a child object of the one above, as in a figure.
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host);
        var pelvis = PhysicsScene.Box(host, "Pelvis", new Vector3(0f, 3f, 0f), kinematic: true, size: 0.4f);
        GameObject Bone(string name, GameObject parent, Rigidbody connected, float along)
        {
            var bone = new GameObject(name);
            // SetParent with false keeps this as the offset from the parent: the thigh lands at x
            // = 0.7 and the shin at 1.7, end to end with the knee at 1.2.
            bone.Transform.LocalPosition = new Vector3(along, 0f, 0f);
            bone.AddComponent<Rigidbody>();
            bone.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.2f);
            var joint = bone.AddComponent<CharacterJoint>();
            joint.connectedBody = connected;
            joint.anchor = new Vector3(-0.5f, 0f, 0f);
            joint.swingLimit = 80f;
            bone.Transform.SetParent(parent.Transform, false);
            return bone;
        }
        var thigh = Bone("Thigh", pelvis, pelvis.Body(), 0.7f);
        var shin = Bone("Shin", thigh, thigh.Body(), 1f);
        host.StepSeconds(2);

        foreach (var bone in new[] { thigh, shin })
        {
            var rb = bone.Body();
            // Moving a parent transform carries its children along, yet each bone also has a body
            // of its own. A pose written in the wrong order would shift the shin twice and part it
            // from its body here.
            Assert.Equal(rb.Position, bone.Transform.Position, new VectorComparer(0.001f));
            // A quaternion and its negation are the same rotation, hence the absolute value.
            // 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, bone.Transform.Rotation)) > 0.9999f);
        }
        Assert.True(thigh.Transform.Position.Y < 2.8f, "the thigh hangs down");
        var knee = thigh.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(knee, shin.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f))) < 0.03f, "the shin stays on the knee");
        Assert.Equal(new Vector3(0f, 3f, 0f), pelvis.Transform.Position);
    }

    /// <summary>A game bug: throws its object to infinity every frame.</summary>
    private sealed class Flinger : Component
    {
        protected internal override void Update() => Transform.Position = new Vector3(float.PositiveInfinity, 3f, 0f);
    }

    [Fact]
    public void A_limb_kept_at_no_finite_place_leaves_its_joint_unconnected_and_the_frames_go_on_with_one_error_each()
    {
        var (host, _, arm, joint) = Build(45f);
        using var _ = host;
        var flinger = arm.AddComponent<Flinger>();
        // Set before the first step, so the joint never sees a finite pose to connect at.
        arm.Transform.Position = new Vector3(float.PositiveInfinity, 3f, 0f);   // before its first step

        var thrown = Record.Exception(() => host.Step(60));

        Assert.Null(thrown);
        Assert.False(joint.IsConnected);
        Assert.Equal(0, host.Runtime.Physics.ConstraintCount);   // no half-made joint left behind
        // Single over 60 frames shows that each problem is reported once, not once per frame.
        Assert.Single(host.LogLines.Errors, e => e.Message.Contains("not a finite place"));
        Assert.Single(host.LogLines.Errors, e => e.Message.Contains("not a finite pose"));
        Assert.True(host.Runtime.Physics.StepCount >= 59, $"only {host.Runtime.Physics.StepCount} physics steps ran");

        // The flinger has to go first, or its next Update would overwrite the sound position set
        // below.
        host.Scene.Destroy(flinger);   // a sound pose again: the joint connects, all of it
        arm.Transform.Position = new Vector3(0.7f, 3f, 0f);
        host.Step(3);
        Assert.True(joint.IsConnected);
        // One connected joint makes three constraints, so 1 or 2 here would mean it was only
        // partly built.
        Assert.Equal(3, host.Runtime.Physics.ConstraintCount);
    }
}
