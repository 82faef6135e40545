using Tolvane.Editor;
using Tolvane.Engine;

namespace Tolvane.Tools.Bot;

/// <summary>
/// Proves a level can be won by playing it with the autoplay bot on a headless host with the
/// deterministic solver, so the answer is the same every time: first as the bot plays the shipped
/// levels, then, if that fails, with a softer blast and with the farthest hostile first. The fewest
/// blasts of a winning try become the level's par. A level no try wins is reported with the reason
/// the tries had in common (a friend knocked out, the hero struck, a hostile left standing, nothing
/// to aim at). Each try boots a game of its own, and the game's controller is one per process: verify
/// where no game is running (the editor's own process, a test before its game starts).
/// </summary>
public sealed class BotLevelVerifier : ILevelVerifier
{
    /// <summary>A label for the level in the bot's reports: it has no number among the shipped ones.</summary>
    public const int CustomLevelLabel = 1;

    private sealed record Try(string Name, float Power, bool FarthestFirst);

    private static readonly Try[] Tries =
    {
        new("full blasts at the nearest hostile", 1f, false),
        new("softer blasts at the nearest hostile", 0.6f, false),
        new("full blasts at the farthest hostile first", 1f, true),
    };

    public LevelVerification Verify(string levelText, string name, Action<float>? progress, CancellationToken cancel)
    {
        int frames = 0;
        var outcomes = new List<(Try attempt, LevelRun run, Level.LoseCause cause)>();
        LevelRun? best = null;
        float bestCompletion = 0;
        for (int i = 0; i < Tries.Length; i++)
        {
            if (cancel.IsCancellationRequested) return LevelVerification.Cancelled(frames);
            var attempt = Tries[i];
            var (run, cause, completion, problem) = PlayOnce(levelText, name, attempt, i, progress, cancel);
            if (problem is not null) return new LevelVerification(false, 0, 0, frames, i + 1, problem);
            if (run is null) return LevelVerification.Cancelled(frames);
            frames += run.Frames;
            outcomes.Add((attempt, run, cause));
            if (run.Outcome == LevelOutcome.Won && (best is null || run.Blasts < best.Blasts))
            {
                best = run;
                bestCompletion = completion;
            }
            if (best is not null) break;   // the first winning way is the par a player can match
        }
        progress?.Invoke(1f);
        if (best is not null)
            return new LevelVerification(true, best.Blasts, bestCompletion, frames, outcomes.Count, $"won in {best.Blasts} blast(s)");
        return new LevelVerification(false, 0, 0, frames, outcomes.Count, "not won in " + outcomes.Count + " tries: " + Why(outcomes));
    }

    private static string Why(List<(Try attempt, LevelRun run, Level.LoseCause cause)> outcomes)
    {
        if (outcomes.All(o => o.cause == Level.LoseCause.FriendKnockedOut)) return "a friend is knocked out every time";
        if (outcomes.All(o => o.cause == Level.LoseCause.HeroStruck)) return "the hero is struck every time";
        if (outcomes.All(o => o.run.Outcome == LevelOutcome.OutOfBlasts)) return $"a hostile is still standing after {AutoplayBot.DefaultMaxBlasts} blasts (out of reach?)";
        if (outcomes.All(o => o.run.Outcome == LevelOutcome.Stuck && o.run.Blasts == 0)) return "the hero has nothing in view to aim at";
        return string.Join("; ", outcomes.Select(o => $"{o.attempt.Name}: {Describe(o.run, o.cause)}"));
    }

    private static string Describe(LevelRun run, Level.LoseCause cause) => run.Outcome switch
    {
        LevelOutcome.Lost when cause == Level.LoseCause.FriendKnockedOut => "a friend was knocked out",
        LevelOutcome.Lost when cause == Level.LoseCause.HeroStruck => "the hero was struck",
        LevelOutcome.Lost => "lost",
        LevelOutcome.OutOfBlasts => "a hostile was left standing",
        _ => "play stopped with nothing to aim at",
    };

    private static (LevelRun? run, Level.LoseCause cause, float completion, string? problem) PlayOnce(
        string levelText, string name, Try attempt, int index, Action<float>? progress, CancellationToken cancel)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DeterministicPhysics = true });
        using var session = GameSession.Boot(host);
        if (session is null) return (null, default, 0, "the game could not start: " + string.Join(" | ", host.LogLines.Errors.Select(e => e.Message)));
        var template = host.Runtime.Content.ParseTemplate(levelText, "Custom/" + name, out var error);
        if (template is null) return (null, default, 0, "the level cannot be read: " + error);
        // A share of the bar per try; within a try, frames against the most a try may take.
        const float FramesPerTry = 60 * 150;
        var bot = new AutoplayBot(session, host.Input)
        {
            Power = attempt.Power,
            ChooseTarget = attempt.FarthestFirst ? FarthestStandingHostile : null,
            AfterFrame = frame =>
            {
                cancel.ThrowIfCancellationRequested();
                if (frame % 30 == 0) progress?.Invoke((index + Math.Min(1f, frame / FramesPerTry)) / Tries.Length);
            },
        };
        try
        {
            var run = bot.Play(CustomLevelLabel, () => session.LoadTemplate(template, CustomLevelLabel));
            var level = session.Level;
            return (run, level?.Cause ?? default, level?.CompletionPercentage ?? 0, null);
        }
        catch (OperationCanceledException)
        {
            return (null, default, 0, null);
        }
    }

    private static Enemy? FarthestStandingHostile(Level level, Player hero)
    {
        Enemy? best = null;
        float bestDistance = -1;
        foreach (var e in level.Enemies)
        {
            if (e.IsDestroyed || e.EnemyTypeEnum == Enemy.EnemyType.Friend || e.Health <= 0 || e.CurrentState == Player.State.Fall) continue;
            float d = System.Numerics.Vector3.Distance(e.Transform.Position, hero.Transform.Position);
            if (d > bestDistance) { best = e; bestDistance = d; }
        }
        return best;
    }
}
