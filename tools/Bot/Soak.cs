using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane.Tools.Bot;

public sealed class SoakOptions
{
    /// <summary>Levels played in all.</summary>
    public int Levels { get; init; } = 30;

    /// <summary>Levels 1 to this are played in turn, over and over; each later round is held against the first.</summary>
    public int Round { get; init; } = 30;

    /// <summary>One level in this many is played through by the bot; the others get only random input.</summary>
    public int BotEvery { get; init; } = 3;

    /// <summary>Frames of random presses, drags and button clicks at the start of each level.</summary>
    public int RandomFrames { get; init; } = 90;

    public int Seed { get; init; } = 1;

    /// <summary>Written after each level when given (the long soak's figures).</summary>
    public TextWriter? Progress { get; init; }
}

/// <summary>What one level of a soak left behind, measured in the frame its level came into play.</summary>
public sealed record SoakLevel(int Index, int Level, string Outcome, int Sequences, int Tweens, int Objects, int LevelObjects, long HeapBytes, string Running);

/// <summary>
/// Plays level after level on the headless host the way a restless player would: random presses,
/// drags and clicks on whatever buttons are showing, the bot playing some levels through, the next
/// level asked for through the game's own retry and next-level flow. In the frame each level comes
/// into play it measures what is running (step sequences, tweens, scene objects) and the managed
/// heap, so a later round of the same levels can be held against the first: anything a level leaves
/// behind piles up from round to round.
/// </summary>
public sealed class Soak : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameSession _session;
    private readonly SoakOptions _options;
    private readonly Random _random;

    private Soak(HeadlessHost host, GameSession session, SoakOptions options)
    {
        _host = host;
        _session = session;
        _options = options;
        _random = new Random(options.Seed);
    }

    public List<SoakLevel> Levels { get; } = new();

    /// <summary>Every error line written during the soak. The host's own record of lines is emptied
    /// after each level, so the lines a long soak writes do not pile up in the heap it measures.</summary>
    public List<LogEntry> Errors { get; } = new();

    /// <summary>Boots the game on <paramref name="host"/> and plays the soak; null (the reason in the
    /// host's error log) when the game does not boot.</summary>
    public static Soak? Run(HeadlessHost host, SoakOptions options)
    {
        var session = GameSession.Boot(host);
        if (session is null) return null;
        var soak = new Soak(host, session, options);
        soak.Play();
        soak.Errors.AddRange(host.LogLines.Errors);
        return soak;
    }

    /// <summary>How far the mean of a round may run above the round before it: the moment a level is
    /// measured can catch a screen, a character or a hint of it a frame early or late, and the means
    /// even that out. A leak of even one thing a level grows past it within a round.</summary>
    public const double Slack = 1.0;

    /// <summary>
    /// Something left behind grows round after round; a screen or cache the game builds once, the
    /// first time it is needed, grows one round only. So a fault is two rounds in a row each coming
    /// into play with more than the round before: more step sequences or tweens on average, or more
    /// objects outside the level at most. Returned as a sentence naming the fullest level; null when
    /// nothing grew twice in a row.
    /// </summary>
    public string? FirstDifference()
    {
        var rounds = Levels.GroupBy(l => l.Index / _options.Round).Select(g => g.ToList())
            .Select(r => (First: r[0].Index + 1, Sequences: r.Average(l => l.Sequences), Tweens: r.Average(l => l.Tweens), Objects: r.Max(l => l.Objects), Levels: r))
            .ToList();
        bool Grew(int k) => rounds[k].Sequences > rounds[k - 1].Sequences + Slack || rounds[k].Tweens > rounds[k - 1].Tweens + Slack
            || rounds[k].Objects > rounds[k - 1].Objects;
        for (int k = 2; k < rounds.Count; k++)
        {
            if (!Grew(k - 1) || !Grew(k)) continue;
            var (before, round) = (rounds[k - 2], rounds[k]);
            var fullest = round.Levels.MaxBy(l => l.Sequences + l.Tweens)!;
            return $"from the round from level {before.First} to the round from level {round.First}, what levels came into play with grew twice in a row: "
                + $"{before.Sequences:0.0} → {round.Sequences:0.0} sequences and {before.Tweens:0.0} → {round.Tweens:0.0} tweens on average, "
                + $"{before.Objects} → {round.Objects} objects outside the level. Running when level {fullest.Level} (the {fullest.Index + 1}th played) "
                + $"came into play: {fullest.Running}";
        }
        return null;
    }

    /// <summary>The mean heap over the round of levels that ends with the <paramref name="throughIndex"/>th
    /// (0-based) and over the last round: single measures swing by several per cent with what the
    /// collector happens to keep, a round's mean does not.</summary>
    public (double Reference, double Last) HeapMeans(int throughIndex)
    {
        double Mean(int end) => Levels.Where(l => l.Index > end - _options.Round && l.Index <= end).Average(l => (double)l.HeapBytes);
        return (Mean(Math.Min(throughIndex, Levels.Count - 1)), Mean(Levels.Count - 1));
    }

    /// <summary>Growth of the mean heap from the round ending at <paramref name="throughIndex"/> to the last round (0.05 is 5 %).</summary>
    public double HeapGrowth(int throughIndex)
    {
        var (reference, last) = HeapMeans(throughIndex);
        return (last - reference) / reference;
    }

    /// <summary>Tears the game down, so the next game booted in this process is a fresh one.</summary>
    public void Dispose() => _session.Dispose();

    private GameController Game => _session.Game;

    private void Play()
    {
        var bot = new AutoplayBot(_session, _host.Input) { MaxBlasts = 6 };
        for (int i = 0; i < _options.Levels; i++)
        {
            int level = i % _options.Round + 1;
            if (!BringIntoPlay(level, first: i == 0))
            {
                _host.Runtime.Log.Error($"soak: level {level} did not come into play: the game is in {Game.State}, level {_session.Level?.Id.ToString() ?? "none"} is in place, "
                    + $"{Game.uiController?.OpenPopups ?? 0} pop-ups are open, time runs at {_host.Time.TimeScale}; running: {_host.Runtime.Tasks.DescribeRunning()}");
                return;
            }
            Settle();
            Errors.AddRange(_host.LogLines.Errors);
            _host.LogLines.Clear();
            var measured = Measure(i, level);
            RandomInput();
            Settle();
            string outcome = "random input";
            if (i % _options.BotEvery == 0 && Game.State == GameController.GameState.Play)
                outcome = bot.Play(level, () => true).Outcome.ToString();
            Levels.Add(measured with { Outcome = outcome });
            _options.Progress?.WriteLine($"{i + 1,5} level {level,2} {outcome,-12} sequences {measured.Sequences,3} tweens {measured.Tweens,3} objects {measured.Objects,5} + {measured.LevelObjects,4} in the level, heap {measured.HeapBytes / 1024.0 / 1024.0,7:0.00} MiB  [{measured.Running}]");
        }
    }

    /// <summary>Puts <paramref name="level"/> into play through the game's own flow: the play button
    /// for the first, and for the others the request the retry button and the end of a win make.</summary>
    private bool BringIntoPlay(int level, bool first)
    {
        var before = _session.Level;
        Game.Inventory.LevelProgress = level;
        if (first)
        {
            if (_session.Level?.Id != level && !_session.LoadLevel(level)) return false;
            Game.uiController?.OnButtonClick("play");
            return _session.StepUntil(() => Game.State == GameController.GameState.Play, 120);
        }
        _host.Input.Release();
        // The end of a win may already be loading the level after it (a request while a level
        // loads is ignored): once that one is in, ask again for the one wanted.
        for (int tries = 0; tries < 4; tries++)
        {
            if (Game.IsReplay)
            {
                // A level picked on the map is being replayed, and retry would replay it again: the
                // map's own choice of the current level ends the replay.
                Game.PlayLevel(Game.Inventory.LevelProgress);
                _session.StepUntil(() => Game.State != GameController.GameState.LoadingLevel, GameSession.LoadFrameLimit);
                before = _session.Level;
            }
            Game.Inventory.LevelProgress = level;
            Game.uiController?.OnButtonClick("retry");
            if (!_session.StepUntil(() => _session.Level is { } now && now != before && !now.IsDestroyed
                && Game.State is GameController.GameState.Play or GameController.GameState.Menu, GameSession.LoadFrameLimit)) return false;
            if (Game.State == GameController.GameState.Menu)
            {
                // Left in the menu (a pop-up open over it, or the pause screen's way home): play from there.
                Settle();
                Game.uiController?.OnButtonClick("play");
                if (!_session.StepUntil(() => Game.State == GameController.GameState.Play, 120)) return false;
            }
            if (_session.Level!.Id == level) return true;
            before = _session.Level;
        }
        return false;
    }

    /// <summary>Frames left to the level with no input: before it is measured, what the level before
    /// set going (its win screens, a pose, a cheer) has had time to end; before the bot plays, what
    /// the random clicks opened has closed.</summary>
    public const int SettleFrames = 150;

    /// <summary>Closes the pop-ups random clicks opened (the back key, as a player would), then lets
    /// the new level run a moment untouched.</summary>
    private void Settle()
    {
        // A pause a click opened (the pause button) is let go first, as the player would.
        if (Game.IsPaused) Game.Resume();
        // A full-screen ad (an interstitial between levels, or a video a click asked for) holds the
        // game's time: wait out its countdown and close it, as a player would.
        for (int f = 0; f < 600 && (Game.adMediator?.Sdk as TestAdProvider)?.Showing is not null; f++)
        {
            (Game.adMediator!.Sdk as TestAdProvider)!.PressClose();
            _session.Step();
        }
        for (int f = 0; f < 10 && _host.Runtime.Scene.FindObjectOfType<RatingDialog>() is { IsOpen: true } dialog; f++)
        {
            dialog.Dismiss();
            _session.Step(30);
        }
        for (int i = 0; i < 10 && Game.uiController is { OpenPopups: > 0 }; i++)
        {
            _host.Input.TapKey(Key.Escape);
            _session.StepUntil(() => Game.uiController is { OpenPopups: 0 }, 60);
            _session.Step(30);   // a pop-up takes presses again once its shrink has finished
        }
        _session.Step(SettleFrames);
    }

    private SoakLevel Measure(int index, int level)
    {
        var runtime = _host.Runtime;
        GC.Collect();
        GC.WaitForPendingFinalizers();   // runtimes and physics worlds of levels gone free their memory here
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        int inLevel = _session.Level is { } l ? Count([l.Transform]) : 0;
        return new SoakLevel(index, level, "", runtime.Tasks.RunningSequences, runtime.Tweens.ActiveCount,
            Count(runtime.Scene.Roots) - inLevel, inLevel, heap, runtime.Tasks.DescribeRunning());
    }

    private static int Count(IEnumerable<Transform> roots)
    {
        int n = 0;
        var stack = new Stack<Transform>(roots);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            foreach (var child in t.Children) stack.Push(child);
        }
        return n;
    }

    /// <summary>Presses, drags and clicks at random, now and then on a button that is showing.</summary>
    private void RandomInput()
    {
        var input = _host.Input;
        var size = new Vector2(input.ScreenWidth, input.ScreenHeight);
        int frame = 0;
        while (frame < _options.RandomFrames)
        {
            int pick = _random.Next(10);
            if (pick < 4)
            {
                // A drag across the field: press, a few moves, let go (a blast, if it pulled down).
                var at = new Vector2(Next(0.1f, 0.9f) * size.X, Next(0.25f, 0.75f) * size.Y);
                input.Press(at);
                for (int i = 0, moves = _random.Next(2, 12); i < moves; i++, frame++)
                {
                    at += new Vector2(Next(-30, 30), Next(-60, 20));
                    input.MoveTo(Vector2.Clamp(at, Vector2.Zero, size));
                    _session.Step();
                }
                input.Release();
            }
            else if (pick < 6)
            {
                input.Click(new Vector2(Next(0, 1) * size.X, Next(0, 1) * size.Y));
            }
            else if (pick < 8 && ShowingButtons() is { Count: > 0 } buttons)
            {
                var button = buttons[_random.Next(buttons.Count)];
                var centre = button.ScreenRect.Center;
                input.Press(centre);
                _session.Step();
                frame++;
                input.Release();
            }
            _session.Step();
            frame++;
        }
        input.Release();
        _session.Step();
    }

    private List<UIRect> ShowingButtons() => _host.Runtime.Scene.FindObjectsOfType<UIPushButton>()
        .Where(b => b.IsActiveAndEnabled && b.Interactable && b.GetComponent<UIRect>() is { ScreenRect.Width: > 0 })
        .Select(b => b.GetComponent<UIRect>()!)
        .ToList();

    private float Next(float from, float to) => from + (float)_random.NextDouble() * (to - from);
}
