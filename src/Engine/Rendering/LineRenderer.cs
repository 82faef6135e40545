using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A line through points, drawn as a flat ribbon turned towards the camera. Its width and colour
/// blend from the start values at the first point to the end values at the last. Points are in
/// world space, or in the object's local space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    public Vector3[] positions = [];
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>Shown or hidden without disabling the component.</summary>
    public bool visible = true;
    public bool useWorldSpace = true;

    public bool Visible { get => visible; set => visible = value; }

    /// <summary>Number of points. Growing keeps the earlier points (new ones start at the origin); shrinking drops the last.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            int count = Math.Max(0, value);
            if (count == positions.Length) return;
            var resized = new Vector3[count];
            Array.Copy(positions, resized, Math.Min(count, positions.Length));
            positions = resized;
        }
    }

    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Sets a point; an index outside the points is ignored and false returned.</summary>
    public bool SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length) return false;
        positions[index] = position;
        return true;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>Width at a fraction 0 … 1 of the way along the points.</summary>
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Mathf.Clamp01(t);

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Lines, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Lines.Remove(this);
}
