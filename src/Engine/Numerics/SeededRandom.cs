using System.Numerics;

namespace Stuntline.Engine.Numerics;

/// <summary>The engine's one random source, seeded so that headless runs repeat exactly.</summary>
public sealed class SeededRandom
{
    private Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public float NextFloat() => (float)_random.NextDouble();

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A point drawn uniformly from the solid unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
