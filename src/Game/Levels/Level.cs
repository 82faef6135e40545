using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The rules of one level: its stages, when it is won, lost or moves on, its score and the share of
/// scoring health destroyed. Every health change starts one check of the win conditions 1500 ms later.
/// </summary>
public class Level : Component
{
    public enum LevelState { Alive = 0, Win = 1, Lose = 2, StageWin = 3 }

    /// <summary>Why a lost level was lost, for the lose screen to tell the player.</summary>
    public enum LoseCause { None = 0, FriendKnockedOut = 1, HeroStruck = 2 }

    /// <summary>Real-time delay between a health change and the check it starts.</summary>
    public const int WinCheckDelayMs = 1500;

    public Player? Player { get; private set; }
    public List<Enemy> Enemies { get; private set; } = new();
    public List<DestructibleBlock> Blocks { get; private set; } = new();
    public int Id { get; set; }
    public float CompletionPercentage { get; private set; }

    public List<LevelStage> stages = new();

    /// <summary>The world whose look the level wears (0 meadow, 1 desert, 2 night); −1, as the
    /// numbered levels have it, follows the player's progress.</summary>
    public int theme = -1;

    /// <summary>Blasts the autoplay bot needs to win this level, and a completion its run reaches (its
    /// share a little rounded down); written by the bot's par tool, never by hand.</summary>
    public int par;
    public int parCompletion;

    public event Action<LevelState>? LevelStateChanged;
    public event Action<LevelStage>? OnStageChanged;
    public static event Action<int>? OnLevelScoreChanged;
    public static event Action<float>? OnStageCompleted;

    private LevelState _levelState = LevelState.Alive;
    private int _totalBlocksHealth;
    private int _totalBlocksHealthLeft;
    private int _levelScore;
    private int _stageIndex;
    private bool _subscribedToEnemies;

    public LevelState State => _levelState;

    /// <summary>What lost the level; <see cref="LoseCause.None"/> until it is lost.</summary>
    public LoseCause Cause { get; private set; }

    public int LevelScore
    {
        get => _levelScore;
        set
        {
            _levelScore = value;
            OnLevelScoreChanged?.Invoke(value);
        }
    }

    public int StageIndex => _stageIndex;

    /// <summary>The current stage; a level without stages becomes its own single stage.</summary>
    public LevelStage LevelStage
    {
        get
        {
            if (stages.Count == 0) stages.Add(AddComponent<LevelStage>());
            return stages[_stageIndex];
        }
    }

    public bool IsStagedLevel => stages.Count > 1;

    /// <summary>Blasts the hero has let off in this level, over all its stages.</summary>
    public int Blasts => Player?.BlastCount ?? 0;

    /// <summary>Stars this level has earned: 0 until it is won.</summary>
    public int Stars => _levelState == LevelState.Win ? LevelStars.Earned(CompletionPercentage, Blasts, par, parCompletion) : 0;

    public void Init(int levelNumber)
    {
        if (stages.RemoveAll(s => s is null) > 0)
            Log.Error($"level {levelNumber} lists stages that are not there; they are left out");
        LevelScore = 0;
        Id = levelNumber;
        Player = GetComponentInChildren<Player>();
        StartStageData();
        Blocks = GetComponentsInChildren<DestructibleBlock>().ToList();
        foreach (var block in Blocks)
            if (!block.ExcludeFromScoring) _totalBlocksHealth += block.Health;
        foreach (var enemy in Enemies)
            if (enemy.EnemyTypeEnum != Enemy.EnemyType.Friend) _totalBlocksHealth += enemy.Health;

        Enemy.EnemyHealthChanged += OnEnemyHealthChanged;
        _subscribedToEnemies = true;
        if (Player is not null) Player.HealthChanged += OnPlayerHealthChanged;
        LevelStateChanged += OnOwnLevelStateChanged;
        OnStageChanged?.Invoke(LevelStage);
    }

    private void StartStageData()
    {
        Enemies = LevelStage.GetComponentsInChildren<Enemy>().ToList();
        _levelState = LevelState.Alive;
    }

    private void OnEnemyHealthChanged(Enemy enemy, int damage) => Tasks.Run(CheckWinConditions(), "win check");

    private void OnPlayerHealthChanged(int health) => Tasks.Run(CheckWinConditions(), "win check");

