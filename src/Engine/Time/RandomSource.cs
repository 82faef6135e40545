using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Uniform random numbers; injectable so tests and bots get the same sequence every run.</summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max) (max excluded); min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A point uniformly distributed in the unit disc.</summary>
    Vector2 InsideUnitCircle();

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }
}

public sealed class RandomSource : IRandomSource
{
    private readonly Random _random;

    public RandomSource() => _random = new Random();
    public RandomSource(int seed) => _random = new Random(seed);

    public float Value => (float)_random.NextDouble();

    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public Vector2 InsideUnitCircle()
    {
        // Square root of a uniform radius keeps the density even over the disc.
        double r = Math.Sqrt(_random.NextDouble());
        double a = _random.NextDouble() * Math.PI * 2;
        return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
    }
}
