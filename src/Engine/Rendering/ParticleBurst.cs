using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float Spin;
    public Color Tint;

    public readonly float Life01 => Lifetime <= 0 ? 1f : Age / Lifetime;
}

/// <summary>
/// A particle effect: a burst and/or a stream of particles that fly, fall, grow and fade. It is
/// simulated in Update on game time (so it freezes with the game and runs on the headless host);
/// the renderer only draws the particles. Set <see cref="preset"/> to a file under content
/// ("Effects/Confetti" is content/Effects/Confetti.json) or the <see cref="settings"/> directly.
/// </summary>
public sealed class ParticleBurst : Component
{
    public string? preset;
    public ParticleSettings settings = new();
    public bool playOnAwake = true;

    private Particle[] _particles = [];
    private int _count;
    private float _emitClock;
    private float _emitDebt;
    private Random _random = new(1);

    public bool IsPlaying { get; private set; }

    /// <summary>Still playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        if (!string.IsNullOrWhiteSpace(preset))
        {
            // Presets are read once per content library and shared; each effect plays its own copy.
            var loaded = RenderWorld.Of(Runtime).Preset(preset);
            if (loaded is not null) settings = loaded.Clone();
            else Log.Error($"particle effect on '{Name}' keeps its own settings: preset {preset} could not be read");
        }
        // Seeded from the effects' own count, not the game's random source, so spawning an effect
        // never shifts the game's random picks (and runs stay repeatable).
        _random = new Random(RenderWorld.Of(Runtime).NextEffectSeed());
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).Particles, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Particles.Remove(this);

    /// <summary>Starts the effect over: releases the burst now and streams for the duration.</summary>
    public void Play()
    {
        IsPlaying = true;
        _emitClock = 0;
        _emitDebt = 0;
        Emit(settings.burstCount);
    }

    /// <summary>Stops releasing; particles already out live on.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Releases <paramref name="count"/> particles now (up to the cap).</summary>
    public void Emit(int count)
    {
        var s = settings;
        int cap = Math.Max(0, s.maxParticles);
        int needed = Math.Min(cap, _count + Math.Max(0, count));
        if (_particles.Length < needed) Array.Resize(ref _particles, Math.Min(cap, Math.Max(needed, Math.Max(16, _particles.Length * 2))));
        float scale = UniformScale();
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var axis = Vector3.Transform(s.direction.LengthSquared() > 0 ? Vector3.Normalize(s.direction) : Vector3.UnitY, rotation);
        for (int i = 0; i < count && _count < cap; i++)
        {
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(SpawnOffset(s), rotation) * scale;
            p.Velocity = ParticleMath.DirectionInCone(axis, s.spreadAngle, _random) * Between(s.speedMin, s.speedMax) * scale;
            p.Age = 0;
            p.Lifetime = MathF.Max(0.01f, Between(s.lifetimeMin, s.lifetimeMax));
            p.Rotation = (float)_random.NextDouble() * 360f;
            p.Spin = Between(s.spinMin, s.spinMax) * (_random.Next(2) == 0 ? -1 : 1);
            p.Tint = s.palette is { Length: > 0 } ? s.palette[_random.Next(s.palette.Length)] : Color.White;
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var s = settings;
        if (IsPlaying)
        {
            _emitClock += dt;
            if (s.ratePerSecond > 0)
            {
                _emitDebt += s.ratePerSecond * dt;
                int whole = (int)_emitDebt;
                _emitDebt -= whole;
                Emit(whole);
            }
            if (_emitClock >= s.duration)
            {
                if (s.loop) Play();
                else IsPlaying = false;
            }
        }

        float scale = UniformScale();
        var gravity = new Vector3(0, -s.gravity * scale, 0);
        float keep = s.drag > 0 ? MathF.Max(0, 1f - s.drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for drawing soft particles.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Colour of a particle now: its palette tint (or the start colour) blended to the end colour.</summary>
    public Color ColorOf(in Particle p)
    {
        var s = settings;
        var start = s.palette is { Length: > 0 } ? p.Tint.WithAlpha(s.colorStart.A) : s.colorStart;
        var end = s.palette is { Length: > 0 } ? p.Tint.WithAlpha(s.colorEnd.A) : s.colorEnd;
        return Color.Lerp(start, end, p.Life01);
    }

    public float SizeOf(in Particle p) => (settings.sizeStart + (settings.sizeEnd - settings.sizeStart) * p.Life01) * UniformScale();

    private float UniformScale()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    private Vector3 SpawnOffset(ParticleSettings s) => s.emitter switch
    {
        ParticleEmitter.Sphere => ParticleMath.DirectionInCone(Vector3.UnitY, 180f, _random) * s.emitterRadius * MathF.Cbrt((float)_random.NextDouble()),
        ParticleEmitter.Box => new Vector3(
            ((float)_random.NextDouble() - 0.5f) * s.emitterBox.X,
            ((float)_random.NextDouble() - 0.5f) * s.emitterBox.Y,
            ((float)_random.NextDouble() - 0.5f) * s.emitterBox.Z),
        _ => Vector3.Zero,
    };

    private float Between(float a, float b) => a + (b - a) * (float)_random.NextDouble();
}

internal static class ParticleMath
{
    /// <summary>A unit direction within <paramref name="halfAngleDegrees"/> of <paramref name="axis"/>, uniform over that cap of the sphere.</summary>
    public static Vector3 DirectionInCone(Vector3 axis, float halfAngleDegrees, Random random)
    {
        float half = Math.Clamp(halfAngleDegrees, 0f, 180f) * Mathf.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float z = 1f - (float)random.NextDouble() * (1f - cosMin);
        float phi = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        // Turn the cap round +z onto the axis.
        var rotation = Mathf.LookRotation(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Transform(local, rotation);
    }
}
