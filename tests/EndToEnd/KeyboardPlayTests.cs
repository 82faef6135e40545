/*
 * Plays level one in the real program with synthetic keys, then starts the program again on the
 * same data folder to see whether the window size was kept. Progress in the first run is followed
 * through the analytics file, which WaitForFile polls. The save and the settings are read after
 * that run has exited, and a screenshot from the second run gives the size of its window. The two
 * runs share one temporary folder, so the first has to end before the second begins.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.EndToEnd;

/// <summary>The real window played with the keyboard alone, and the window's size remembered across runs.</summary>
public sealed class KeyboardPlayTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    [GameFlowFact]
    public void Level_one_is_won_with_keys_alone_and_the_window_comes_back_at_the_size_it_was_left()
    {
        // The GUID gives a new folder to this run, so a save or analytics line from an earlier run
        // cannot satisfy the checks below.
        var data = Path.Combine(Path.GetTempPath(), "windbag-keys-" + Guid.NewGuid().ToString("N"));
        var analytics = Path.Combine(data, "analytics.jsonl");
        try
        {
            using (var app = DesktopApp.Start($"--data-dir \"{data}\""))
            {
                Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
                var window = app.WindowId();
                Thread.Sleep(2000);

                // A calendar gift may be up over the menu: Escape closes it; Enter then presses the ringed PLAY.
                bool started = false;
                // The loop ends as soon as the start line appears, so no further Escape is sent
                // into a running level. At worst it takes four rounds of about 7 seconds.
                for (int attempt = 0; attempt < 4 && !started; attempt++)
                {
                    app.Key(window, "Escape");
                    Thread.Sleep(900);
                    app.KeyDown(window, "Return", "Enter");
                    app.KeyUp("Return", "Enter");
                    started = WaitForFile(analytics, "\"status\":\"start\"", TimeSpan.FromSeconds(6));
                }
                Assert.True(started, "Enter did not start the level\n" + app.Output);
                Thread.Sleep(800);

                // Hold Space to fill the meter, let go to blast; again if the first fell short.
                bool won = false;
                for (int attempt = 0; attempt < 3 && !won; attempt++)
                {
                    app.KeyDown(window, "space", "Space");
                    Thread.Sleep(1500);
                    app.KeyUp("space", "Space");
                    won = WaitForFile(analytics, "\"status\":\"complete\"", TimeSpan.FromSeconds(12));
                }
                Assert.True(won, "level 1 was not won\n" + app.Output);

                // The resize comes before Terminate, with half a second between them, because the
                // size in Settings.json is expected to be this last one.
                app.OnDisplay("xdotool", $"windowsize --sync {window} 600 900");
                Thread.Sleep(500);
                app.Terminate();
                Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
                Assert.DoesNotContain("[Error]", app.Output);
            }

            // The save is a flat JSON object whose values are all strings, so the level number is
            // parsed from text. Winning level 1 is expected to leave 2 there.
            var save = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(data, "SaveData")))!;
            Assert.Equal(2, int.Parse(save["LEVEL_PROGRESS"]));
            var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "Settings.json")))!;
            Assert.Equal((600, 900), ((int)settings["windowWidth"]!, (int)settings["windowHeight"]!));

            var shotPath = Path.Combine(data, "again.png");
            // No size is passed here, so 600 x 900 has to come from the saved settings. The screen
            // is 1024 high, which leaves room for a window of 900.
            using var again = DesktopApp.Start($"--data-dir \"{data}\" --frames 20 --screenshot \"{shotPath}\"", screen: "1280x1024x24");
            Assert.Equal(0, again.WaitForExit(Startup));
            var shot = PngImage.Read(shotPath);
            Assert.Equal((600, 900), (shot.Width, shot.Height));
        }
        finally
        {
            // A failed delete is reported rather than thrown, so it cannot hide the result of the
            // test.
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException e) { Console.Error.WriteLine($"test data folder {data} left behind: {e.Message}"); }
        }
    }

    /// <summary>
    /// Reads the whole file again about five times a second until the text turns up. A file that
    /// does not exist yet counts as "not yet", not as a failure.
    /// </summary>
    private static bool WaitForFile(string path, string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (File.Exists(path))
            {
                // FileShare.ReadWrite lets the file be read while the game still has it open for
                // writing.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }
}
