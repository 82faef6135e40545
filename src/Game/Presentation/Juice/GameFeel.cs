using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// How the game answers a hit: the blast striking something stops the clock for a few hundredths
/// of a second and kicks the camera, both growing with the blast's power; a character that is hurt
/// gasps, squashes and gives off a puff; a block that breaks flies apart into chunks of its own
/// colour (glass into shards) with a cloud of dust; and when the last hostile of the level goes
/// down the game runs in slow motion for a moment while the camera leans in. Nothing here changes
/// a rule: all of it is pictures, and time bent through the game's clock.
/// </summary>
public class GameFeel : Component
{
    public TimeWarp? timeWarp;
    public IObjectTemplate? hitPuffTemplate;
    public IObjectTemplate? debrisTemplate;

    public float hitStopSecondsMin = 0.04f;
    public float hitStopSecondsMax = 0.08f;

    /// <summary>Real seconds after a hit-stop before the next one, so a blast through a row of
    /// crates stutters once or twice, not at every crate.</summary>
    public float hitStopCooldown = 0.3f;

    public float kickMetresMin = 0.05f;
    public float kickMetresMax = 0.22f;
    public float slowMotionSeconds = 0.5f;
    public float dollyMetres = 1.4f;

    private double _lastHitStop = double.NegativeInfinity;
    private Level? _slowedLevel;

    protected override void OnEnable()
    {
        FartSphere.ObstacleHit += OnObstacleHit;
        Enemy.EnemyHealthChanged += OnEnemyHealthChanged;
        DestructibleBlock.OnBlockBroken += OnBlockBroken;
    }

    protected override void OnDisable()
    {
        FartSphere.ObstacleHit -= OnObstacleHit;
        Enemy.EnemyHealthChanged -= OnEnemyHealthChanged;
        DestructibleBlock.OnBlockBroken -= OnBlockBroken;
    }

    private void OnObstacleHit(FartSphere sphere, Obstacle obstacle)
    {
        float power = Math.Clamp(sphere.Power, 0f, 1f);
        if (Time.RealTimeExact - _lastHitStop >= hitStopCooldown)
        {
            _lastHitStop = Time.RealTimeExact;
            timeWarp?.HitStop(hitStopSecondsMin + (hitStopSecondsMax - hitStopSecondsMin) * power);
        }
        var push = sphere.Velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(sphere.Velocity) : Vector3.UnitZ;
        ShakeOf(Scene)?.Kick(push * (kickMetresMin + (kickMetresMax - kickMetresMin) * power), 0.25f);
    }

    private void OnEnemyHealthChanged(Enemy enemy, int damage)
    {
        if (enemy.IsDestroyed) return;
        if (damage > 0)
        {
            var figure = enemy.GetComponentInChildren<FigureRenderer>();
            figure?.GetComponent<FigureSquash>()?.Punch(new Vector3(0.18f, -0.22f, 0.18f), 0.3f);
            figure?.GetComponent<CharacterFace>()?.Flash(CharacterFace.Expression.Surprise, 0.8f);
            Spawn(hitPuffTemplate, enemy.Transform.Position + Vector3.UnitY * (0.9f * enemy.Transform.LossyScale.Y), enemy.Transform.Parent);
        }
        if (IsLastHostileDown(GameController.Instance?.LevelManager?.ActiveLevel) is { } level && !ReferenceEquals(level, _slowedLevel))
        {
            _slowedLevel = level;
            timeWarp?.SlowMotion(slowMotionSeconds);
            ShakeOf(Scene)?.Dolly(dollyMetres, slowMotionSeconds + 0.4f);
        }
    }

    /// <summary>The level, when the hit that just landed took down its last standing hostile in
    /// its last stage while every friend still stands.</summary>
    public static Level? IsLastHostileDown(Level? level)
    {
        if (level is null || level.IsDestroyed || level.State != Level.LevelState.Alive) return null;
        if (level.stages.Count >= 2 && !ReferenceEquals(level.LevelStage, level.stages[^1])) return null;
        bool anyHostile = false;
        foreach (var e in level.Enemies)
        {
            if (e.EnemyTypeEnum == Enemy.EnemyType.Friend)
            {
                if (e.Health <= 0) return null;
                continue;
            }
            if (e.Health > 0) return null;
            anyHostile = true;
        }
        return anyHostile ? level : null;
    }

    private void OnBlockBroken(DestructibleBlock block)
    {
        if (block.IsDestroyed || debrisTemplate is null) return;
        var renderer = block.GetComponentInChildren<MeshRenderer>();
        if (renderer is null) return;
        var material = renderer.ResolveMaterial();
        var color = material?.color ?? Color.White;
        bool glass = renderer.transparent || color.A < 0.9f;
        var (center, radius) = renderer.WorldBounds();
        // The pieces land on the stage the hero stands on; a block that fell off it breaks in the air
        // and its pieces fall on out of sight.
        float stage = GameController.Instance?.LevelManager?.ActiveLevel?.Player?.Transform.Position.Y ?? center.Y - radius;
        float ground = center.Y >= stage - 0.2f ? stage : float.NegativeInfinity;
        var debris = Spawn(debrisTemplate, center, block.Transform.Parent);
        debris?.GetComponent<DebrisBurst>()?.Burst(glass ? 10 : 8, radius, color, glass, ground);
    }

    private GameObject? Spawn(IObjectTemplate? template, Vector3 at, Transform? parent)
    {
        if (template is null || Scene is null || parent is { GameObject.IsDestroyed: true }) return null;
        return Scene.Instantiate(template, at, Quaternion.Identity, parent);
    }

    private static CameraShake? ShakeOf(Scene? scene)
    {
        if (scene is null) return null;
        var camera = Camera.Main(scene);
        if (camera is null) return null;
        return camera.GetComponent<CameraShake>() ?? camera.AddComponent<CameraShake>();
    }
}
