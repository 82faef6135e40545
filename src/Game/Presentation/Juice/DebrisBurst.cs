using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// The chunks a broken block flies apart into: small pieces of its material's colour (thin shards
/// for glass) thrown up and out, tumbling, bouncing once on the ground, then shrinking away. Only a
/// picture: the pieces have no bodies and touch nothing. Moves on game time, so a hit-stop or the
/// slow motion holds them too; draws from its own seeded numbers, never the game's. The dust of
/// the same object (a particle effect beside it) takes a pale shade of the colour; the object's own
/// timed destruction clears it all away.
/// </summary>
public class DebrisBurst : Component
{
    public const float LifetimeSeconds = 1.4f;

    private sealed class Chunk
    {
        public required Transform T;
        public Vector3 Velocity;
        public Vector3 Spin;        // degrees per second about x, y, z
        public Vector3 Euler;
        public Vector3 Size;
    }

    private readonly List<Chunk> _chunks = new();
    private float _age;
    private float _groundY;
    private static uint _seeds = 0x9E3779B9u;
    private uint _random;

    /// <summary>Throws <paramref name="count"/> pieces from a block of the given radius and colour;
    /// glass breaks into thin shards.</summary>
    public void Burst(int count, float radius, Color color, bool glass, float groundY)
    {
        _seeds = _seeds * 1664525u + 1013904223u;
        _random = _seeds | 1u;
        _groundY = groundY;
        var material = new Material { color = color.WithAlpha(1f) };
        if (GetComponent<ParticleBurst>() is { } dust)
        {
            var pale = Color.Lerp(color, Color.White, 0.45f);
            dust.settings.colorStart = pale.WithAlpha(dust.settings.colorStart.A);
            dust.settings.colorEnd = pale.WithAlpha(0f);
        }
        radius = Math.Clamp(radius, 0.2f, 2f);
        for (int i = 0; i < count; i++)
        {
            var piece = new GameObject("Chunk");
            piece.Transform.SetParent(Transform, keepWorldPose: false);
            piece.Transform.LocalPosition = new Vector3(Between(-0.5f, 0.5f), Between(-0.3f, 0.5f), Between(-0.5f, 0.5f)) * radius;
            var mesh = piece.AddComponent<MeshRenderer>();
            mesh.mesh = MeshShape.Box;
            float s = radius * Between(0.18f, 0.32f);
            mesh.size = glass ? new Vector3(s * 1.3f, s * 0.12f, s) : new Vector3(s, s * Between(0.7f, 1f), s * Between(0.7f, 1f));
            mesh.material = material;
            var outward = Vector3.Normalize(piece.Transform.LocalPosition + new Vector3(0f, 0.2f, 0f));
            _chunks.Add(new Chunk
            {
                T = piece.Transform,
                Velocity = outward * Between(2f, 4.5f) + new Vector3(0f, Between(2.5f, 5f), 0f),
                Spin = new Vector3(Between(-600f, 600f), Between(-400f, 400f), Between(-600f, 600f)),
                Size = mesh.size,
            });
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _age += dt;
        float shrink = _age < LifetimeSeconds * 0.6f ? 1f : Math.Max(0f, 1f - (_age - LifetimeSeconds * 0.6f) / (LifetimeSeconds * 0.4f));
        foreach (var c in _chunks)
        {
            c.Velocity.Y -= 14f * dt;
            var p = c.T.Position + c.Velocity * dt;
            float floor = _groundY + c.Size.Y * 0.5f;
            if (p.Y < floor && c.Velocity.Y < 0f)
            {
                // One dull bounce, then they slide and settle.
                p.Y = floor;
                c.Velocity = new Vector3(c.Velocity.X * 0.5f, -c.Velocity.Y * 0.3f, c.Velocity.Z * 0.5f);
                c.Spin *= 0.5f;
            }
            c.T.Position = p;
            c.Euler += c.Spin * dt;
            c.T.LocalRotation = Mathf.Euler(c.Euler.X, c.Euler.Y, c.Euler.Z);
            c.T.LocalScale = Vector3.One * shrink;
        }
    }

    public int ChunkCount => _chunks.Count;

    private float Between(float a, float b)
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return a + (b - a) * ((_random & 0xFFFFFF) / (float)0x1000000);
    }
}
