using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Tools.SaveTorture;

/// <summary>
/// Kills a saving process at random moments and reads what it left: the save must always read
/// (never put aside as unreadable) and hold at least the last value the writer was told was saved.
/// </summary>
internal static class KillRun
{
    public static int Run(int rounds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "windbag-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(9);
        int unreadable = 0, lost = 0, killedMidRun = 0;
        long acknowledgedWrites = 0;
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                var (lastAck, acks) = KillOne(folder, random.Next(2, 40));
                acknowledgedWrites += acks;
                if (acks > 0) killedMidRun++;
                var log = new MemoryLogSink();
                var store = new SaveSystem(new FileStore(folder, new Logger(log)), new Logger(log));
                store.Load();
                bool readable = !log.Errors.Any();
                if (!readable)
                {
                    unreadable++;
                    Console.Error.WriteLine($"round {round}: the save did not read: {string.Join(" / ", log.Errors.Select(e => e.Message))}");
                    foreach (var aside in Directory.GetFiles(folder, "SaveData.unreadable*")) File.Delete(aside);
                }
                int coins = store.GetValue(store.COINS, -1);
                if (readable && coins < lastAck)
                {
                    lost++;
                    Console.Error.WriteLine($"round {round}: saved {lastAck} was acknowledged, the file holds {coins}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"kill -9 during saves: {rounds} rounds ({killedMidRun} killed after at least one acknowledged save), {acknowledgedWrites} acknowledged saves");
        Console.WriteLine($"unreadable saves: {unreadable}");
        Console.WriteLine($"lost acknowledged saves: {lost}");
        return unreadable == 0 && lost == 0 ? 0 : 1;
    }

    /// <summary>Starts a writer, lets it save a while, kills it; the highest value it called saved, and how many.</summary>
    private static (int lastAck, int acks) KillOne(string folder, int milliseconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, $"writer \"{folder}\"")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var writer = Process.Start(start)!;
        int lastAck = -1, acks = 0;
        var reading = Task.Run(() =>
        {
            string? line;
            while ((line = writer.StandardOutput.ReadLine()) is not null)
            {
                if (!line.StartsWith("ack ", StringComparison.Ordinal) || !int.TryParse(line.AsSpan(4), out var n)) continue;
                Volatile.Write(ref lastAck, n);
                Interlocked.Increment(ref acks);
            }
        });
        // Wait for the first save, then a random stretch, so kills fall inside the rename, the flush
        // and the write of the temporary file alike.
        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref acks) == 0 && !writer.HasExited && clock.ElapsedMilliseconds < 10_000) Thread.Sleep(1);
        Thread.Sleep(milliseconds);
        // What was acknowledged before the kill is what must survive it.
        int acknowledged = Volatile.Read(ref lastAck);
        int count = Volatile.Read(ref acks);
        writer.Kill();   // SIGKILL on Linux: no handler, no flush, no finally
        writer.WaitForExit();
        reading.Wait();
        return (acknowledged, count);
    }

    /// <summary>The writer: a full profile whose coin count goes up by one per save, reporting each save that returned.</summary>
    public static int Writer(string folder)
    {
        var log = new Logger(new ConsoleLogSink());
        var store = new SaveSystem(new FileStore(folder, log), log);
        store.Load();
        int coins = Math.Max(0, store.GetValue(store.COINS, 0));
        foreach (var id in new[] { "chef", "pirate", "ninja", "robot", "king", "wizard" }) store.SetValue(store.CHARACTER_PREFIX + id, true);
        var output = Console.Out;
        while (true)
        {
            coins++;
            store.SetValue(store.COINS, coins);
            if (!store.LastWriteSucceeded) return 3;
            output.WriteLine($"ack {coins}");
            output.Flush();
        }
    }
}
