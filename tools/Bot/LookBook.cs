using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Input;

namespace Tolvane.Tools.Bot;

/// <summary>
/// The look book: the same fixed shots every time, taken in the game window, so a change of look can
/// be laid side by side with the one before. The menu, the shop, the first and last level of each
/// world as the player first sees it and with a full blast in flight, and the win screen. The game
/// runs on a fresh data folder, so every run starts from the same save.
/// </summary>
public static class LookBook
{
    /// <summary>The levels shot: the first and last of each world.</summary>
    public static readonly int[] Levels = { 1, 10, 11, 20, 21, 30 };

    /// <summary>Frames after the blast leaves the hero when its "mid-blast" shot is taken.</summary>
    private const int FramesIntoBlast = 14;

    public static int Run(string folder, int scale)
    {
        Directory.CreateDirectory(folder);
        var input = new ScriptedInput(540, 960);
        string? pendingShot = null;
        int written = 0;
        var go = new SemaphoreSlim(0);
        var done = new SemaphoreSlim(0);
        Thread? director = null;
        bool finished = false;
        int failures = 0;

        void Step(int frames)
        {
            for (int i = 0; i < frames && !finished; i++)
            {
                go.Release();
                done.Wait();
            }
        }

        void Shoot(GameSession session, string name)
        {
            pendingShot = Path.Combine(folder, name + ".png");
            session.Step(1);
        }

        var dataFolder = Path.Combine(Path.GetTempPath(), "windbag-lookbook-" + Environment.ProcessId);
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        var host = new WindowHost(new WindowOptions
        {
            DataFolder = dataFolder,
            AfterFrame = runtime =>
            {
                if (pendingShot is { } path)
                {
                    if (ScreenCapture.SaveShownFrame(path, runtime.Log, scale)) written++; else failures++;
                    pendingShot = null;
                }
                if (director is null)
                {
                    director = new Thread(() =>
                    {
                        try
                        {
                            using var session = GameSession.Boot(runtime, Step);
                            if (session is null) { failures++; Console.Error.WriteLine("look book: the game did not reach the menu"); }
                            else failures += Direct(session, input, Shoot);
                        }
                        catch (Exception e)
                        {
                            failures++;
                            Console.Error.WriteLine($"look book: stopped on an error: {e}");
                        }
                        finished = true;
                        go.Release();
                    }) { IsBackground = true };
                    director.Start();
                }
                else done.Release();
                if (!finished) go.Wait();
                else runtime.Quit();
            },
        });
        // The director boots the game itself, on the first frame.
        int code = host.Run(runtime => runtime.InputSource = input);
        Console.WriteLine($"look book: {written} shot(s) in {folder}" + (failures > 0 ? $", {failures} problem(s)" : ""));
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"look book: could not remove {dataFolder}: {e.Message}"); }
        return code != 0 ? code : failures > 0 ? 1 : 0;
    }

    /// <summary>Walks the game through the shots; returns how many could not be taken.</summary>
    private static int Direct(GameSession session, ScriptedInput input, Action<GameSession, string> shoot)
    {
        int failures = 0;
        // A first start may greet the player with the daily gift: close it to see the menu itself.
        if (!session.StepUntil(() => { CloseAllPopups(session, input); return SlotShown(session, UIController.Menu) && !SlotShown(session, UIController.Loading); }, 60 * 10))
        {
            failures++;
            Console.Error.WriteLine("look book: the menu did not show");
        }
        session.Step(30);
        shoot(session, "menu");

        session.Game.uiController?.OnButtonClick("shop");
        session.Step(45);
        shoot(session, "shop");
        CloseAllPopups(session, input);
        session.Step(20);

        foreach (int level in Levels)
        {
            session.Game.Inventory.LevelProgress = level;
            string name = "level" + level.ToString("D2", CultureInfo.InvariantCulture);
            bool startShot = false;
            int sphereFrames = -1;
            bool blastShot = false;
            var bot = new AutoplayBot(session, input)
            {
                MaxBlasts = 1,
                BeforeAim = _ =>
                {
                    if (startShot) return;
                    startShot = true;
                    shoot(session, name + "-start");
                },
                AfterFrame = _ =>
                {
                    if (blastShot) return;
                    bool flying = session.Runtime.Scene.FindObjectOfType<FartSphere>() is not null;
                    if (flying) sphereFrames++;
                    if (sphereFrames == FramesIntoBlast) { blastShot = true; shoot(session, name + "-blast"); }
                },
            };
            var run = bot.Play(level);
            Console.WriteLine($"look book: {run}");
            if (!startShot) { failures++; Console.Error.WriteLine($"look book: level {level} never came to aim; no start shot"); }
            if (!blastShot) { failures++; Console.Error.WriteLine($"look book: no blast flew on level {level}; no blast shot"); }
        }

        // Level 1 again, played to its win: the win screen once its count-up has settled.
        session.Game.Inventory.LevelProgress = 1;
        var winner = new AutoplayBot(session, input).Play(1);
        Console.WriteLine($"look book: {winner}");
        if (!session.StepUntil(() => SlotShown(session, UIController.Win), 60 * 8)) { failures++; Console.Error.WriteLine("look book: the win screen did not show"); }
        else
        {
            session.Step(150);
            shoot(session, "win");
        }
        return failures;
    }

    private static bool SlotShown(GameSession session, int slot) =>
        session.Game.uiController?.screens[slot] is { ActiveInHierarchy: true };

    private static void CloseAllPopups(GameSession session, ScriptedInput input)
    {
        for (int i = 0; i < 5 && session.Game.uiController is { OpenPopups: > 0 }; i++)
        {
            input.TapKey(Key.Escape);
            session.Step(30);
        }
    }
}
