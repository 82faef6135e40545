using System.Text;

namespace Tolvane.Engine.Diagnostics;

/// <summary>
/// A line of diagnostic text built in a reused byte buffer, nul-terminated for raylib's text calls,
/// so an overlay that redraws its figures every frame allocates nothing for them.
/// </summary>
internal sealed class AsciiLine
{
    private readonly byte[] _bytes = new byte[160];
    private int _length;

    public AsciiLine Clear()
    {
        _length = 0;
        _bytes[0] = 0;
        return this;
    }

    /// <summary>Appends text made of ASCII characters (others become '?').</summary>
    public AsciiLine Append(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (_length >= _bytes.Length - 1) break;
            _bytes[_length++] = c < 128 ? (byte)c : (byte)'?';
        }
        _bytes[_length] = 0;
        return this;
    }

    public AsciiLine Append(long value) => Formatted(value.TryFormat(Free, out int written) ? written : 0);

    public AsciiLine Append(float value, string format) => Formatted(value.TryFormat(Free, out int written, format) ? written : 0);

    private Span<byte> Free => _bytes.AsSpan(_length, _bytes.Length - 1 - _length);

    private AsciiLine Formatted(int written)
    {
        _length += written;
        _bytes[_length] = 0;
        return this;
    }

    /// <summary>The text so far (for tests and logs; allocates).</summary>
    public override string ToString() => Encoding.ASCII.GetString(_bytes, 0, _length);

    /// <summary>The nul-terminated bytes, for raylib.</summary>
    public ReadOnlySpan<byte> Terminated => _bytes.AsSpan(0, _length + 1);
}
