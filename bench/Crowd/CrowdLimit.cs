using System.Diagnostics;
using System.Numerics;

namespace Holdout.Bench.Crowd;

/// <summary>
/// How fast a crowd can be kept apart at all: N circles of a zombie's radius, each pushed at the player
/// as a zombie pushes (the same force and drag, the game's physics step), a uniform grid hash for the
/// pairs and two passes moving every overlapping pair apart, in plain arrays. Nothing else of the game:
/// no walls, no engine, no events. The fight bench prints it beside each of its own figures, measured in
/// the same run, so a reader on another machine can compare the game's crowd with its limit there.
/// </summary>
public sealed class CrowdLimit
{
    public const float Radius = 0.45f, PlayerRadius = 0.45f;
    /// <summary>A zombie's push (its speed × the step × 2, as a force on a mass of 1) and its drag.</summary>
    private const float Speed = 28f, Drag = 1f;
    private const int Passes = 2;

    private readonly int _n;
    private readonly float _dt;
    private readonly float[] _x, _y, _vx, _vy;
    private readonly float _cell;
    private readonly int _mask;
    private readonly int[] _cx, _cy, _start, _fill, _sorted;
    private int[] _pa = new int[1024], _pb = new int[1024];
    private int _pairs;

    public long Steps { get; private set; }

    /// <param name="n">Circles, put at random 8 to 30 units from the player, as the fight puts its zombies.</param>
    public CrowdLimit(int n, float physicsStep, int seed = 3)
    {
        _n = n;
        _dt = physicsStep;
        _x = new float[n]; _y = new float[n]; _vx = new float[n]; _vy = new float[n];
        var rng = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            float a = rng.NextSingle() * MathF.Tau, r = 8f + rng.NextSingle() * 22f;
            _x[i] = r * MathF.Cos(a);
            _y[i] = r * MathF.Sin(a);
        }
        _cell = 2 * Radius;
        int buckets = 1;
        while (buckets < 2 * n) buckets <<= 1;
        _mask = buckets - 1;
        _cx = new int[n]; _cy = new int[n]; _sorted = new int[n];
        _start = new int[buckets + 1]; _fill = new int[buckets + 1];
    }

    private int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & _mask;

    public void Step()
    {
        Steps++;
        float push = Speed * _dt * 2f, damp = 1f / (1f + _dt * Drag);
        for (int i = 0; i < _n; i++)
        {
            float dx = -_x[i], dy = -_y[i], len = MathF.Sqrt(dx * dx + dy * dy);
            if (len > 1e-5f) { _vx[i] += dx / len * push * _dt; _vy[i] += dy / len * push * _dt; }
            _vx[i] *= damp; _vy[i] *= damp;
            _x[i] += _vx[i] * _dt; _y[i] += _vy[i] * _dt;
        }

        // The grid: a counting sort of the circles by the bucket their square hashes into.
        float inv = 1f / _cell;
        Array.Clear(_start);
        for (int i = 0; i < _n; i++)
        {
            _cx[i] = (int)MathF.Floor(_x[i] * inv);
            _cy[i] = (int)MathF.Floor(_y[i] * inv);
            _start[Hash(_cx[i], _cy[i]) + 1]++;
        }
        for (int b = 0; b + 1 < _start.Length; b++) _start[b + 1] += _start[b];
        Array.Copy(_start, _fill, _start.Length);
        for (int i = 0; i < _n; i++) _sorted[_fill[Hash(_cx[i], _cy[i])]++] = i;

        _pairs = 0;
        float reach = 2 * Radius;
        for (int i = 0; i < _n; i++)
            for (int qy = _cy[i] - 1; qy <= _cy[i] + 1; qy++)
                for (int qx = _cx[i] - 1; qx <= _cx[i] + 1; qx++)
                {
                    int h = Hash(qx, qy);
                    for (int s = _start[h]; s < _start[h + 1]; s++)
                    {
                        int j = _sorted[s];
                        if (j <= i || _cx[j] != qx || _cy[j] != qy) continue;
                        float dx = _x[j] - _x[i], dy = _y[j] - _y[i];
                        if (dx * dx + dy * dy >= reach * reach) continue;
                        if (_pairs == _pa.Length) { Array.Resize(ref _pa, _pairs * 2); Array.Resize(ref _pb, _pairs * 2); }
                        _pa[_pairs] = i; _pb[_pairs] = j; _pairs++;
                    }
                }

        for (int pass = 0; pass < Passes; pass++)
        {
            for (int k = 0; k < _pairs; k++)
            {
                int i = _pa[k], j = _pb[k];
                float dx = _x[j] - _x[i], dy = _y[j] - _y[i], d2 = dx * dx + dy * dy;
                if (d2 >= reach * reach) continue;
                float d = MathF.Sqrt(d2);
                float nx = d > 1e-6f ? dx / d : 1f, ny = d > 1e-6f ? dy / d : 0f;
                float half = (reach - d) * 0.5f;
                _x[i] -= nx * half; _y[i] -= ny * half;
                _x[j] += nx * half; _y[j] += ny * half;
            }
            // The player does not give way.
            float touch = Radius + PlayerRadius;
            for (int i = 0; i < _n; i++)
            {
                float d2 = _x[i] * _x[i] + _y[i] * _y[i];
                if (d2 >= touch * touch || d2 < 1e-12f) continue;
                float d = MathF.Sqrt(d2), s = touch / d;
                _x[i] *= s; _y[i] *= s;
            }
        }
    }

    /// <summary>How deep the circles sink into each other after a step, as a share of the radius, over the pairs that overlap.</summary>
    public (double Mean, int Pairs) Sinking()
    {
        double sum = 0;
        int pairs = 0;
        for (int k = 0; k < _pairs; k++)
        {
            int i = _pa[k], j = _pb[k];
            float dx = _x[j] - _x[i], dy = _y[j] - _y[i];
            double sink = (2 * Radius - Math.Sqrt(dx * dx + dy * dy)) / Radius;
            if (sink > 0) { sum += sink; pairs++; }
        }
        return (pairs == 0 ? 0 : sum / pairs, pairs);
    }

    public sealed record Result(double StepUs, double TimesRealTime, double Sinking, int Pairs, long Steps);

    /// <summary>Warmed up by wall time and by the same game time as the fight, then measured step by step.</summary>
    public static Result Measure(int n, float physicsStep, double warmSeconds, long warmSteps, double measureSeconds, long minSteps)
    {
        var c = new CrowdLimit(n, physicsStep);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmSeconds || c.Steps < warmSteps) c.Step();
        var ticks = new List<long>(4096);
        var total = Stopwatch.StartNew();
        long measured = 0;
        while (total.Elapsed.TotalSeconds < measureSeconds || measured < minSteps)
        {
            long t0 = Stopwatch.GetTimestamp();
            c.Step();
            ticks.Add(Stopwatch.GetTimestamp() - t0);
            measured++;
        }
        double wall = ticks.Sum() / (double)Stopwatch.Frequency;
        ticks.Sort();
        var (sink, pairs) = c.Sinking();
        return new Result(ticks[ticks.Count / 2] * 1e6 / Stopwatch.Frequency, measured * physicsStep / wall, sink, pairs, measured);
    }
}
