/*
 * Checks how a level decides between win, loss, stage win and still alive, and what it reports
 * about score, stages and completion. A test builds its level through Start, writes health
 * straight into the pieces, raises a health change and steps the host past the 1.5 second wait.
 * The decisions then stand in _states with their times, while static events fill _stageProgress
 * and _scores. The host is stepped by hand, so the seconds a test steps settle which checks have
 * already run.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Levels;

// The test folder named after the player's own folder would hide the Player component.
using Player = Tolvane.Player;

/// <summary>
/// Level raises static events that reach listeners in the whole process. Tests in one xUnit
/// collection do not run side by side, so a level from another test in it cannot add values to
/// these lists.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class LevelRulesTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<(Level.LevelState State, double At)> _states = new();
    private readonly List<float> _stageProgress = new();
    private readonly List<int> _scores = new();

    public LevelRulesTests()
    {
        // Subscribed before a test creates its level, so values raised while it starts are caught
        // too, such as the first 0 in the score test.
        Level.OnStageCompleted += _stageProgress.Add;
        Level.OnLevelScoreChanged += _scores.Add;
    }

    public void Dispose()
    {
        // The method group makes a new delegate here, but delegates compare by target and method,
        // so this removes the one added in the constructor. Left in place, the static event would
        // keep this instance alive and go on filling its list.
        Level.OnStageCompleted -= _stageProgress.Add;
        Level.OnLevelScoreChanged -= _scores.Add;
        _world.Dispose();
    }

    /// <summary>Places a level without a controller and starts it as the loader does.</summary>
    private Level Start(Action<GameObject, Level> fill)
    {
        var level = _world.Scene.Instantiate(Pieces.Level(fill)).GetComponent<Level>()!;
        level.Init(7);
        // Attached after Init, so _states holds only changes made once the level has started. The
        // world time is kept beside the state to measure the wait.
        level.LevelStateChanged += s => _states.Add((s, _world.Now));
        return level;
    }

    private static Player AddPlayer(GameObject level) => Pieces.Object("Hero", Vector3.Zero, level).With<Player>();

    [Theory]
    // minion health, friend health, player knocked out → decision and what lost it
    [InlineData(0, 10, false, Level.LevelState.Win, Level.LoseCause.None)]
    [InlineData(0, 0, false, Level.LevelState.Lose, Level.LoseCause.FriendKnockedOut)]    // a dead friend loses even with every enemy down
    [InlineData(10, 10, false, Level.LevelState.Alive, Level.LoseCause.None)]
    [InlineData(10, 10, true, Level.LevelState.Lose, Level.LoseCause.HeroStruck)]
    [InlineData(0, 10, true, Level.LevelState.Win, Level.LoseCause.None)]     // the last enemy fell in the same wait
    [InlineData(10, 0, true, Level.LevelState.Lose, Level.LoseCause.FriendKnockedOut)] // the friend counts first
    public void AHealthChangeIsJudged1500msLater(int minionHealth, int friendHealth, bool playerOut, Level.LevelState expected, Level.LoseCause cause)
    {
        Enemy minion = null!, friend = null!;
        Player player = null!;
        var level = Start((root, _) =>
        {
            player = AddPlayer(root);
            minion = Pieces.Enemy(root, "Minion", Enemy.EnemyType.Minion, 10);
            friend = Pieces.Enemy(root, "Friend", Enemy.EnemyType.Friend, 10, score: 0);
        });
        minion.health = minionHealth;
        friend.health = friendHealth;
        double hitAt = _world.Now;
        // Either call starts the wait: a hero knocked out needs no health change to be judged.
        // With the minion at 0 and the hero out, the check still gives Win, because fallen enemies
        // count before the hero.
        if (playerOut) player.AttackReceived();
        else Enemy.RaiseHealthChanged(minion, 10);

        // 1.45 s is just short of the 1.5 s wait and the next 0.1 s goes past it, to 1.55 s.
        // Nothing may be reported in the first part and exactly one state in the second.
        _world.Host.StepSeconds(1.45);
        Assert.Empty(_states);
        _world.Host.StepSeconds(0.1);
        var (state, at) = Assert.Single(_states);
        Assert.Equal(expected, state);
        Assert.Equal(cause, level.Cause);
        Assert.InRange(at - hitAt, 1.49, 1.52);
    }

    /// <summary>
    /// With no stages listed, the level object itself serves as the stage, so clearing it gives Win
    /// directly and OnStageCompleted stays silent.
    /// </summary>
    [Fact]
    public void A_level_without_stages_is_its_own_stage_and_wins_without_stage_progress()
    {
        Enemy friend = null!;
        var level = Start((root, _) =>
        {
            AddPlayer(root);
            Pieces.Enemy(root, "Minion", Enemy.EnemyType.Minion, 0);
            friend = Pieces.Enemy(root, "Friend", Enemy.EnemyType.Friend, 10, score: 0);
        });
        Assert.Same(level.GameObject, level.LevelStage.GameObject);
        Assert.False(level.IsStagedLevel);
        Assert.Equal(2, level.Enemies.Count);

        Enemy.RaiseHealthChanged(level.Enemies[0], 5);
        _world.Host.StepSeconds(1.6);

        Assert.Equal(Level.LevelState.Win, Assert.Single(_states).State);
        Assert.Empty(_stageProgress);
        Assert.Equal(100f, level.CompletionPercentage);      // no blocks at all
        // A friend worth nothing is left as it was: no happy pose.
        Assert.NotEqual(Player.State.SavedHappy, friend.CurrentState);
        Assert.Equal(0, level.LevelScore);
    }

    /// <summary>
    /// Three events give two reports. The first check finds the minion at 10 and reports Alive,
    /// which leaves the level open. The next two events come 0.1 s apart, so their waits overlap,
    /// yet Win may be reported only once.
    /// </summary>
    [Fact]
    public void A_decided_level_ignores_later_checks_while_an_undecided_one_still_reports_alive()
    {
        Enemy minion = null!;
        Start((root, _) =>
        {
            AddPlayer(root);
            minion = Pieces.Enemy(root, "Minion", Enemy.EnemyType.Minion, 10);
        });
        Enemy.RaiseHealthChanged(minion, 1);
        _world.Host.StepSeconds(1.6);
        Assert.Equal(Level.LevelState.Alive, Assert.Single(_states).State);

        minion.health = 0;
        Enemy.RaiseHealthChanged(minion, 10);
        _world.Host.StepSeconds(0.1);
        Enemy.RaiseHealthChanged(minion, 10);
        _world.Host.StepSeconds(2);

        Assert.Equal(new[] { Level.LevelState.Alive, Level.LevelState.Win }, _states.Select(s => s.State));
    }

    [Fact]
    public void A_three_stage_level_moves_stage_by_stage_and_the_hero_jumps_to_each_point()
    {
        var stages = new LevelStage[3];
        var minions = new Enemy[3];
        Player player = null!;
        var level = Start((root, level) =>
        {
            player = AddPlayer(root);
            for (int i = 0; i < 3; i++)
            {
                stages[i] = Pieces.Stage(root, $"Stage {i + 1}", new Vector3(0, 0, 10 * i));
                minions[i] = Pieces.Enemy(stages[i].GameObject, $"Minion {i + 1}", Enemy.EnemyType.Minion, 10);
                level.stages.Add(stages[i]);
            }
        });
        var changed = new List<LevelStage>();
        // Attached after the start, so the list holds only moves from one stage to the next.
        level.OnStageChanged += changed.Add;
        _world.Host.Step();
        Assert.Equal(new[] { minions[0] }, level.Enemies);

        // A blow in a later stage is judged on the current stage only: still undecided.
        minions[1].health = 0;
        Enemy.RaiseHealthChanged(minions[1], 10);
        _world.Host.StepSeconds(1.6);
        Assert.Equal(Level.LevelState.Alive, _states[^1].State);

        minions[0].health = 0;
        Enemy.RaiseHealthChanged(minions[0], 10);
        _world.Host.StepSeconds(1.6);

        Assert.Equal(Level.LevelState.StageWin, _states[^1].State);
        Assert.Equal(1, level.StageIndex);
        Assert.Equal(1f / 3f, Assert.Single(_stageProgress), 5);
        Assert.Equal(new[] { stages[1] }, changed);
        Assert.Equal(new[] { minions[1] }, level.Enemies);
        Assert.Equal(Player.State.Jump, player.PlayerState);
        // The hero is still in the jump 1.6 s after the blow, and the next 2.6 s see it through.
        // Play must be asked for exactly once per stage change, and only the handler's count can
        // show a second request.
        int playRequests = 0;
        Action onPlay = () => playRequests++;
        GameController.OnPlayRequest += onPlay;
        try
        {
            _world.Host.StepSeconds(2.6);
        }
        finally
        {
            GameController.OnPlayRequest -= onPlay;
        }
        Assert.Equal(Player.State.IdleFart, player.PlayerState);
        Assert.Equal(1, playRequests);
        Assert.True(Vector3.Distance(stages[1].playerPoint!.Position, player.Transform.Position) < 1e-3f, $"hero at {player.Transform.Position}");

        // Stage 2 was already cleared: its next check moves on to the last stage, and clearing that wins.
        Enemy.RaiseHealthChanged(minions[1], 0);
        _world.Host.StepSeconds(1.6);
        minions[2].health = 0;
        Enemy.RaiseHealthChanged(minions[2], 10);
        _world.Host.StepSeconds(1.6);

        Assert.Equal(Level.LevelState.Win, _states[^1].State);
        // The last win reports 2 and not 3/3, so a listener must not take this number for a share
        // that ends at 1. The values are 1/3 after stage 1, 2/3 after stage 2 and 2 at the final
        // win. Rounding to five places keeps float noise out of an otherwise exact comparison.
        Assert.Equal(new[] { 1f / 3f, 2f / 3f, 2f }.Select(p => MathF.Round(p, 5)), _stageProgress.Select(p => MathF.Round(p, 5)));
    }

    [Fact]
    public void A_stage_without_its_point_is_reported_and_play_still_resumes_after_a_jump_on_the_spot()
    {
        Enemy minion = null!;
        Player player = null!;
        var level = Start((root, level) =>
        {
            // The hero starts at z 1 while both stages stand at the origin, so a jump that fell
            // back to the stage's own position would fail the distance check below.
            player = Pieces.Object("Hero", new Vector3(0, 0, 1), root).With<Player>();
            var first = Pieces.Stage(root, "Stage 1", Vector3.Zero);
            // Built by hand and not through Pieces.Stage, so playerPoint stays unset.
            var pointless = Pieces.Object("Stage 2", Vector3.Zero, root).With<LevelStage>();
            level.stages.AddRange(new[] { first, pointless });
            minion = Pieces.Enemy(first.GameObject, "Minion", Enemy.EnemyType.Minion, 0);
        });
        int playRequests = 0;
        Action onPlay = () => playRequests++;
        GameController.OnPlayRequest += onPlay;
        try
        {
            Enemy.RaiseHealthChanged(minion, 1);
            _world.Host.StepSeconds(1.6);
            Assert.Equal(Level.LevelState.StageWin, _states[^1].State);
            Assert.Contains(_world.Host.LogLines.Errors, e => e.Message.Contains("Stage 2") && e.Message.Contains("playerPoint"));
            _world.Host.StepSeconds(2.6);
        }
        finally
        {
            GameController.OnPlayRequest -= onPlay;
        }
        Assert.Equal(1, playRequests);
        Assert.Equal(Player.State.IdleFart, player.PlayerState);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), player.Transform.Position) < 1e-3f);
        Assert.Equal(1, level.StageIndex);
    }

    /// <summary>
    /// Left out means not counted either: of two entries one remains, so the level is not staged.
    /// Were the empty entry counted, clearing stage 1 would be a stage win with no stage to go to.
    /// </summary>
    [Fact]
    public void A_stage_entry_that_is_not_there_is_left_out_with_a_line_in_the_log()
    {
        LevelStage only = null!;
        var level = Start((root, level) =>
        {
            AddPlayer(root);
            only = Pieces.Stage(root, "Stage 1", Vector3.Zero);
            level.stages.AddRange(new[] { only, null! });
            Pieces.Enemy(only.GameObject, "Minion", Enemy.EnemyType.Minion, 0);
        });
        Assert.False(level.IsStagedLevel);
        Assert.Same(only, level.LevelStage);
        Assert.Contains(_world.Host.LogLines.Errors, e => e.Message.Contains("stages that are not there"));

        Enemy.RaiseHealthChanged(level.Enemies[0], 1);
        _world.Host.StepSeconds(1.6);
        Assert.Equal(Level.LevelState.Win, _states[^1].State);
    }

    /// <summary>
    /// Worked through: crate 10 and minion 30 give 40 at the start and 4 of the crate still stand,
    /// so 36 of 40 is 90 percent. Counting the scenery would give 36 of 60, or 60 percent. The
    /// friend's 10 health stays out of the sum as well.
    /// </summary>
    [Fact]
    public void Completion_counts_standing_scoring_blocks_and_friends_worth_points_are_saved()
    {
        DestructibleBlock scoring = null!, excluded = null!;
        Enemy friend = null!, minion = null!;
        var level = Start((root, _) =>
        {
            AddPlayer(root);
            scoring = Pieces.Block(root, "Crate", 10);
            excluded = Pieces.Block(root, "Scenery", 20, excluded: true);
            minion = Pieces.Enemy(root, "Minion", Enemy.EnemyType.Minion, 30);
            friend = Pieces.Enemy(root, "Friend", Enemy.EnemyType.Friend, 10, score: 50);
        });
        _world.Host.Step(2);   // the friend's start-up begins its own sequences; they must not matter here
        scoring.health = 4;     // 6 of the crate's 10 knocked off; the scenery is left standing in full
        minion.health = 0;
        Enemy.RaiseHealthChanged(minion, 30);
        _world.Host.StepSeconds(1.6);

        Assert.Equal(Level.LevelState.Win, _states[^1].State);
        // Scoring health 10 + 30 at the start; 4 still standing at the win.
        Assert.Equal((40f - 4f) / 40f * 100f, level.CompletionPercentage, 4);
        Assert.Equal(50, level.LevelScore);
        Assert.Equal(new[] { 0, 50 }, _scores);
        Assert.Equal(Player.State.SavedHappy, friend.CurrentState);
    }

    [Fact]
    public void A_level_destroyed_undecided_hears_no_more_health_changes()
    {
        Enemy minion = null!;
        var level = Start((root, _) => minion = Pieces.Enemy(root, "Minion", Enemy.EnemyType.Minion, 0));
        _world.Scene.Destroy(level.GameObject);
        // One step lets the destruction take effect before the health change is raised.
        _world.Host.Step();

        // A level still listening would start its check on an object outside the scene and throw here.
        Enemy.RaiseHealthChanged(minion, 1);
        _world.Host.StepSeconds(2);

        Assert.Empty(_states);
    }
}