    private async Task CheckWinConditions()
    {
        await PlayClock.Wait(this, WinCheckDelayMs);
        if (_levelState != LevelState.Alive) return;

        if (Enemies.Any(IsDeadFriend))
        {
            _levelState = LevelState.Lose;
            Cause = LoseCause.FriendKnockedOut;
        }
        else if (!Enemies.Any(IsEnemyAlive))
        {
            if (stages.Count < 2 || ReferenceEquals(LevelStage, stages[^1]))
            {
                GiveFriendsScore();
                _levelState = LevelState.Win;
            }
            else _levelState = LevelState.StageWin;
        }
        else if (Player is null || !Player.Alive)
        {
            _levelState = LevelState.Lose;
            Cause = LoseCause.HeroStruck;
        }

        if (_levelState is LevelState.Win or LevelState.Lose) UnsubscribeEnemies();
        if (_levelState == LevelState.Win) ComputeCompletion();
        LevelStateChanged?.Invoke(_levelState);
    }

    private static bool IsDeadFriend(Enemy e) => e.EnemyTypeEnum == Enemy.EnemyType.Friend && e.Health <= 0;
    private static bool IsEnemyAlive(Enemy e) => e.EnemyTypeEnum != Enemy.EnemyType.Friend && e.Health > 0;

    private void ComputeCompletion()
    {
        if (Blocks.Count == 0)
        {
            _totalBlocksHealth = 1;
            _totalBlocksHealthLeft = 0;
        }
        foreach (var block in Blocks)
            // A removed block keeps the health it had when it was found gone: 0.
            if (!block.ExcludeFromScoring) _totalBlocksHealthLeft += block.Health;
        foreach (var enemy in Enemies)
            if (enemy.EnemyTypeEnum != Enemy.EnemyType.Friend) _totalBlocksHealthLeft += enemy.Health;
        CompletionPercentage = _totalBlocksHealth == 0
            ? 100f
            : (float)(_totalBlocksHealth - _totalBlocksHealthLeft) / _totalBlocksHealth * 100f;
    }

    private void GiveFriendsScore()
    {
        foreach (var friend in Enemies)
        {
            if (friend.EnemyTypeEnum != Enemy.EnemyType.Friend || friend.Score < 1) continue;
            if (GameController.Instance is { } game)
                Tasks.Run(game.SpawnScoreText(friend.Transform.Position + new Vector3(0, 3, 0), friend.Score, new Vector3(0, 1, 0), new Color(0, 1, 0, 1)), "friend score text");
            LevelScore += friend.Score;
            friend.SpeechBubble?.SetText(SpeechBubble.SpeechType.Happy);
            friend.SetState(Player.State.SavedHappy);
            friend.Stop();
        }
    }

    private void OnOwnLevelStateChanged(LevelState state)
    {
        switch (state)
        {
            case LevelState.Win:
                if (stages.Count >= 2) OnStageCompleted?.Invoke(stages.Count - 1);
                break;
            case LevelState.StageWin:
                _stageIndex++;
                OnStageCompleted?.Invoke((float)_stageIndex / stages.Count);
                StartStageData();
                JumpToStage();
                OnStageChanged?.Invoke(LevelStage);
                break;
        }
    }

    /// <summary>The hero jumps to the new stage; the end of the jump resumes play, so a stage without
    /// its point still gets a jump (on the spot) rather than leaving the game waiting.</summary>
    private void JumpToStage()
    {
        if (Player is null)
        {
            Log.Error($"level {Id} moved to stage {_stageIndex + 1} but has no hero to jump there; play cannot resume");
            return;
        }
        var point = LevelStage.playerPoint;
        if (point is null)
        {
            Log.Error($"stage '{LevelStage.Name}' of level {Id} has no playerPoint; the hero jumps on the spot");
            point = Player.Transform;
        }
        Player.Jump(point);
    }

    private void UnsubscribeEnemies()
    {
        if (!_subscribedToEnemies) return;
        Enemy.EnemyHealthChanged -= OnEnemyHealthChanged;
        _subscribedToEnemies = false;
    }

    protected override void OnDestroy()
    {
        // A level thrown away undecided must hear no more health changes.
        UnsubscribeEnemies();
        if (Player is not null) Player.HealthChanged -= OnPlayerHealthChanged;
        LevelStateChanged -= OnOwnLevelStateChanged;
    }
}
