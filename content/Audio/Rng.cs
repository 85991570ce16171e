namespace Holdout.Content.Audio.Synth;

/// <summary>
/// A small deterministic random source. Every clip (and every music track) seeds its own, so the
/// bank sounds the same on every run however the clips are spread over threads.
/// </summary>
internal struct Rng
{
    ulong state;

    public Rng(ulong seed) { state = seed; }

    public static Rng For(string name, int salt = 0) => new(Hash(name) ^ (0x9E3779B97F4A7C15UL * (ulong)(salt + 1)));

    /// <summary>FNV-1a: stable across runs, unlike string.GetHashCode.</summary>
    public static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public static ulong Mix(ulong a, ulong b)
    {
        ulong z = a ^ (b + 0x9E3779B97F4A7C15UL + (a << 6) + (a >> 2));
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Float() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Float();

    public int Int(int maxExclusive) => (int)((Next() >> 33) % (ulong)maxExclusive);

    /// <summary>A fresh generator derived from this one, for a sub-part that must not disturb the caller's sequence.</summary>
    public Rng Fork(int salt) => new(Mix(state, (ulong)salt));
}
