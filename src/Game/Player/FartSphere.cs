using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Tolvane;

/// <summary>
/// The blast: a trigger ball flying straight at a constant velocity for three seconds. Each obstacle of
/// the current stage it enters loses health and is thrown along with it; frozen groups wake.
/// </summary>
public class FartSphere : Component
{
    public const float LifetimeSeconds = 3f;

    private Rigidbody? _rigidbody;
    public float maxPower = 100f;
    private Vector3 _velocity;
    public bool initialized;
    private int _damage;

    public Vector3 Velocity => _velocity;

    /// <summary>The blast's power (the meter value, 0 … 1), for how hard its hits feel.</summary>
    public float Power { get; set; }

    /// <summary>Raised after each obstacle of the current stage the sphere entered has taken its hit.</summary>
    public static event Action<FartSphere, Obstacle>? ObstacleHit;
    public int DamagePerHit => _damage;

    public void Init(Vector3 direction, float fartPower)
    {
        float limit = maxPower;
        if (!(limit >= 0f))
        {
            Log.Error($"{GameObject.Name}: maxPower {maxPower} is not a speed; the sphere does not move");
            limit = 0f;
        }
        float speed = Math.Clamp(fartPower, 0f, limit);
        _velocity = direction * speed;
        _rigidbody = GetComponent<Rigidbody>();
        int baseDamage = GetComponent<Obstacle>()?.Damage ?? 0;
        _damage = baseDamage * (int)Transform.LocalScale.X;
        initialized = true;
        Scene!.Destroy(GameObject, LifetimeSeconds);
        if (_rigidbody is not null) _rigidbody.Velocity = _velocity;
    }

    protected override void Update()
    {
        if (initialized && _rigidbody is not null) _rigidbody.Velocity = _velocity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obstacle = other.GameObject.GetComponent<Obstacle>();
        if (obstacle is null || !Tolvane.Utils.Utils.IsInActiveStage(obstacle)) return;
        other.GameObject.GetComponent<ActivatePhysics>()?.Init();
        obstacle.health = Obstacle.ApplyHit(obstacle.health, _damage);
        if (other.GameObject.GetComponent<Rigidbody>() is { } body)
            body.Velocity = _rigidbody?.Velocity ?? _velocity;
        if (obstacle is Enemy enemy)
        {
            GameController.Instance?.SoundManager?.PlayEnemyHit();
            Enemy.RaiseHealthChanged(enemy, _damage);
        }
        ObstacleHit?.Invoke(this, obstacle);
    }
}
