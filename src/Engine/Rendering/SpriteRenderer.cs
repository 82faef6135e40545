using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A sprite drawn in the world at a drawn size in metres. Flat sprites lie in the object's local
/// x-y plane (width along x, height along y, pivot from the sprite); a billboard always faces the
/// camera. Without a sprite a plain rectangle of the colour is drawn.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>Drawn width and height in metres (before the transform's scale).</summary>
    public Vector2 size = Vector2.One;
    public bool billboard;
    public bool flipX;
    public bool flipY;

    public Vector2 Size { get => size; set => size = value; }
    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }

    /// <summary>The four corners in world space (bottom-left, bottom-right, top-right, top-left) of a flat sprite.</summary>
    public Vector3[] WorldCorners()
    {
        var corners = new Vector3[4];
        WorldCorners(corners);
        return corners;
    }

    /// <summary>As <see cref="WorldCorners()"/>, into the first four places of <paramref name="corners"/> (the renderer's, every frame).</summary>
    public void WorldCorners(Span<Vector3> corners)
    {
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float left = -pivot.X * size.X, right = (1 - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1 - pivot.Y) * size.Y;
        corners[0] = Transform.TransformPoint(new Vector3(left, bottom, 0));
        corners[1] = Transform.TransformPoint(new Vector3(right, bottom, 0));
        corners[2] = Transform.TransformPoint(new Vector3(right, top, 0));
        corners[3] = Transform.TransformPoint(new Vector3(left, top, 0));
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Sprites, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Sprites.Remove(this);
}
