using System.Diagnostics;

namespace Tolvane.Engine;

/// <summary>
/// Holds the window to a frame rate by deadlines a whole number of frame periods apart, not by
/// a wait measured from the end of each frame: a frame that ends a little late makes the next
/// wait a little shorter, so frames keep an even beat instead of each running a fraction over.
/// It sleeps while more than a couple of milliseconds remain and spins the last stretch, as the
/// system's sleep is only good to about a millisecond. A frame more than a period late starts the
/// beat again from now rather than rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private const double SpinMilliseconds = 2.0;
    private readonly Func<long> _now;
    private readonly Action<int> _sleep;
    private long _deadline;
    private int _rate;

    public FramePacer() : this(Stopwatch.GetTimestamp, Thread.Sleep) { }

    internal FramePacer(Func<long> now, Action<int> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>Waits for the end of this frame's period at <paramref name="rate"/> frames a second (0 or less: no wait).</summary>
    public void Wait(int rate)
    {
        if (rate <= 0)
        {
            _rate = 0;
            return;
        }
        long period = Stopwatch.Frequency / rate;
        long now = _now();
        if (rate != _rate || now - _deadline > period) _deadline = now;
        _rate = rate;
        _deadline += period;
        long spin = (long)(Stopwatch.Frequency * SpinMilliseconds / 1000.0);
        while (_deadline - now > spin)
        {
            _sleep(1);
            now = _now();
        }
        while (_deadline - now > 0)
        {
            Thread.SpinWait(64);
            now = _now();
        }
    }

    /// <summary>When the frame now running should end, in stopwatch ticks (for tests).</summary>
    internal long Deadline => _deadline;
}
