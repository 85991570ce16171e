using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// A uniform grid hash over circles: each circle is filed under the square its centre stands in, and
/// the pairs close enough to touch are found by looking in a circle's own square and the eight round it.
/// The squares are as wide as the widest reach, so no touching pair is missed across a square's edge.
/// Built again from nothing each time; it allocates only when the crowd outgrows it.
/// </summary>
public sealed class CrowdGrid
{
    private int _count;
    private float _cell;
    private int _mask;
    // Each circle's square, and the circles sorted by the bucket their square hashes into.
    private int[] _cx = Array.Empty<int>(), _cy = Array.Empty<int>();
    private int[] _bucketStart = Array.Empty<int>(), _fill = Array.Empty<int>(), _sorted = Array.Empty<int>();
    private int[] _pairA = new int[256], _pairB = new int[256];
    private int _pairs;

    public int PairCount => _pairs;
    public int PairA(int k) => _pairA[k];
    public int PairB(int k) => _pairB[k];

    /// <summary>
    /// Finds every pair (i &lt; j) whose centres are nearer than their radii together plus
    /// <paramref name="margin"/>; the pairs come in the order of the circles, so the same crowd gives the
    /// same pairs in the same order.
    /// </summary>
    public void Find(ReadOnlySpan<Vector2> centres, ReadOnlySpan<float> radii, float margin)
    {
        int n = centres.Length;
        _count = n;
        _pairs = 0;
        if (n < 2) return;
        float widest = 0;
        for (int i = 0; i < n; i++) widest = MathF.Max(widest, radii[i]);
        _cell = MathF.Max(2 * widest + margin, 1e-3f);
        float inv = 1f / _cell;

        int buckets = 1;
        while (buckets < 2 * n) buckets <<= 1;
        _mask = buckets - 1;
        if (_cx.Length < n) { _cx = new int[n * 2]; _cy = new int[n * 2]; _sorted = new int[n * 2]; }
        if (_bucketStart.Length < buckets + 1) { _bucketStart = new int[(buckets + 1) * 2]; _fill = new int[(buckets + 1) * 2]; }
        var start = _bucketStart.AsSpan(0, buckets + 1);
        start.Clear();

        for (int i = 0; i < n; i++)
        {
            int x = (int)MathF.Floor(centres[i].X * inv), y = (int)MathF.Floor(centres[i].Y * inv);
            _cx[i] = x;
            _cy[i] = y;
            start[Hash(x, y) + 1]++;
        }
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        // Filed in order within each bucket: a counting sort, so the walk below is the same every time.
        var fill = _fill.AsSpan(0, buckets + 1);
        start.CopyTo(fill);
        for (int i = 0; i < n; i++) _sorted[fill[Hash(_cx[i], _cy[i])]++] = i;

        for (int i = 0; i < n; i++)
        {
            int x = _cx[i], y = _cy[i];
            var pi = centres[i];
            float ri = radii[i];
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int qx = x + dx, qy = y + dy, h = Hash(qx, qy);
                    for (int s = start[h], end = start[h + 1]; s < end; s++)
                    {
                        int j = _sorted[s];
                        // Later circles only, and only those of the square asked for: two squares may share a bucket.
                        if (j <= i || _cx[j] != qx || _cy[j] != qy) continue;
                        float reach = ri + radii[j] + margin;
                        if (Vector2.DistanceSquared(pi, centres[j]) >= reach * reach) continue;
                        Add(i, j);
                    }
                }
        }
    }

    private int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & _mask;

    private void Add(int i, int j)
    {
        if (_pairs == _pairA.Length)
        {
            Array.Resize(ref _pairA, _pairs * 2);
            Array.Resize(ref _pairB, _pairs * 2);
        }
        _pairA[_pairs] = i;
        _pairB[_pairs] = j;
        _pairs++;
    }
}
