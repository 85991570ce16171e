namespace Holdout.Content.Art;

/// <summary>A tiny seeded generator so scattered details (cracks, rubble, sparks) land the same every run.</summary>
internal sealed class Rng(int seed)
{
    private ulong _s = (ulong)seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;

    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17;
        return (_s >> 40) / (float)(1ul << 24);
    }

    public float Range(float min, float max) => min + (max - min) * Next();
    public int Int(int min, int maxExclusive) => min + (int)(Next() * (maxExclusive - min)) % Math.Max(1, maxExclusive - min);
}
