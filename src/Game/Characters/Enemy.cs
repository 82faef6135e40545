/*
 * Carries a character through its life as a chain of states. Start collects its bodies and
 * colliders, waits for an active level and looks up the player and friends; Init then freezes the
 * character, settles it in its idle pose and holds it until play begins in its own stage, when
 * MoveEnemy takes over. SetState raises OnStateChanged, to which the character itself listens, and
 * OnPlayerStateChanged turns the state into physics settings and animation. A collision only
 * lowers the health; the check in Update turns lost health into the Fall state.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;

namespace Tolvane;

/// <summary>
/// Every non-player character: hostile minions and bosses, and the friends the player must keep
/// alive. It starts frozen, then stands, waves or walks; hard contacts and blasts hurt it; when its
/// health is gone or it leaves the ground it goes limp (ragdoll), greys out and scores.
/// </summary>
public partial class Enemy : Obstacle
{
    public enum EnemyType { Minion = 0, Boss = 1, Friend = 2 }
    public enum EnemyAttackType { None = 0, Player = 1, Friend = 2 }
    /// <summary>
    /// Targets walks the points already in the targets list; Find throws them away and builds a
    /// path to the victim.
    /// </summary>
    public enum EnemySearch { Targets = 0, Find = 1 }
    public enum TargetType { None = 0, PingPong = 1 }

    /// <summary>Contacts must be faster than this to hurt a character.</summary>
    public const float HurtContactSpeed = 5f;
    public const float GroundProbeLength = 0.2f;

    /// <summary>
    /// The starting value is not one of the probed states, so Update checks neither ground nor
    /// health until ContinueInit sets the idle pose.
    /// </summary>
    private Player.State _state = Player.State.IdleFart;
    public event Action<Player.State>? OnStateChanged;
    public AnimatedCharacter? animatedCharacter;
    public CapsuleCollider? capsuleCollider;
    private Rigidbody? _rigidbody;
    /// <summary>
    /// Origin of the ground rays; when null the ground is not probed.
    /// </summary>
    public Transform? feetTransform;
    public FigureRenderer? skinnedMeshRenderer;
    public Material? inactiveMaterial;
    public List<Transform> targets = new();
    public float randomizeTargetAreaCircle;
    public float durationRandomizer;
    /// <summary>
    /// Time for one whole lap, shared among the legs by length; durationRandomizer can add to each
    /// leg on top.
    /// </summary>
    public float moveDuration = 10f;
    public int loops = -1;
    public List<Enemy> friends = new();
    public EnemyAttackType enemyAttackType;
    public EnemySearch enemySearch;
    /// <summary>
    /// Read on the victim, not the hunter: a hunter whose closest friend has it set chases that
    /// friend live instead of patrolling.
    /// </summary>
    public bool isMovingTarget;
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    private Collider[] _bodyColliders = Array.Empty<Collider>();
    public EnemyType EnemyTypeEnum;
    public int score = 100;
    /// <summary>
    /// Static, so one subscription hears every character, and a listener that doesn't unsubscribe
    /// is kept alive by it.
    /// </summary>
    public static event Action<Enemy, int>? EnemyHealthChanged;
    private bool _allowCollision;
    private bool _alive = true;
    private SpeechBubble? _speechBubble;
    private Player? _player;
    private Sequence? _moveSequence;
    private GameController.GameState _gameState;
    private Transform? _activeTarget;
    private bool _active;
    public float chaseSpeed = 1f;

    public int Score => score;
    public SpeechBubble? SpeechBubble => _speechBubble;
    public bool Active => _active;
    public Player.State CurrentState => _state;
    public bool IsAliveCharacter => _alive;
    public Transform? ActiveTarget => _activeTarget;
    public Sequence? MoveSequence => _moveSequence;

    /// <summary>Raises the shared health event (blast sphere, attackers).</summary>
    public static void RaiseHealthChanged(Enemy enemy, int damage) => EnemyHealthChanged?.Invoke(enemy, damage);

    /// <summary>
    /// Follows enemyAttackType, so changing that field also changes which state counts as idle in
    /// IsProbing and OnPlayerStateChanged.
    /// </summary>
    private Player.State IdlePose => enemyAttackType != EnemyAttackType.None ? Player.State.ZombieIdle : Player.State.IdleStand;
    /// <summary>
    /// Holds back only the first MoveEnemy; a patrol already running does not consult it.
    /// </summary>
    private bool CanMove => _gameState == GameController.GameState.Play && _active;
    private bool IsWalking => _state is Player.State.Walking or Player.State.ZombieWalking;
    private bool IsProbing => _state == IdlePose || _state is Player.State.Waving or Player.State.Walking or Player.State.ZombieWalking;

    protected override void Awake()
    {
        if (capsuleCollider is not null) capsuleCollider.Enabled = false;
        _speechBubble = GetComponentInChildren<SpeechBubble>(includeInactive: true);
    }

    /// <summary>
    /// While disabled, SetState still stores the state, but no pose or physics change follows.
    /// OnDisable must mirror both lines, as the game-state event is static and would keep the
    /// character referenced.
    /// </summary>
    protected override void OnEnable()
    {
        OnStateChanged += OnPlayerStateChanged;
        GameController.OnGameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        OnStateChanged -= OnPlayerStateChanged;
        GameController.OnGameStateChanged -= OnGameStateChanged;
    }

    protected override void Start() => Tasks.Run(FirstFrame(), "character start-up");

    private async Task FirstFrame()
    {
        // Must be filled before Init, because freezing and the ragdoll switches loop over these
        // arrays.
        _rigidbodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _bodyColliders = GetComponentsInChildren<Collider>(includeInactive: true);
        _rigidbody = GetComponent<Rigidbody>();
        static Level? ActiveLevel() => GameController.Instance?.LevelManager?.ActiveLevel;
        // One wait polled by the scheduler, rather than a new wait every frame.
        if (ActiveLevel() is null) await Tasks.Until(() => ActiveLevel() is not null, this);
        var level = ActiveLevel()!;
        _player = level.GetComponentInChildren<Player>();
        var here = Transform.Position;
        // Sorted by distance at start-up, so in FindClosestFriend a later tie goes to the friend
        // that was nearer then.
        friends = level.LevelStage.GetComponentsInChildren<Enemy>()
            .Where(e => e.EnemyTypeEnum == EnemyType.Friend)
            .OrderBy(e => Vector3.Distance(e.Transform.Position, here))
            .ToList();
        Init();
    }

    public void Init() => Tasks.Run(InitDeferred(), "character init");

    /// <summary>
    /// Freezes the character for half a second before the idle pose makes its capsule solid.
    /// </summary>
    private async Task InitDeferred()
    {
        SetState(Player.State.Initialize);
        await Tasks.Seconds(0.5, this);
        Tasks.Run(ContinueInit(), "character continue");
    }

    private async Task ContinueInit()
    {
        // Friends pass through the idle pose too: it switches the capsule on, whereas Waving only
        // starts an animation.
        SetState(IdlePose);
        if (EnemyTypeEnum == EnemyType.Friend) SetState(Player.State.Waving);
        // Contacts made before this point do no damage.
        _allowCollision = true;
        if (!CanMove) await Tasks.Until(() => CanMove, this);
        MoveEnemy();
    }

    /// <summary>
    /// The state is stored before the event, so listeners reading CurrentState see the new one.
    /// Setting the same state again raises the event again.
    /// </summary>
    internal void SetState(Player.State state)
    {
        _state = state;
        OnStateChanged?.Invoke(state);
    }

    /// <summary>
    /// Can be called with no patrol running. It leaves _activeTarget alone, so turning and chasing
    /// are not ended here.
    /// </summary>
    public void Stop()
    {
        _moveSequence?.Kill();
        _moveSequence = null;
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        _gameState = state;
        if (state != GameController.GameState.Play) return;
        var current = GameController.Instance?.LevelManager?.ActiveLevel?.LevelStage;
        var mine = GetComponentInParent<LevelStage>();
        // Worked out only on entering Play. The null test stops a character outside any stage from
        // matching a missing current stage.
        _active = current is not null && ReferenceEquals(current, mine);
    }

    private void OnPlayerStateChanged(Player.State state)
    {
        if (state == Player.State.Initialize) InitializeCharacter();
        else if (state == IdlePose) DeactivateRagdoll();
        else if (state == Player.State.Fall)
        {
            ApplyInactiveMaterial();
            ActivateRagdoll();
            if (_speechBubble is not null && !_speechBubble.IsDestroyed)
            {
                _speechBubble.SetText(SpeechBubble.SpeechType.Sad);
                _speechBubble.Kill();
            }
        }
        else if (state is Player.State.Waving or Player.State.SavedHappy or Player.State.SavedDance or Player.State.Attack or Player.State.ZombieAttack)
            animatedCharacter?.Init(state);
        else if (state is Player.State.Walking or Player.State.ZombieWalking)
        {
            // DeactivateRagdoll ends by starting the idle animation, so the walking one has to be
            // started after it.
            DeactivateRagdoll();
            animatedCharacter?.Init(state);
        }
    }

    private void InitializeCharacter()
    {
        foreach (var body in _rigidbodies)
        {
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        foreach (var c in _bodyColliders) c.IsTrigger = true;
        if (capsuleCollider is not null) capsuleCollider.Enabled = false;
        animatedCharacter?.Init(EnemyTypeEnum == EnemyType.Friend ? Player.State.Waving : IdlePose);
    }

    /// <summary>
    /// Frees every body, the root included, and makes the limb colliders solid. The capsule is
    /// handled after the loop, which may have made it solid as well, and is switched off.
    /// </summary>
    private void ActivateRagdoll()
    {
        animatedCharacter?.Init(Player.State.Ragdoll);
        foreach (var body in _rigidbodies)
        {
            body.IsKinematic = false;
            body.Constraints = RigidbodyConstraints.None;
        }
        foreach (var c in _bodyColliders) c.IsTrigger = false;
        if (capsuleCollider is not null)
        {
            capsuleCollider.IsTrigger = true;
            capsuleCollider.Enabled = false;
        }
    }

    private void DeactivateRagdoll()
    {
        foreach (var body in _rigidbodies)
        {
            // The root body keeps its settings: frozen by InitializeCharacter, it stays so until
            // ActivateRagdoll releases it.
            if (body == _rigidbody) continue;
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        foreach (var c in _bodyColliders)
            if (c != capsuleCollider) c.IsTrigger = true;
        if (capsuleCollider is not null)
        {
            capsuleCollider.IsTrigger = false;
            capsuleCollider.Enabled = true;
        }
        animatedCharacter?.Init(IdlePose);
    }

    private void ApplyInactiveMaterial()
    {
        if (skinnedMeshRenderer is null || inactiveMaterial is null) return;
        // Fills every slot with the same material, so a figure with three slots gets three
        // references to it. Without a renderer or material the figure keeps its look.
        var greyed = new Material?[skinnedMeshRenderer.SlotCount];
        for (int i = 0; i < greyed.Length; i++) greyed[i] = inactiveMaterial;
        skinnedMeshRenderer.SharedMaterials = greyed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_allowCollision) return;
        var other = collision.Collider.GameObject.GetComponent<Obstacle>();
        // Exactly 5 does not hurt, only faster contacts do. Enemy derives from Obstacle, so
        // characters can hurt each other by colliding.
        if (other is null || collision.RelativeVelocity.Length() <= HurtContactSpeed || _state == Player.State.Fall) return;
        GameController.Instance?.SoundManager?.PlayEnemyHit();
        health = ApplyHit(health, other.Damage);
        // Reports the other obstacle's Damage, not the difference in health. Death is left to
        // CheckEnemyHealth in a later Update.
        EnemyHealthChanged?.Invoke(this, other.Damage);
    }

    protected override void OnDestroy() => Stop();
}
