using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Input;

namespace Tolvane.Tools.Bot;

/// <summary>
/// Opens the game window and lets the bot play one level in it, saving a picture of the main
/// camera every so many frames: for looking at a level's layout and at what the blasts do to it.
/// The bot runs on its own thread in lock step with the window's frames: the window waits after each
/// frame until the bot asks for the next one, so game state is never touched by two threads at once.
/// </summary>
public static class LevelLook
{
    private const int LingerFrames = 300;

    public static int Run(int level, string folder, int every, int maxFrames)
    {
        Directory.CreateDirectory(folder);
        var pointer = new ScriptedInput(540, 960);
        var go = new SemaphoreSlim(0);
        var done = new SemaphoreSlim(0);
        Thread? player = null;
        bool finished = false;

        void Step(int frames)
        {
            for (int i = 0; i < frames && !finished; i++)
            {
                go.Release();
                done.Wait();
            }
        }

        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = maxFrames,
            DataFolder = Path.Combine(Path.GetTempPath(), "windbag-look-" + Environment.ProcessId),
            AfterFrame = runtime =>
            {
                int frame = runtime.Time.FrameCount;
                if (every > 0 && frame % every == 0) ScreenCapture.SaveShownFrame(Path.Combine(folder, $"frame{frame.ToString("D5", CultureInfo.InvariantCulture)}.png"), runtime.Log, 2);
                if (player is null)
                {
                    player = new Thread(() =>
                    {
                        using var session = GameSession.Boot(runtime, Step);
                        if (session is not null)
                        {
                            Console.WriteLine(new AutoplayBot(session, pointer).Play(level));
                            session.Step(LingerFrames); // the win or loss plays out before the window goes blank
                        }
                        finished = true;
                        go.Release();
                    }) { IsBackground = true };
                    player.Start();
                }
                else done.Release();
                if (!finished) go.Wait();
            },
        });
        // The bot's session boots the game on the first frame; booting here too would stack a second
        // main scene, whose loading screen never goes away, over the one being played.
        return host.Run(runtime => runtime.InputSource = pointer);
    }
}
