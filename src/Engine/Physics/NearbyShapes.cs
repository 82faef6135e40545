using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tolvane.Engine.Physics;

/// <summary>
/// The shapes a tree query found around a trigger, each with its box copied beside it, so the many
/// that a closer look rules out cost a box test on packed data rather than a visit to the shape.
/// Kept from step to step while the scenery sleeps, the answer to a query a little larger than the
/// trigger's box serves until the trigger leaves that box or the scenery changes.
/// </summary>
internal sealed class NearbyShapes
{
    // How far past the trigger's own box a reusable query reaches: a trigger sphere at walking pace
    // stays inside for several steps.
    private const float Margin = 0.3f;

    private readonly List<Candidate> _shapes = new();
    private JBoundingBox _box;
    private int _scenery = -1;
    private Sink _sink;

    public readonly record struct Candidate(RigidBodyShape Shape, JBoundingBox Box);

    public ReadOnlySpan<Candidate> Shapes => CollectionsMarshal.AsSpan(_shapes);

    /// <summary>True when the last query still answers for <paramref name="box"/>.</summary>
    public bool Covers(in JBoundingBox box, int scenery) => _scenery == scenery && Contains(_box, box);

    public ReadOnlySpan<Candidate> Query(World world, JBoundingBox box, int scenery)
    {
        _box = box;
        _scenery = scenery;
        _shapes.Clear();
        _sink.Into = _shapes;
        world.DynamicTree.Query(ref _sink, box);
        return Shapes;
    }

    public static JBoundingBox Widen(in JBoundingBox box)
    {
        var reach = new JVector(Margin, Margin, Margin);
        return new JBoundingBox(box.Min - reach, box.Max + reach);
    }

    public static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>Collects tree query results into the reused list without an adapter per query.</summary>
    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<Candidate> Into;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape shape) Into.Add(new Candidate(shape, shape.WorldBoundingBox));
        }
    }
}
