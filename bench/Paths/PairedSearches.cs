using System.Diagnostics;
using Holdout.Platform;

namespace Holdout.Bench.Paths;

/// <summary>
/// Two searches timed in turns, a short block of the same requests each, many times over: the ratio of
/// each pair of blocks is taken, so a machine whose load comes and goes slows both sides of a pair alike.
/// Prints the median time a request of each and the median ratio with its spread (10th to 90th percentile).
/// </summary>
public static class PairedSearches
{
    public static void Report(int pairs, double blockMs)
    {
        Console.WriteLine($"in turns ({pairs} pairs of blocks of about {blockMs:0} ms, the same 64 requests in each; median, and the ratio's 10th–90th percentile):");
        foreach (var map in new[] { "Outpost", "Rooms320" })
        {
            var grid = PathSearchBench.Grid(map);
            var qs = BenchGrids.Queries(grid, 64, reachable: true);
            var jump = new PathSearch();
            var astar = new PathSearch(PathMethod.AStar);
            var quik = new QuikGraphReference(grid);
            double Jump() { double s = 0; foreach (var q in qs) s += jump.FindCells(grid, q.Sx, q.Sy, q.Ex, q.Ey); return s; }
            double AStar() { double s = 0; foreach (var q in qs) s += astar.FindCells(grid, q.Sx, q.Sy, q.Ex, q.Ey); return s; }
            double Quik() { double s = 0; foreach (var q in qs) s += quik.Find(q.Sx, q.Sy, q.Ex, q.Ey).cost; return s; }
            Line(map, "jump points against our A*", Jump, AStar, qs.Length, pairs, blockMs);
            // QuikGraph takes a second and more for the 64 on the big grid: fewer pairs there.
            Line(map, "our A* against QuikGraph's A*", AStar, Quik, qs.Length, map == "Outpost" ? pairs : Math.Max(5, pairs / 4), blockMs);
        }
        Console.WriteLine();
    }

    private static void Line(string map, string what, Func<double> fast, Func<double> slow, int perCall, int pairs, double blockMs)
    {
        // Warm both, then size each side's block to about blockMs.
        int nFast = Calls(fast, blockMs), nSlow = Calls(slow, blockMs);
        var a = new double[pairs];
        var b = new double[pairs];
        var ratio = new double[pairs];
        for (int i = 0; i < pairs; i++)
        {
            a[i] = PerRequestUs(fast, nFast, perCall);
            b[i] = PerRequestUs(slow, nSlow, perCall);
            ratio[i] = b[i] / a[i];
        }
        Console.WriteLine($"  {map}: {what}: {Median(a):0.00} µs against {Median(b):0.00} µs a request, {Median(ratio):0.0}× ({Pct(ratio, 0.1):0.0}–{Pct(ratio, 0.9):0.0}×)");
    }

    /// <summary>How many calls fill about <paramref name="ms"/>, after a warm-up; one at least.</summary>
    private static int Calls(Func<double> f, double ms)
    {
        f();
        var w = Stopwatch.StartNew();
        int n = 0;
        while (n < 3 || w.Elapsed.TotalMilliseconds < ms / 4) { f(); n++; }
        return Math.Max(1, (int)(n * ms / w.Elapsed.TotalMilliseconds));
    }

    private static double PerRequestUs(Func<double> f, int calls, int perCall)
    {
        double sink = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) sink += f();
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / ((double)calls * perCall);
        return sink < 0 ? -us : us;
    }

    private static double Median(double[] v) => Pct(v, 0.5);

    private static double Pct(double[] v, double share)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(share * s.Length) - 1, 0, s.Length - 1)];
    }
}
