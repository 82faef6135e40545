using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Physics;

namespace Tolvane.Desktop;

/// <summary>
/// Sends a kinematic trigger sphere along <see cref="direction"/> once launched. A trigger makes no
/// contacts, so it throws what it passes through: each dynamic body it enters gets a velocity away
/// from the sphere's centre and along its path, plus a lift and a tumble. It stops after
/// <see cref="travel"/> metres and says how many bodies it threw.
/// </summary>
public sealed class DemoSphereMover : Component
{
    public Vector3 direction = Vector3.UnitZ;

    /// <summary>Metres per second along <see cref="direction"/>.</summary>
    public float speed = 6f;

    /// <summary>Metres travelled before the sphere stops.</summary>
    public float travel = 9f;

    /// <summary>Speed given to a body the sphere passes through, in metres per second.</summary>
    public float knockSpeed = 5f;

    /// <summary>Upward speed added to a thrown body, in metres per second.</summary>
    public float knockLift = 2.5f;

    /// <summary>Largest spin given to a thrown body, in radians per second about each axis.</summary>
    public float knockSpin = 6f;

    private Rigidbody? _body;
    private Vector3 _start;
    private float _travelled;
    private readonly HashSet<Rigidbody> _thrown = new();

    public bool Launched { get; private set; }
    public bool Arrived { get; private set; }
    public int ThrownCount => _thrown.Count;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null || !_body.isKinematic)
            Log.Error($"DemoSphereMover on '{Name}' needs a kinematic Rigidbody on its object; the sphere will not move");
        if (!(direction.LengthSquared() > 1e-8f) || !float.IsFinite(direction.X + direction.Y + direction.Z))
        {
            Log.Error($"DemoSphereMover on '{Name}': direction {direction} is not a direction; +z is used");
            direction = Vector3.UnitZ;
        }
        direction = Vector3.Normalize(direction);
    }

    /// <summary>Starts the run; a second launch while it runs or after it ended is ignored.</summary>
    public void Launch()
    {
        if (Launched || _body is null || !_body.isKinematic) return;
        Launched = true;
        _start = Transform.Position;
        Log.Info($"demo: the sphere sets off from {_start} along {direction}");
    }

    protected override void Update()
    {
        if (!Launched || Arrived || _body is null) return;
        _travelled = MathF.Min(travel, _travelled + speed * Time.DeltaTime);
        _body.MovePosition(_start + direction * _travelled);
        if (_travelled < travel) return;
        Arrived = true;
        Log.Info($"demo: the sphere stopped after {travel:0.#} m and threw {_thrown.Count} blocks");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Launched || other.attachedRigidbody is not { IsKinematic: false } body || !_thrown.Add(body)) return;
        var away = body.Position - Transform.Position;
        away.Y = 0;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
        body.Velocity = Vector3.Normalize(direction + away * 0.6f) * knockSpeed + Vector3.UnitY * knockLift;
        // A tumble that depends on where the block sat, so the stack does not fly off as one piece.
        float side = Math.Clamp(Vector3.Dot(away, Vector3.Cross(Vector3.UnitY, direction)), -1f, 1f);
        body.AngularVelocity = new Vector3(knockSpin, side * knockSpin, -side * knockSpin * 0.5f);
    }
}
