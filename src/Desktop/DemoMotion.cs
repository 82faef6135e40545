using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>Swings a figure's arms and bobs it a little, until the animation module drives figures.</summary>
public sealed class DemoSway : Component
{
    public float phase;
    private Transform? _armL, _armR, _body;

    protected override void Start()
    {
        _armL = Transform.Find("ArmL");
        _armR = Transform.Find("ArmR");
        _body = Transform.Find("Body");
    }

    protected override void Update()
    {
        float t = Time.GameTime * 3f + phase;
        if (_armL is not null) _armL.LocalEulerAngles = new Vector3(MathF.Sin(t) * 35f, 0, -15f);
        if (_armR is not null) _armR.LocalEulerAngles = new Vector3(-MathF.Sin(t) * 35f, 0, 15f);
        if (_body is not null) _body.LocalPosition = new Vector3(0, 0.75f + MathF.Abs(MathF.Sin(t)) * 0.04f, 0);
    }
}

/// <summary>Throws a block with a velocity and spin under gravity until it lands (stand-in for physics).</summary>
public sealed class DemoKnock : Component
{
    public Vector3 velocity;
    public Vector3 spin;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        velocity += new Vector3(0, -9.81f, 0) * dt;
        var p = Transform.Position + velocity * dt;
        if (p.Y < 0.4f)
        {
            p.Y = 0.4f;
            velocity = new Vector3(velocity.X * 0.6f, -velocity.Y * 0.3f, velocity.Z * 0.6f);
            spin *= 0.6f;
        }
        Transform.Position = p;
        Transform.Rotate(spin * dt);
    }
}

/// <summary>Sends the blast sphere along +z for three seconds.</summary>
public sealed class DemoFly : Component
{
    private float _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Transform.Position += new Vector3(0.25f, 0, 1f) * (6f * Time.DeltaTime);
        if (_age >= 3f) Scene!.Destroy(GameObject);
    }
}
