/*
 * Puts collider shapes into Jitter2 bodies and keeps them matching their transforms. Attach builds
 * a shape and records the scale and place it was built for; CheckShapeStillFits compares the
 * transform with that record and calls Reshape on a mismatch. Reshape edits the shape in place
 * where it can and otherwise falls back to Rebuild, which is a Detach followed by an Attach to the
 * same body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>Collider shapes inside their bodies: built on enable, reshaped in place when the
/// geometry, scale or place changes (so touching pairs keep their contact), rebuilt when the
/// trigger flag changes.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The collider must not be attached already. Mass is preserved here, so the caller applies it
    /// afterwards; Register for a rigid body does so once after attaching all its colliders.
    /// </summary>
    private void Attach(Collider c, BodyLink link)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var (offset, rotation) = PlaceInBody(c, link);
        var shape = ColliderShapeFactory.Build(c, c.Describe(scale), offset, rotation);
        link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        link.Body.SetActivationState(true);
        c.Host = link;
        c.Shape = shape;
        Remember(c, offset, rotation, scale);
        link.Colliders.Add(c);
        _triggers.SceneryChanged();
        // Colliders on a child object can shift inside the body without the body moving, so they
        // are listed for a check of their own before each step.
        if (t != link.Transform) _parts.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    /// <summary>
    /// Removes the shape and every record Attach made. A static body left without colliders is
    /// removed too, unless keepStaticBody is set.
    /// </summary>
    private void Detach(Collider c, bool keepStaticBody)
    {
        if (c.Host is not { } link) return;
        if (c.Shape is { } shape && link.Body.IsValid) link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        link.Colliders.Remove(c);
        _triggers.SceneryChanged();
        if (c.Transform != link.Transform) _parts.Remove(c);
        _triggers.Remove(c);
        c.Host = null;
        c.Shape = null;
        if (link.IsStatic && !keepStaticBody && link.Colliders.Count == 0) RemoveLink(link);
        else if (link.Body.IsValid) link.Body.SetActivationState(true);
    }

    /// <summary>A new shape for the collider (its trigger flag changed).</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Host is not { } link) return;
        // The body must outlive the detach, even with no colliders left, because the new shape
        // goes straight back into it.
        Detach(c, keepStaticBody: true);
        Attach(c, link);
        if (link.Owner is { isKinematic: false } rb) link.ApplyMass(rb);
    }

    /// <summary>The collider's geometry, scale or place in its body changed: resize the shape it has.</summary>
    internal void Reshape(Collider c)
    {
        if (c.Host is not { } link || c.Shape is not { } shape) return;
        var scale = c.Transform.LossyScale;
        var (offset, rotation) = PlaceInBody(c, link);
        // Fails when the shape's type no longer suits the geometry, or when it gains or loses the
        // need for an offset wrapper.
        if (!TryReshape(shape, c.Describe(scale), offset, rotation))
        {
            Rebuild(c);
            return;
        }
        // The shape changed size or place inside the body, so its entry in the broad-phase tree
        // has to be refreshed.
        World.DynamicTree.Update(shape);
        _triggers.SceneryChanged();
        Remember(c, offset, rotation, scale);
        if (link.Owner is { isKinematic: false } rb) link.ApplyMass(rb);
        link.Body.SetActivationState(true);
    }

    /// <summary>A collider's transform moved: reshape only when its scale or its place inside the
    /// body changed, not when it simply moved along with the body.</summary>
    private void CheckShapeStillFits(Collider c, BodyLink link)
    {
        // Callers walk their lists backwards: a rebuild from here removes the collider and adds it
        // again at the end, which leaves the lower indices unchanged.
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        bool fits = Near(t.LossyScale, c.BuiltScale);
        if (fits && t != link.Transform)
        {
            var (offset, rotation) = PlaceInBody(c, link);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so 0.99999 lets about half
            // a degree pass. Comparing with the built pose means slow drift still adds up to a
            // reshape.
            fits = Near(offset, c.BuiltOffset) && MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) > 0.99999f;
        }
        if (!fits) Reshape(c);
    }

    /// <summary>
    /// The limit is on the squared distance, so points closer than 0.00001 count as equal; NaN
    /// never does.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Where the collider's centre and axes lie in its body's frame (bodies have no scale).</summary>
    private static (Vector3 offset, Quaternion rotation) PlaceInBody(Collider c, BodyLink link)
    {
        var t = c.Transform;
        // On the body's own object only scale matters: a centre of (0, 1, 0) at scale 2 lies at
        // (0, 2, 0).
        if (t == link.Transform) return (c.center * t.LossyScale, Quaternion.Identity);
        var inverse = Quaternion.Inverse(link.Transform.Rotation);
        // The centre goes to world space, which applies the scale, and then back through the
        // body's position and rotation only.
        var offset = Vector3.Transform(t.TransformPoint(c.center) - link.Transform.Position, inverse);
        return (offset, Quaternion.Normalize(inverse * t.Rotation));
    }

    private static void Remember(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>
    /// Returns false before changing anything, so the caller can still rebuild from a whole shape.
    /// </summary>
    private static bool TryReshape(RigidBodyShape shape, in ShapeGeometry geometry, Vector3 offset, Quaternion rotation)
    {
        bool placed = ColliderShapeFactory.NeedsPlacing(geometry, offset, rotation);
        if (shape is ColliderOffsetShape moved)
        {
            if (!placed || !Resize(moved.OriginalShape, geometry)) return false;
            moved.Translation = offset.ToJ();
            // The geometry's own axis turn applies first, then the collider's rotation in the
            // body.
            moved.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation * geometry.Axis).ToJ());
            return true;
        }
        return !placed && Resize(shape, geometry);
    }

    private static bool Resize(RigidBodyShape shape, in ShapeGeometry geometry)
    {
        switch (shape)
        {
            case BoxShape box when geometry.Kind == ShapeKind.Box: box.Size = geometry.Size.ToJ(); return true;
            case SphereShape sphere when geometry.Kind == ShapeKind.Sphere: sphere.Radius = geometry.Radius; return true;
            case CapsuleShape capsule when geometry.Kind == ShapeKind.Capsule:
                capsule.Radius = geometry.Radius;
                capsule.Length = geometry.Length;
                return true;
            // A changed kind, or a shape type not listed above, has to be built anew.
            default: return false;
        }
    }
}
