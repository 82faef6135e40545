using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// Marks a prop (a tree, a lamp, a gravestone): only to look at, with no collider, so it never
/// changes the play. Props keep out of the cameras' paths (see <see cref="CameraPaths"/>).
/// </summary>
public class Scenery : Component
{
    /// <summary>
    /// Balls that cover the prop's drawn parts, in world space. A long thin part (a lamp post, a
    /// branch) gets a row of small balls along its length rather than one ball as wide as it is long.
    /// </summary>
    public IEnumerable<(Vector3 Center, float Radius)> Bounds()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.mesh == MeshShape.Custom) { yield return renderer.WorldBounds(); continue; }
            var size = Abs(renderer.size * renderer.Transform.LossyScale);
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            float length = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z;
            float a = axis == 0 ? size.Y : size.X, b = axis == 2 ? size.Y : size.Z;
            float radius = 0.5f * MathF.Sqrt(a * a + b * b);
            int count = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(2f * radius, 1e-3f)), 1, 12);
            float step = 1f / count;
            var shape = renderer.ShapeToWorld();
            for (int i = 0; i < count; i++)
            {
                float t = -0.5f + step * (i + 0.5f);
                var local = axis == 0 ? new Vector3(t, 0, 0) : axis == 1 ? new Vector3(0, t, 0) : new Vector3(0, 0, t);
                // Each ball reaches the ends of its slice of the part's length as well as its width.
                float slice = 0.5f * length * step;
                yield return (Vector3.Transform(local, shape), MathF.Sqrt(radius * radius + slice * slice));
            }
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The first camera path this prop stands in, or null when it is clear of them all.</summary>
    public string? InTheWayOf(CameraPaths paths)
    {
        foreach (var (center, radius) in Bounds())
            if (paths.Blocked(center, radius) is { } what) return what;
        return null;
    }
}
