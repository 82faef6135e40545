/*
 * Times coin writes and reads on a save store that already holds a player's profile. Run opens the
 * store in a temporary folder of its own, loads it, lets Fill write the profile, then times 2000
 * writes one by one and a million reads as a single block. The figures are printed before the
 * finally block deletes the folder, because the file's length is read from disk.
 */
using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Bench;

/// <summary>
/// Cost of the save store with a full profile (the nine fixed keys, every character and daily
/// reward): each write rewrites the whole file through a temporary file and a rename, so this is
/// the time a coin payment or a purchase holds the frame.
/// </summary>
public static class SaveBench
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "windbag-savebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SaveSystem(new FileStore(folder, new Logger(new ConsoleLogSink())), new Logger(new ConsoleLogSink()));
            store.Load();
            Fill(store);

            for (int i = 0; i < 100; i++) store.SetValue(store.COINS, i); // warm-up
            const int writes = 2000;
            // Allocated ahead of the counter below, so the array's own bytes stay out of the
            // per-write figure.
            var times = new double[writes];
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < writes; i++)
            {
                long start = Stopwatch.GetTimestamp();
                store.SetValue(store.COINS, i);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            // Counts this thread's allocations only, and the whole-number division drops any
            // fraction of a byte.
            long bytesPerWrite = (GC.GetAllocatedBytesForCurrentThread() - allocated) / writes;
            // Sorting turns positions into percentiles: index 1000 is p50, 1980 is p99 and the
            // last is the maximum.
            Array.Sort(times);

            const int reads = 1_000_000;
            long readStart = Stopwatch.GetTimestamp();
            // The printed checksum keeps the reads in use. If each read gives the last written
            // 1999, the sum is 1,999,000,000, just under int's limit of 2,147,483,647; many more
            // reads or writes would pass it.
            int sum = 0;
            for (int i = 0; i < reads; i++) sum += store.GetValue(store.COINS, 0);
            double readNs = Stopwatch.GetElapsedTime(readStart).TotalMilliseconds * 1e6 / reads;

            Console.WriteLine($"save file: {new FileInfo(store.FilePath).Length} bytes");
            Console.WriteLine($"{"operation",-22} {"mean",10} {"p50",10} {"p99",10} {"max",10}");
            Console.WriteLine($"{"SetValue (ms)",-22} {times.Average(),10:0.000} {times[writes / 2],10:0.000} {times[writes * 99 / 100],10:0.000} {times[^1],10:0.000}");
            Console.WriteLine($"{"GetValue<int> (ns)",-22} {readNs,10:0.0}");
            Console.WriteLine($"allocated per write: {bytesPerWrite} bytes (checksum {sum % 7})");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Fill(SaveSystem store)
    {
        store.SetValue(store.LEVEL_PROGRESS, 27);
        store.SetValue(store.LEVEL_REWARD_PROGRESS, 27);
        store.SetValue(store.SETTINGS_SOUNDS, true);
        store.SetValue(store.SETTINGS_HAPTICS, true);
        store.SetValue(store.SCORE, 123456);
        store.SetValue(store.COINS, 0);
        store.SetValue(store.ACTIVE_CHARACTER_ID, "astronaut");
        store.SetValue(store.HAS_SEEN_REVIEW_SCREEN_ON_LEVEL_INDEX, 5);
        store.SetValue(store.LAST_DAILY_REWARD_TIME, DateTime.UtcNow.Ticks.ToString());
        foreach (var id in new[] { "trucker", "chef", "farmer", "rocker", "astronaut", "wrestler", "pirate", "wizard", "knight", "ninja", "robot", "king" })
            store.SetValue(store.CHARACTER_PREFIX + id, true);
        // Days 1 to 4 are stored as true, 5 to 7 as false.
        for (int day = 1; day <= 7; day++) store.SetValue(store.REWARD_PREFIX + "day" + day, day < 5);
    }
}
