using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;

namespace Tolvane;

/// <summary>
/// The hero: its pose state, health, aim arrow and blast. On release it lets off an effect sized by
/// the power, launches the blast sphere along its facing, shakes and plays sounds; it jumps between
/// stages and turns a won or lost game into its final pose.
/// </summary>
public partial class Player : Component
{
    public enum State
    {
        IdleFart = 0, IdleStand = 1, Fall = 2, Ragdoll = 3, Win = 4, Lose = 5, Waving = 6, Initialize = 7,
        Jump = 8, StageWin = 9, SavedHappy = 10, SavedDance = 11, Walking = 12, Attack = 13,
        ZombieWalking = 14, ZombieAttack = 15, RandomDance = 16, ZombieIdle = 17,
    }

    public enum FartPower { Light = 0, Medium = 1, Large = 2, Mega = 3 }

    /// <summary>Real-time delay between a won or lost game and the hero's final pose.</summary>
    public const int FinalPoseDelayMs = 1500;

    public Transform? releasePosition;
    public AnimatedCharacter? animatedCharacter;
    private State _state = State.IdleFart;
    public event Action<State>? OnStateChanged;
    public event Action<int>? HealthChanged;
    public IObjectTemplate? fartEffectSmallTemplate;
    public IObjectTemplate? fartEffectMediumTemplate;
    public IObjectTemplate? fartEffectStrongTemplate;
    public IObjectTemplate? fartEffectPerfectTemplate;
    public IObjectTemplate? fartFireEffectTemplate;
    public IObjectTemplate? fartSphereTemplate;
    public IObjectTemplate? confettiTemplate;
    public IObjectTemplate? confettiRain;

    /// <summary>The ring of air a mega blast sends across the ground.</summary>
    public IObjectTemplate? shockRingTemplate;
    public SpriteRenderer? spriteArrow;
    public DrawLineRenderer? drawLineRenderer;
    public DrawFartPredictor? drawFartPredictor;
    public Transform? fartReleasePosition;
    public CharacterSkinApplier? characterSkinApplier;
    private Vector3 _direction;
    public float sizeMultiplier = 4f;
    public float arrowMaxSize = 5f;
    private int _health = 100;

    private Tween? _jump;

    public float SizeMultiplier => sizeMultiplier;
    public Transform? ReleasePosition => releasePosition;
    public Vector3 Direction => _direction;
    public State PlayerState => _state;
    public bool Alive => _health > 0;
    public int Health => _health;

    /// <summary>The class of a blast from its power (the meter value).</summary>
    public static FartPower ClassOf(float power)
    {
        if (power >= 0.5f && power <= 0.75f) return FartPower.Medium;
        if (power > 0.75f && power <= 0.9f) return FartPower.Large;
        if (power > 0.9f) return FartPower.Mega;
        return FartPower.Light; // below 0.5, and not a number
    }

    protected override void OnEnable()
    {
        OnStateChanged += OnOwnStateChanged;
        GameController.OnGameStateChanged += OnGameStateChanged;
        Inventory.ActiveCharacterIdChanged += ApplyCharacter;
    }

    protected override void OnDisable()
    {
        OnStateChanged -= OnOwnStateChanged;
        GameController.OnGameStateChanged -= OnGameStateChanged;
        Inventory.ActiveCharacterIdChanged -= ApplyCharacter;
    }

    protected override void Start()
    {
        if (GameController.Instance?.Inventory is { } profile) ApplyCharacter(profile.ActiveCharacterId);
        SetState(State.IdleFart);
        drawLineRenderer?.Init(this);
        drawFartPredictor?.Init(this);
    }

    protected override void Update() => _direction = Vector3.Normalize(Transform.Forward);

    public void SetState(State state)
    {
        _state = state;
        OnStateChanged?.Invoke(state);
    }

    private void ApplyCharacter(string id)
    {
        var catalogue = GameController.Instance?.CharacterConfig;
        if (catalogue is null || characterSkinApplier is null) return;
        characterSkinApplier.Apply(catalogue.GetCharacterById(id));
    }

    private void OnOwnStateChanged(State state)
    {
        animatedCharacter?.Init(state);
        if (state == State.Win) Tasks.Run(VictoryShow(), "victory show");
    }

    public void UpdateArrow(float value, bool b)
    {
        // The wind-up: the hero sinks and strains as the meter fills.
        animatedCharacter?.GetComponent<FigureSquash>()?.SetCharge(value);
        if (value > 0.05f) animatedCharacter?.GetComponent<CharacterFace>()?.Flash(CharacterFace.Expression.Strain, 0.15f);
        if (spriteArrow is null) return;
        spriteArrow.size = new Vector2(Math.Clamp(value, 0f, 1f) * arrowMaxSize, 1f);
    }

    /// <summary>An attacker's strike knocks the hero out.</summary>
    public void AttackReceived()
    {
        _health = 0;
        HealthChanged?.Invoke(0);
    }

    public void Jump(Transform target)
    {
        SetState(State.Jump);
        _jump?.Kill();
        var sequence = Runtime.Tweens.Sequence().SetOwner(this);
        sequence.Append(Transform.DOLocalRotate(Vector3.Zero, 0.5f));
        sequence.Append(Transform.DOJump(target.Position, 3f, 1, 2f));
        sequence.OnComplete(() =>
        {
            SetState(State.IdleFart);
            GameController.RaisePlayRequest();
        });
        _jump = sequence;
    }

    private void OnGameStateChanged(GameController.GameState state) => Tasks.Run(ReactToGameState(state), "final pose");

    private async Task ReactToGameState(GameController.GameState state)
    {
        drawLineRenderer?.Activate(state == GameController.GameState.Play);
        await Tasks.Milliseconds(FinalPoseDelayMs, this);
        if (state == GameController.GameState.Win) SetState(State.Win);
        else if (state == GameController.GameState.Lose) SetState(State.Lose);
    }
}
