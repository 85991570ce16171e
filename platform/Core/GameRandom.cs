namespace Holdout.Platform;

/// <summary>
/// Uniform random numbers: integers in [min, max) and floats in [min, max]. Seeded, so a run with the
/// same seed repeats exactly.
/// </summary>
public sealed class GameRandom
{
    private Random _rng = null!;
    public int Seed { get; private set; }
    /// <summary>Numbers drawn since the seed was set: with the seed, the generator's whole state.</summary>
    public long Draws { get; private set; }

    public GameRandom(int? seed = null) { Reseed(seed ?? Environment.TickCount); }

    public void Reseed(int seed) { Seed = seed; Draws = 0; _rng = new Random(seed); }

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return _rng.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        const int steps = 1 << 24;
        Draws++;
        float t = _rng.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
