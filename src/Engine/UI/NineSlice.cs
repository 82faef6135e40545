using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>One piece of a nine-sliced image: where it goes on screen (pixels, y up) and which part of
/// the image it takes (pixels from the image's top-left corner, y down, as image files are stored).</summary>
public readonly record struct SlicePiece(ScreenRect Destination, ScreenRect Source);

/// <summary>
/// Cuts a sprite with borders into up to nine pieces: the corners keep their size (sprite pixels
/// times <paramref name="borderScale"/>), the edges stretch one way and the middle both. When the
/// rectangle is smaller than two borders, those borders shrink in proportion so the pieces never overlap.
/// </summary>
public static class NineSlice
{
    public static List<SlicePiece> Pieces(ScreenRect destination, Sprite sprite, Vector2 borderScale)
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[MaxPieces];
        int count = Pieces(destination, sprite, borderScale, pieces);
        return new List<SlicePiece>(pieces[..count].ToArray());
    }

    public const int MaxPieces = 9;

    /// <summary>The pieces written into <paramref name="into"/> (room for <see cref="MaxPieces"/>);
    /// returns how many. The form to draw with each frame: it allocates nothing.</summary>
    public static int Pieces(ScreenRect destination, Sprite sprite, Vector2 borderScale, Span<SlicePiece> into)
    {
        var b = sprite.Border;   // left, bottom, right, top
        float left = b.X * borderScale.X, right = b.Z * borderScale.X;
        float bottom = b.Y * borderScale.Y, top = b.W * borderScale.Y;
        Shrink(ref left, ref right, destination.Width);
        Shrink(ref bottom, ref top, destination.Height);

        Span<float> dx = stackalloc float[] { destination.X, destination.X + left, destination.XMax - right, destination.XMax };
        Span<float> dy = stackalloc float[] { destination.Y, destination.Y + bottom, destination.YMax - top, destination.YMax };
        Span<float> sx = stackalloc float[] { sprite.X, sprite.X + b.X, sprite.X + sprite.Width - b.Z, sprite.X + sprite.Width };
        // Rows from the bottom up on screen are from the bottom up in the image too, which is stored top-down.
        Span<float> sy = stackalloc float[] { sprite.Y + sprite.Height, sprite.Y + sprite.Height - b.Y, sprite.Y + b.W, sprite.Y };

        int count = 0;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
            float sw = sx[col + 1] - sx[col], sh = sy[row] - sy[row + 1];
            if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
            into[count++] = new SlicePiece(new ScreenRect(dx[col], dy[row], w, h), new ScreenRect(sx[col], sy[row + 1], sw, sh));
        }
        return count;
    }

    private static void Shrink(ref float a, ref float b, float available)
    {
        float sum = a + b;
        if (sum <= available || sum <= 0) return;
        float k = Math.Max(0f, available) / sum;
        a *= k;
        b *= k;
    }
}
