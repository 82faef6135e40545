using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Input;

namespace Tolvane.Tools.Bot;

public enum LevelOutcome { Won, Lost, OutOfBlasts, Stuck }

/// <summary>What the bot plays with: the pointer gesture, the keyboard, or a game pad.</summary>
public enum BotControls { Pointer, Keyboard, Gamepad }

/// <summary>How one level went: the outcome, the blasts spent, the frames it took and the score.</summary>
public sealed record LevelRun(int Level, LevelOutcome Outcome, int Blasts, int Frames, int Score, int StagesCleared, int Completion = 0)
{
    public override string ToString() =>
        $"level {Level}: {Outcome} after {Blasts} blast(s), {Frames} frames, score {Score}, stages cleared {StagesCleared}, completion {Completion}%";
}

/// <summary>
/// Plays a level through the pointer like a person: presses, swipes sideways until the hero faces the
/// nearest hostile still standing, drags down to full power, lets go, waits for the blast to play out,
/// and repeats until the level is won or lost or the blasts are spent. Everything it does goes
/// through the scripted pointer, so the game's own input rules decide what happens.
/// </summary>
public sealed class AutoplayBot
{
    public const int DefaultMaxBlasts = 10;

    /// <summary>Pixels the finger travels per frame at most, across and down.</summary>
    private const float SwipeStep = 24f;
    private const float ChargeStep = 40f;
    private const float AimTolerance = 1f;
    private const int FrameLimit = 60 * 150;

    private readonly GameSession _session;
    private readonly ScriptedInput _pointer;
    private int _frames;

    public AutoplayBot(GameSession session, ScriptedInput pointer)
    {
        _session = session;
        _pointer = pointer;
    }

    public int MaxBlasts { get; init; } = DefaultMaxBlasts;

    /// <summary>How far down each drag goes, as a share of a full-power drag (tests try weak blasts).</summary>
    public float Power { get; init; } = 1f;

    /// <summary>The device the bot aims and blasts with.</summary>
    public BotControls Controls { get; init; } = BotControls.Pointer;

    /// <summary>How play starts once the level is in front of the hero; by default the play command itself.</summary>
    public Action StartPlay { get; init; } = GameController.RaisePlayRequest;

    /// <summary>Whom to aim at; by default the nearest hostile still standing. Tests aim elsewhere on purpose.</summary>
    public Func<Level, Player, Enemy?>? ChooseTarget { get; init; }

    /// <summary>Called with the level each time the bot is about to take aim (tests look at the view here).</summary>
    public Action<Level>? BeforeAim { get; init; }

    /// <summary>Called after every frame the bot steps (a window session takes its pictures here).</summary>
    public Action<int>? AfterFrame { get; init; }

    private GameController Game => _session.Game;
    private GameController.GameState State => Game.State;
    private bool Decided => State is GameController.GameState.Win or GameController.GameState.Lose;

    public LevelRun Play(int level) => Play(level, () => _session.LoadLevel(level));

    /// <summary>Plays whatever level <paramref name="load"/> puts in front of the hero (a level a
    /// player made, say), reported under the number <paramref name="label"/>.</summary>
    public LevelRun Play(int label, Func<bool> load)
    {
        int level = label;
        _frames = 0;
        if (!load()) return new LevelRun(level, LevelOutcome.Stuck, 0, 0, 0, 0);
        StartPlay();
        return PlayOut(level);
    }

    /// <summary>Plays the level the game has already started (from the map, a retry), to its end.</summary>
    public LevelRun PlayStarted()
    {
        _frames = 0;
        if (!WaitUntil(() => State == GameController.GameState.Play && _session.Level is { IsDestroyed: false }, GameSession.LoadFrameLimit))
            return new LevelRun(_session.Level?.Id ?? 0, LevelOutcome.Stuck, 0, _frames, 0, 0);
        return PlayOut(_session.Level!.Id);
    }

