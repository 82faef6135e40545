using System.Diagnostics;

namespace Tolvane.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>A clock that only moves when the pacer sleeps or spins, or when a frame "works".</summary>
    private sealed class FakeClock
    {
        public long Now;
        public int Sleeps;
        public long Read() { Now += Stopwatch.Frequency / 100_000; return Now; }   // each look costs 10 µs of spinning
        public void Sleep(int ms) { Sleeps++; Now += Stopwatch.Frequency * ms / 1000; }
        public void Work(double ms) => Now += (long)(Stopwatch.Frequency * ms / 1000);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    [Fact]
    public void Frames_keep_an_even_beat_when_each_runs_a_different_time()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Read, clock.Sleep);
        var ends = new List<long>();
        double[] work = [3, 12, 16, 1, 9, 15.5, 5];
        pacer.Wait(60);
        long start = clock.Now;
        foreach (var ms in work)
        {
            clock.Work(ms);
            pacer.Wait(60);
            ends.Add(clock.Now);
        }
        // Every frame ends on its own deadline (within the clock's 10 µs step), so the beat never drifts.
        for (int i = 0; i < ends.Count; i++)
            Assert.InRange(Ms(ends[i] - start) - (i + 1) * 1000.0 / 60, -0.02, 0.02);
        Assert.True(clock.Sleeps > 0, "long waits should sleep, not spin");
    }

    [Fact]
    public void A_frame_more_than_a_period_late_restarts_the_beat_instead_of_rushing()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Read, clock.Sleep);
        pacer.Wait(60);
        clock.Work(50);   // a hitch of three frames
        pacer.Wait(60);
        long afterHitch = clock.Now;
        clock.Work(1);
        pacer.Wait(60);
        // The next frame gets a whole period from the hitch, not three frames squeezed into none.
        Assert.InRange(Ms(clock.Now - afterHitch), 1000.0 / 60 - 0.05, 1000.0 / 60 + 0.05);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void No_rate_means_no_wait(int rate)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Read, clock.Sleep);
        long before = clock.Now;
        pacer.Wait(rate);
        Assert.Equal(0, clock.Sleeps);
        Assert.True(Ms(clock.Now - before) < 0.05);
    }
}
