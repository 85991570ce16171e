using Holdout.Content.Maps;

namespace Holdout.Content.Balance;

/// <summary>What the lab was asked to play.</summary>
public sealed record BalanceSetup(int Games, float Seconds, int FirstSeed, string Ads = "ready")
{
    public int Frames => Math.Max(1, (int)Math.Round(Seconds / BalanceGame.FrameLength));
    public int Seed(int game) => unchecked(FirstSeed + game);
}

/// <summary>Every game the lab played, in seed order, and what it was asked.</summary>
public sealed record BalanceRun(string Map, BalanceSetup Setup, IReadOnlyList<BalanceGameResult> Games);

/// <summary>
/// Plays the lab's games on as many cores as it is given, each in its own runtime on its own seed. The
/// results are put back in seed order whatever order they finish in, so the table never depends on the cores.
/// </summary>
public static class BalanceLab
{
    public static BalanceRun Run(MapDefinition map, GameAssets assets, BalanceSetup setup, int cores, Action<int>? finished = null)
    {
        var games = new BalanceGameResult[setup.Games];
        int next = -1, done = 0;
        Exception? fault = null;
        // A thread of its own per core, each taking the next game: a game is seconds of work, too long for the pool.
        var threads = Enumerable.Range(0, Math.Clamp(cores, 1, Math.Max(1, setup.Games))).Select(_ => new Thread(() =>
        {
            for (int i; (i = Interlocked.Increment(ref next)) < setup.Games && fault == null;)
            {
                try { games[i] = BalanceGame.Play(map, assets, setup.Seed(i), setup.Frames, setup.Ads); }
                catch (Exception e) { Interlocked.CompareExchange(ref fault, e, null); return; }
                finished?.Invoke(Interlocked.Increment(ref done));
            }
        }, 16 * 1024 * 1024) { IsBackground = true, Name = "balance game" }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (fault != null) throw new InvalidOperationException($"a balance game failed: {fault.Message}", fault);
        return new BalanceRun(map.Name, setup, games);
    }
}