    private LevelRun PlayOut(int level)
    {
        // A moment to look at the level, as a person would, while the characters get ready.
        Wait(36);

        int blasts = 0;
        while (!Decided && blasts < MaxBlasts && _frames < FrameLimit)
        {
            if (!WaitUntil(ReadyToAim, 60 * 8)) break;
            if (Decided) break;
            var target = Target();
            if (target is null)
            {
                // Everyone is down: the level's own check decides shortly.
                WaitUntil(() => Decided || Target() is not null || State == GameController.GameState.StageWin, 60 * 4);
                if (Target() is null && !Decided && State != GameController.GameState.StageWin) break;
                continue;
            }
            BeforeAim?.Invoke(_session.Level!);
            if (Controls == BotControls.Pointer ? AimAndBlast() : AimAndBlastWithButtons()) blasts++;
            WaitForBlastToPlayOut();
        }
        // The last blast may still decide the level.
        WaitUntil(() => Decided, 60 * 4);

        var outcome = State switch
        {
            GameController.GameState.Win => LevelOutcome.Won,
            GameController.GameState.Lose => LevelOutcome.Lost,
            _ when blasts >= MaxBlasts => LevelOutcome.OutOfBlasts,
            _ => LevelOutcome.Stuck,
        };
        var played = _session.Level;
        return new LevelRun(level, outcome, blasts, _frames, played?.LevelScore ?? 0, played?.StageIndex ?? 0,
            (int)(played?.CompletionPercentage ?? 0f));
    }

    private bool ReadyToAim() => Decided ||
        (State == GameController.GameState.Play && _session.Level?.Player is { PlayerState: Player.State.IdleFart });

    private Enemy? Target()
    {
        var level = _session.Level;
        var hero = level?.Player;
        if (level is null || hero is null) return null;
        return ChooseTarget is null ? NearestStandingHostile(level, hero) : ChooseTarget(level, hero);
    }

