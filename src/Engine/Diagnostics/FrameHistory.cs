/*
 * Keeps frame times in a ring: Add overwrites the oldest sample once the array is full, and the
 * indexer turns an age into a slot. Slots fill from 0, so the first Count slots hold the kept
 * samples, and Max and Average scan them without regard to order.
 */
namespace Tolvane.Engine.Diagnostics;

/// <summary>The last few hundred frame times in milliseconds, oldest first; a fixed ring, so
/// recording a frame never allocates.</summary>
public sealed class FrameHistory
{
    private readonly float[] _samples;
    private int _next;

    public FrameHistory(int capacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a frame history holds at least one frame");
        _samples = new float[capacity];
    }

    public int Capacity => _samples.Length;
    public int Count { get; private set; }

    /// <summary>The <paramref name="index"/>-th kept frame, 0 the oldest.</summary>
    public float this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge number, so one comparison covers both
            // ends.
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the history holds {Count} frames");
            // Once full, the next slot to write holds the oldest frame: with capacity 4 after 6
            // adds, _next is 2, and index 3 reads slot (2 + 3) % 4 = 1.
            int oldest = Count < _samples.Length ? 0 : _next;
            return _samples[(oldest + index) % _samples.Length];
        }
    }

    public void Add(float milliseconds)
    {
        _samples[_next] = milliseconds;
        _next = (_next + 1) % _samples.Length;
        if (Count < _samples.Length) Count++;
    }

    public float Max()
    {
        float max = 0;
        for (int i = 0; i < Count; i++) max = MathF.Max(max, _samples[i]);
        return max;
    }

    public float Average()
    {
        if (Count == 0) return 0;
        float sum = 0;
        for (int i = 0; i < Count; i++) sum += _samples[i];
        return sum / Count;
    }

    public void Clear()
    {
        // Old samples stay in the array but cannot be read while Count excludes them; _next must
        // restart at 0 to keep the filled slots at the front.
        Count = 0;
        _next = 0;
    }
}
