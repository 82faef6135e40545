/*
 * Throws random shape pairs at OverlapTest.Overlaps and at NarrowPhase.Overlap and demands the
 * same verdict from both. Each theory case fixes the kind of the other shape; a loop then builds a
 * fresh turned body and a sphere body in one shared world, asks both tests, and removes the bodies
 * once the pair is compared. Pairs close to touching are left out, so the counts at the end guard
 * against a run that compared too little.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

/// <summary>The closed-form sphere tests must agree with Jitter2's general (GJK) test.</summary>
public class OverlapTestTests
{
    public enum Other { Box, Capsule, Sphere }

    [Theory]
    [InlineData(Other.Box)]
    [InlineData(Other.Capsule)]
    [InlineData(Other.Sphere)]
    public void The_closed_form_sphere_test_agrees_with_the_general_one_for_turned_shapes(Other kind)
    {
        using var world = new World();
        var owner = new GameObject("Owner").AddComponent<BoxCollider>();
        // The fixed seed lets a failing case number be reproduced.
        var random = new Random(11);
        int compared = 0, overlapping = 0;
        for (int i = 0; i < 400; i++)
        {
            RigidBodyShape other = kind switch
            {
                Other.Box => new ColliderBoxShape(owner, new Vector3(0.4f, 1.2f, 2f)),
                Other.Capsule => new ColliderCapsuleShape(owner, 0.3f, 1.4f),
                _ => new ColliderSphereShape(owner, 0.6f),
            };
            var body = world.CreateRigidBody();
            body.Position = new JVector(Next(random) * 0.5f, Next(random) * 0.5f, Next(random) * 0.5f);
            body.Orientation = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random) + 0.1f)).ToJ();
            body.AddShape(other);
            var center = new JVector(Next(random) * 1.2f, Next(random) * 1.2f, Next(random) * 1.2f);
            float radius = 0.3f;

            var sphere = new ColliderSphereShape(owner, radius);
            var sphereBody = world.CreateRigidBody();
            sphereBody.Position = center;
            sphereBody.AddShape(sphere);

            bool closed = OverlapTest.Overlaps(sphere, sphereBody, other, body);
            // A verdict that flips when the radius goes from 0.3 to 0.28 or 0.32 lies within 2 cm
            // of touching, where rounding may split the two methods.
            bool nearEdge = closed != OverlapTest.Overlaps(new ColliderSphereShape(owner, radius - 0.02f), sphereBody, other, body)
                            || closed != OverlapTest.Overlaps(new ColliderSphereShape(owner, radius + 0.02f), sphereBody, other, body);
            if (nearEdge) continue;
            var probe = new SupportPrimitives.Sphere(radius);
            var identity = JQuaternion.Identity;
            // The probe is a bare sphere without a body, so its identity rotation and centre are
            // passed directly.
            bool general = NarrowPhase.Overlap(probe, other, identity, body.Orientation, center, body.Position);
            Assert.True(general == closed, $"case {i}: closed form says {closed}, GJK says {general}");
            compared++;
            if (closed) overlapping++;
            world.Remove(body);
            world.Remove(sphereBody);
        }
        // Of 400 pairs, over 300 must survive the edge filter, with over 30 hits and over 30
        // misses, so a test that gives one constant answer cannot pass.
        Assert.True(compared > 300 && overlapping > 30 && compared - overlapping > 30, $"{compared} compared, {overlapping} overlapping");
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2 - 1);
}
