using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>How a particle is drawn: a soft round puff (gas, smoke, fire) or a flat square (confetti, rain).</summary>
public enum ParticleLook { Soft, Square }

/// <summary>Where new particles appear, around the emitter's position.</summary>
public enum ParticleEmitter { Point, Sphere, Box }

/// <summary>
/// Everything that makes one effect look like gas, fire, smoke, confetti or rain. Content sets
/// these by name (or names a preset file under content/Effects); all distances and speeds grow
/// with the emitter's scale, so one preset serves a small puff and a big one.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Particles released at once when the effect starts.</summary>
    public int burstCount = 20;

    /// <summary>Particles per second released while the effect plays (rain, a smouldering fire).</summary>
    public float ratePerSecond;

    /// <summary>Seconds of continuous emission; with <see cref="loop"/> the emission starts over (a new burst each time).</summary>
    public float duration = 1f;
    public bool loop;

    public float lifetimeMin = 0.6f;
    public float lifetimeMax = 1.2f;
    public float speedMin = 1f;
    public float speedMax = 3f;

    /// <summary>Main direction of travel, in the emitter's local space.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone round <see cref="direction"/>; 180 sends particles every way.</summary>
    public float spreadAngle = 180f;

    public ParticleEmitter emitter = ParticleEmitter.Sphere;
    public float emitterRadius = 0.1f;
    public Vector3 emitterBox = Vector3.One;

    /// <summary>Downward acceleration in m/s² (negative makes smoke rise).</summary>
    public float gravity;

    /// <summary>Fraction of speed lost per second (air resistance).</summary>
    public float drag;

    public float sizeStart = 0.3f;
    public float sizeEnd = 0.6f;
    public Color colorStart = Color.White;
    public Color colorEnd = new(1, 1, 1, 0);

    /// <summary>When not empty, each particle's colour is picked from these (alpha still fades to <see cref="colorEnd"/>'s).</summary>
    public Color[] palette = [];

    /// <summary>Spin in degrees per second, picked between the two (confetti tumbling).</summary>
    public float spinMin;
    public float spinMax;

    public ParticleLook look = ParticleLook.Soft;

    /// <summary>Adds light instead of covering what is behind (fire, sparks).</summary>
    public bool additive;

    public int maxParticles = 400;

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();
}