    /// <summary>The hostile of the level's current stage nearest the hero that has health and is not down.</summary>
    public static Enemy? NearestStandingHostile(Level level, Player hero)
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in level.Enemies)
        {
            if (e.IsDestroyed || e.EnemyTypeEnum == Enemy.EnemyType.Friend || e.Health <= 0 || e.CurrentState == Player.State.Fall) continue;
            float d = Vector3.Distance(e.Transform.Position, hero.Transform.Position);
            if (d < bestDistance) { best = e; bestDistance = d; }
        }
        return best;
    }

    /// <summary>One gesture: press, swipe until facing the target, drag down to full power, let go.
    /// False when the gesture ended without a blast (the target went down, or the level ended).</summary>
    private bool AimAndBlast()
    {
        var input = Game.inputController;
        var screen = new Vector2(_pointer.ScreenWidth, _pointer.ScreenHeight);
        float multiplier = input is { inputMultiplier: > 0 } ? input.inputMultiplier : 3f;
        float degreesPerPixel = 0.1f * ((input?.swipeRotationSpeed ?? 1500f) / 10f) * 0.017453292f;
        var start = new Vector2(screen.X * 0.5f, screen.Y * 0.7f);
        float power = Math.Clamp(Power, 0.05f, 1f);
        float fullDrag = power >= 1f ? screen.Y / multiplier + 12f : screen.Y / multiplier * power;

        var finger = start;
        _pointer.Press(finger);
        Step();
        for (int guard = 0; guard < 600; guard++)
        {
            if (Decided || !ReadyToAim()) { _pointer.Release(); Step(); return false; }
            // The charge was dropped (a pause or a screen came up): lift the finger and press again.
            if (input is { mouseDown: false }) { finger = LiftWithoutBlast(finger, start); continue; }
            var target = Target();
            if (target is null) { LiftWithoutBlast(finger, start); return false; }
            float miss = YawError(target);
            bool charged = start.Y - finger.Y >= fullDrag;
            if (charged && MathF.Abs(miss) <= AimTolerance && (input is null || input.mouseDownValue >= power - 0.01f))
            {
                _pointer.Release();
                Step();
                return true;
            }
            // Swiping right turns the hero left, so the finger goes against the turn still needed.
            float dx = Math.Clamp(-miss / degreesPerPixel, -SwipeStep, SwipeStep);
            if (finger.X + dx < 2 || finger.X + dx > screen.X - 2)
            {
                // Out of room at the screen's edge: lift the finger (no drag down yet means no blast) and start again.
                finger = LiftWithoutBlast(finger, start);
                continue;
            }
            finger = new Vector2(finger.X + dx, charged ? finger.Y : Math.Max(start.Y - fullDrag, finger.Y - ChargeStep));
            _pointer.MoveTo(finger);
            Step();
        }
        _pointer.Release();
        Step();
        return false;
    }

    /// <summary>The same shot with keys or a pad: turn until facing the target, hold the charge
    /// button until the meter reaches the power, let go. False when no blast came of it.</summary>
    private bool AimAndBlastWithButtons()
    {
        var input = Game.inputController;
        var pad = Controls == BotControls.Gamepad;
        float power = Math.Clamp(Power, 0.05f, 1f);
        bool charging = false;
        for (int guard = 0; guard < 900; guard++)
        {
            var target = Target();
            if (Decided || !ReadyToAim() || target is null)
            {
                LetGo(pad);
                Step();
                return false;
            }
            float miss = YawError(target);
            bool aimed = MathF.Abs(miss) <= AimTolerance;
            // A positive miss wants the blast turned to the right, which is what the right key gives.
            Turn(pad, aimed ? 0 : MathF.Sign(miss), MathF.Abs(miss));
            if (aimed && !charging)
            {
                charging = true;
                if (pad) _pointer.HoldPadButton(PadButton.A); else _pointer.HoldKey(Key.Space);
            }
            else if (charging && aimed && input is not null && input.mouseDownValue >= power - 0.01f)
            {
                LetGo(pad);
                Step();
                return true;
            }
            Step();
        }
        LetGo(pad);
        Step();
        return false;
    }

    private void Turn(bool pad, float direction, float degreesLeft)
    {
        if (pad)
        {
            // Full stick far off, gentler close in, so the last frames do not overshoot.
            float amount = Math.Clamp(degreesLeft / 20f, 0.3f, 1f);
            _pointer.SetPadAxis(PadAxis.LeftX, direction * amount);
            return;
        }
        if (direction > 0) _pointer.HoldKey(Key.Right); else _pointer.ReleaseKey(Key.Right);
        if (direction < 0) _pointer.HoldKey(Key.Left); else _pointer.ReleaseKey(Key.Left);
    }

    private void LetGo(bool pad)
    {
        Turn(pad, 0, 0);
        if (pad) _pointer.ReleasePadButton(PadButton.A); else _pointer.ReleaseKey(Key.Space);
    }

    /// <summary>Ends a press that has not been dragged down (so no blast) and presses again at the start.</summary>
    private Vector2 LiftWithoutBlast(Vector2 finger, Vector2 start)
    {
        // Back to the press height first, so the meter reads 0 when the finger lifts.
        _pointer.MoveTo(new Vector2(finger.X, start.Y));
        Step();
        _pointer.Release();
        Step();
        _pointer.Press(start);
        Step();
        return start;
    }

    /// <summary>Degrees the hero still has to turn (positive: to its right) to face the target.</summary>
    private float YawError(Enemy target)
    {
        var hero = _session.Level!.Player!.Transform;
        var to = target.Transform.Position - hero.Position;
        var facing = hero.Forward;
        float want = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float have = MathF.Atan2(facing.X, facing.Z) * Mathf.Rad2Deg;
        float d = want - have;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        return d;
    }

    /// <summary>Waits while the sphere flies and the level checks what it did.</summary>
    private void WaitForBlastToPlayOut()
    {
        WaitUntil(() => Decided || _session.Runtime.Scene.FindObjectOfType<FartSphere>() is null, 60 * 4);
        WaitUntil(() => Decided, (Level.WinCheckDelayMs + 300) * 60 / 1000);
        if (State == GameController.GameState.StageWin || _session.Level?.Player?.PlayerState == Player.State.Jump)
            WaitUntil(() => Decided || ReadyToAim(), 60 * 6);
    }

    private bool WaitUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void Step()
    {
        _session.Step(1);
        _frames++;
        AfterFrame?.Invoke(_frames);
    }
}
