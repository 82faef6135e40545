using System.Numerics;

namespace Tolvane.Tools.ArtGen;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Straight (not premultiplied) RGBA colour at a point.</summary>
public delegate Vector4 Paint(Vector2 p);

/// <summary>
/// An RGBA picture drawn by filling distance-field shapes. Coverage comes from the distance to
/// the edge, so every edge is anti-aliased without supersampling; a wider feather gives the soft
/// edges of shadows and glows. Pixels are kept premultiplied for correct blending.
/// </summary>
public sealed class Canvas
{
    private readonly Vector4[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => Size / 2;

    public void Fill(Sdf shape, Vector4 colour, float feather = 1f) => Fill(shape, _ => colour, feather);

    public void Fill(Sdf shape, Paint paint, float feather = 1f)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float coverage = Math.Clamp(0.5f - shape(p) / feather, 0f, 1f);
            if (coverage <= 0f) continue;
            var c = paint(p);
            float a = c.W * coverage;
            var src = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
            ref var dst = ref _px[y * Width + x];
            dst = src + dst * (1f - a);
        }
    }

    /// <summary>The pixel box where the shape is inside (for gradients that span exactly the shape).</summary>
    public (Vector2 Min, Vector2 Max) Bounds(Sdf shape)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            if (shape(p) > 0) continue;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return min.X > max.X ? (Vector2.Zero, Size) : (min, max);
    }

    /// <summary>Copies another canvas in at (x, y), replacing what is there.</summary>
    public void Blit(Canvas source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
            Array.Copy(source._px, row * source.Width, _px, (y + row) * Width + x, source.Width);
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            float a = Math.Clamp(p.W, 0f, 1f);
            var straight = a > 0 ? new Vector3(p.X, p.Y, p.Z) / a : Vector3.Zero;
            bytes[i * 4 + 0] = ToByte(straight.X);
            bytes[i * 4 + 1] = ToByte(straight.Y);
            bytes[i * 4 + 2] = ToByte(straight.Z);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
