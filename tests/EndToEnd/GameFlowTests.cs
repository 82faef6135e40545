using System.Diagnostics;
using System.Text.Json;

namespace Tolvane.EndToEnd;

/// <summary>
/// Needs the virtual screen tools and the first level's content: skipped, with the reason, until
/// both are there.
/// </summary>
public sealed class GameFlowFactAttribute : FactAttribute
{
    public static string LevelOnePath => Path.Combine(AppContext.BaseDirectory, "content", "Levels", "World-1", "Level1.prefab.json");

    public GameFlowFactAttribute()
    {
        var missing = new[] { "xvfb-run", "xdotool", "import" }.Where(tool => Tools.Find(tool) is null).ToArray();
        if (missing.Length > 0)
            Skip = $"needs {string.Join(", ", missing)} on the PATH (apt-get install xvfb xauth libgl1-mesa-dri xdotool imagemagick)";
        else if (!File.Exists(LevelOnePath))
            Skip = $"the first level is not in the content yet ({LevelOnePath}): the game cannot be played through";
    }
}

/// <summary>
/// A whole first session as a player has it, in the real window with real input: the daily calendar,
/// settings and the shop are opened from their buttons and closed with Escape, play, one charged
/// blast wins level 1, the win screen shows its stars and pays the coins, continue; level 2 is paused
/// and resumed, and from the pause screen the map replays level 1 and opens again after it. The save
/// file holds the progress, untouched by the replay, and the stars.
/// Screenshots of every screen are kept with the test artefacts.
/// </summary>
public sealed class GameFlowTests
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    // Reference units of the canvas (1080 × 1920, origin bottom-left) to window pixels (origin top-left).
    private static (int X, int Y) At(float refX, float refY) => ((int)(refX * Width / 1080f), (int)(Height - refY * Height / 1920f));

    private static readonly (int X, int Y) ScreenEdge = (6, Height / 2);
    private static readonly (int X, int Y) PlayButton = At(600, 300);   // right of its caption
    private static readonly (int X, int Y) SettingsButton = At(974, 1810);
    private static readonly (int X, int Y) ShopButton = At(111, 1655);
    private static readonly (int X, int Y) DailyButton = At(969, 1635);
    private static readonly (int X, int Y) WinContinue = At(540, 288);
    private static readonly (int X, int Y) RewardContinue = At(810, 400);   // right of the caption

    // The menu's PLAY button: bright green on the menu, dark under the dimmer of the calendar, gone
    // under settings and the shop (they hide the menu). The level's scenery never reaches it.
    private static bool MenuShown(PngImage img) => Green(img.Pixel(PlayButton.X, PlayButton.Y));
    private static bool PopupOpen(PngImage img) => !MenuShown(img);
    private static bool Loading(PngImage img) { var p = img.Pixel(ScreenEdge.X, ScreenEdge.Y); return p.B > 200 && p.R < 140 && p.G < 110; }
    private static bool Green((byte R, byte G, byte B) p) => p.G > 160 && p.R < 150 && p.B < 120;
    private static bool Blue((byte R, byte G, byte B) p) => p.B > 200 && p.R < 120 && p.G > 120;
    private static bool Purple((byte R, byte G, byte B) p) => p.B > 200 && p.R > 120 && p.G < 150;
    private static readonly (int X, int Y) WinAdOffer = At(700, 778);
    private static readonly (int X, int Y) WinMiddleStar = At(540, 1613);
    private static readonly (int X, int Y) PauseLevels = At(540, 680);
    private static readonly (int X, int Y) MapHeader = At(540, 1850);
    private static readonly (int X, int Y) MapLevelOne = At(184, 1506);
    private static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 110;
    private static readonly (int X, int Y) ShopBalanceCoin = At(164, 1608);

    // The lose panel: its red header and orange retry button, and the red line of the reason between.
    private static readonly (int X, int Y) LoseHeader = At(540, 1360);
    private static readonly (int X, int Y) LoseRetry = At(800, 540);   // right of its caption
    private static bool LoseShown(PngImage img)
    {
        var h = img.Pixel(LoseHeader.X, LoseHeader.Y);
        var r = img.Pixel(LoseRetry.X, LoseRetry.Y);
        return h.R > 200 && h.G < 140 && h.B < 140 && r.R > 200 && r.G > 110 && r.G < 200 && r.B < 90;
    }

    /// <summary>Reddish pixels in the row of the lose screen's reason: the reason is written there.</summary>
    private static int ReasonInk(PngImage img)
    {
        var (_, top) = At(0, 810);
        var (_, bottom) = At(0, 740);
        int ink = 0;
        for (int y = top; y <= bottom; y++)
            for (int x = Width / 8; x < Width * 7 / 8; x++)
            {
                var p = img.Pixel(x, y);
                if (p.R > 180 && p.G < 110 && p.B < 130) ink++;
            }
        return ink;
    }

    private sealed class Session(DesktopApp app, string window)
    {
        public DesktopApp App { get; } = app;

        public PngImage Shot(string name)
        {
            var path = Path.Combine(DesktopApp.ArtifactsFolder, $"gameflow-{name}.png");
            App.OnDisplay("import", $"-window {window} png24:\"{path}\"");
            return PngImage.Read(path);
        }

        /// <summary>Grabs the screen until the test holds; the last picture is kept under the name given.</summary>
        public PngImage WaitFor(string name, Func<PngImage, bool> test, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                var image = Shot(name);
                if (test(image)) return image;
                if (watch.Elapsed > timeout)
                    throw new Xunit.Sdk.XunitException($"the {name} screen did not appear within {timeout.TotalSeconds} s (last picture gameflow-{name}.png)\n{App.Output}");
                Thread.Sleep(250);
            }
        }

        public void Click((int X, int Y) at) => App.Click(window, at.X, at.Y);

        public void Key(string key) => App.Key(window, key);

        /// <summary>Escape closes the open pop-up; it takes presses until its shrink has finished.</summary>
        public void CloseWithEscape(Func<PngImage, bool> closed)
        {
            Key("Escape");
            WaitFor("menu", closed, TimeSpan.FromSeconds(30));
            Thread.Sleep(700);
        }

        /// <summary>Press in the open play field, drag down to charge the meter, hold a moment, let go.</summary>
        public void ChargeAndRelease()
        {
            var steps = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove --window {window} {Width / 2} {520 + i * 20} sleep 0.05"));
            App.PointerDown(window, Width / 2, 520);
            App.OnDisplay("xdotool", $"{steps} sleep 0.3");
            App.PointerUp();
        }
    }

    [GameFlowFact]
    public void The_first_frame_after_the_loading_screen_is_the_menu_and_what_was_readied_ahead_of_it_went_without_a_word()
    {
        var shot = Path.Combine(DesktopApp.ArtifactsFolder, "game-frame-1.png");
        File.Delete(shot);
        using var app = DesktopApp.Start($"--frames 2 --screenshot \"{shot}\" --screenshot-frame 1");

        Assert.Equal(0, app.WaitForExit(Startup));
        Assert.True(app.HasLine("loading screen drawn") && app.HasLine("first frame drawn"), app.Output);
        Assert.DoesNotContain("[Error]", app.Output);
        Assert.DoesNotContain("before the first frame failed", app.Output);
        Assert.DoesNotContain("ahead of its boot failed", app.Output);
        // The warm-up scene drawn out of sight while the loading screen showed never reaches the screen.
        var first = PngImage.Read(shot);
        Assert.False(Loading(first));
        Assert.True(MenuShown(first), $"play button pixel {first.Pixel(PlayButton.X, PlayButton.Y)}");
    }

    [GameFlowFact]
    public void A_new_player_wins_level_one_with_a_blast_and_the_save_holds_the_progress_and_the_coins()
    {
        using var app = DesktopApp.Start("");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
        var window = app.OnDisplay("xdotool", "search --sync --name \"Windbag Heroes\"").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var s = new Session(app, window);
        var wait = TimeSpan.FromSeconds(30);

        // The menu, and over it the calendar when a gift is due; Escape closes the calendar unclaimed.
        s.WaitFor("menu", img => !Loading(img), wait);
        Thread.Sleep(700);
        Func<PngImage, bool> menu = MenuShown;
        if (PopupOpen(s.Shot("menu"))) s.CloseWithEscape(menu);
        s.WaitFor("menu", menu, wait);

        s.Click(DailyButton);
        s.WaitFor("daily", img => PopupOpen(img), wait);
        s.CloseWithEscape(menu);

        s.Click(SettingsButton);
        s.WaitFor("settings", img => PopupOpen(img), wait);
        s.CloseWithEscape(menu);

        s.Click(ShopButton);
        // The shop shows the balance itself: its coin sits over the panel, top left of the preview.
        s.WaitFor("shop", img => PopupOpen(img) && Gold(img.Pixel(ShopBalanceCoin.X, ShopBalanceCoin.Y)), wait);
        s.CloseWithEscape(menu);

        s.Click(PlayButton);
        Assert.True(WaitForAnalytics(app.DataFolder, "\"status\":\"start\"", wait), "play did not start a level\n" + app.Output);
        Thread.Sleep(800);
        s.Shot("play");

        // One charged blast should clear level 1; give it up to three tries before calling it lost.
        PngImage? win = null;
        for (int attempt = 0; attempt < 3 && win is null; attempt++)
        {
            s.ChargeAndRelease();
            // The win screen is done once the plain reward is paid: the continue button under the doubled offer.
            try { win = s.WaitFor("win", img => Green(img.Pixel(WinContinue.X, WinContinue.Y)) && Purple(img.Pixel(WinAdOffer.X, WinAdOffer.Y)), TimeSpan.FromSeconds(15)); }
            catch (Xunit.Sdk.XunitException) when (attempt < 2) { /* not won yet: blast again */ }
        }
        Assert.NotNull(win);
        Assert.True(Gold(win!.Pixel(WinMiddleStar.X, WinMiddleStar.Y)), "no star on the win screen (gameflow-win.png)");

        s.Click(WinContinue);
        // The first win starts the first hero's level span: its screen counts to 10 % and offers continue.
        s.WaitFor("level-reward", img => Blue(img.Pixel(RewardContinue.X, RewardContinue.Y)), wait);
        s.Click(RewardContinue);
        Thread.Sleep(2500);

        // Level 2 is in play: Escape pauses it, Escape again goes on with it.
        s.Key("Escape");
        s.WaitFor("pause", img => Purple(img.Pixel(PauseLevels.X, PauseLevels.Y)), wait);
        Thread.Sleep(500);
        s.Key("Escape");
        s.WaitFor("resumed", img => !Purple(img.Pixel(PauseLevels.X, PauseLevels.Y)), wait);

        // From the pause screen to the map, and level 1 played again from it.
        s.Key("Escape");
        s.WaitFor("pause", img => Purple(img.Pixel(PauseLevels.X, PauseLevels.Y)), wait);
        Thread.Sleep(500);
        s.Click(PauseLevels);
        s.WaitFor("map", img => Purple(img.Pixel(MapHeader.X, MapHeader.Y)), wait);
        Thread.Sleep(700);
        s.Shot("map");
        s.Click(MapLevelOne);
        Thread.Sleep(2500);
        PngImage? replay = null;
        for (int attempt = 0; attempt < 3 && replay is null; attempt++)
        {
            s.ChargeAndRelease();
            try { replay = s.WaitFor("replay-win", img => Green(img.Pixel(WinContinue.X, WinContinue.Y)) && Gold(img.Pixel(WinMiddleStar.X, WinMiddleStar.Y)), TimeSpan.FromSeconds(15)); }
            catch (Xunit.Sdk.XunitException) when (attempt < 2) { /* not won yet: blast again */ }
        }
        Assert.NotNull(replay);
        Thread.Sleep(1000);
        s.Click(WinContinue);
        s.WaitFor("map-after-replay", img => Purple(img.Pixel(MapHeader.X, MapHeader.Y)), wait);
        Thread.Sleep(700);
        s.Shot("map-after-replay");

        app.Terminate();
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));

        var save = ReadSave(app.DataFolder);
        Assert.Equal(2, int.Parse(save["LEVEL_PROGRESS"])); // the replay of level 1 did not move it
        Assert.Equal(2, int.Parse(save["LEVEL_REWARD_PROGRESS"]));
        Assert.InRange(int.Parse(save["LEVEL_STARS_1"]), 1, 3);
        int paid = LevelCompletePayments(app.DataFolder);
        Assert.Equal(ExpectedCoinReward(levelNumber: 2), paid);
        Assert.Equal(paid, int.Parse(save["COINS"]));
        Assert.DoesNotContain("[Error] template Prefabs/UI", app.Output);
    }

    [GameFlowFact]
    public void A_player_who_leaves_the_zombie_alone_is_struck_and_the_lose_screen_says_why()
    {
        // Level 8, as a returning player has it: the zombie walks up and strikes if nobody blasts it.
        using var app = DesktopApp.Start("", save: "{\"LEVEL_PROGRESS\":\"8\",\"LAST_DAILY_REWARD_TIME\":\"\\\"" + DateTime.UtcNow.Ticks + "\\\"\"}");
        Assert.True(app.WaitForLine("first frame drawn", Startup), app.Output);
        var s = new Session(app, app.WindowId());
        s.WaitFor("lose-menu", MenuShown, TimeSpan.FromSeconds(30));
        Thread.Sleep(700);
        s.Click(PlayButton);

        var lose = s.WaitFor("lose", LoseShown, TimeSpan.FromSeconds(90));
        Thread.Sleep(600);                                   // the pop-up has grown
        lose = s.Shot("lose");
        Assert.True(ReasonInk(lose) > 150, $"the lose screen shows no reason under its title (gameflow-lose.png)\n{app.Output}");

        s.Key("Escape");                                     // back on the lose screen tries again
        s.WaitFor("lose-retried", img => !LoseShown(img), TimeSpan.FromSeconds(30));
        var watch = Stopwatch.StartNew();
        while (StartsLogged(app.DataFolder) < 2 && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(250);
        Assert.True(StartsLogged(app.DataFolder) >= 2, "Escape on the lose screen did not start the level again\n" + app.Output);
        app.Terminate();
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    private static int StartsLogged(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "analytics.jsonl");
        if (!File.Exists(path)) return 0;
        return ReadShared(path).Split('\n').Count(l => l.Contains("\"status\":\"start\"", StringComparison.Ordinal));
    }

    private static bool WaitForAnalytics(string dataFolder, string text, TimeSpan timeout)
    {
        var path = Path.Combine(dataFolder, "analytics.jsonl");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (File.Exists(path) && ReadShared(path).Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static Dictionary<string, string> ReadSave(string dataFolder)
    {
        var json = File.ReadAllText(Path.Combine(dataFolder, "SaveData"));
        return JsonSerializer.Deserialize<Dictionary<string, string>>(json)
            ?? throw new InvalidDataException("the save file is not a JSON object of strings");
    }

    /// <summary>Coins the analytics log says the win screen paid (plain and advertisement rewards).</summary>
    private static int LevelCompletePayments(string dataFolder)
    {
        int sum = 0;
        foreach (var line in File.ReadLines(Path.Combine(dataFolder, "analytics.jsonl")))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("event").GetString() != "resource" || e.GetProperty("flow").GetString() != "source") continue;
            if (e.GetProperty("itemId").GetString() is "LevelComplete" or "LevelComplete_RV_Coins_X2") sum += (int)e.GetProperty("amount").GetDouble();
        }
        return sum;
    }

    /// <summary>The economy's reward for a level number, from the shipped economy record.</summary>
    private static int ExpectedCoinReward(int levelNumber)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Data", "EconomyConfig.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var economy = new EconomyConfig(root.GetProperty("coinsPerLevel").GetSingle(), root.GetProperty("coinLevelMultiplier").GetSingle(), "coins");
        return economy.GetCoinReward(levelNumber);
    }
}
