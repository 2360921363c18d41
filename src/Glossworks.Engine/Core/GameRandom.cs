namespace Glossworks.Engine;

/// <summary>
/// The one source of randomness for game code. Whole-number draws exclude the upper bound,
/// fraction draws include both bounds. Seedable so that tests and <c>--seed</c> runs repeat.
/// </summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed) { _rng = new Random(seed); Seed = seed; }
    public GameRandom() : this(Environment.TickCount) { }

    public int Seed { get; private set; }

    public void Reseed(int seed) { _rng = new Random(seed); Seed = seed; }

    /// <summary>Whole number in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Fraction in [min, max], both bounds reachable.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is [0,1); stretch by one ulp-ish step so that 1 is reachable.
        double u = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(min + (max - min) * u);
    }

    /// <summary>Fraction in [0, 1].</summary>
    public float value => Range(0f, 1f);

    public System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
