namespace Holdout.Content.Audio.Synth;

/// <summary>
/// A plain parallel loop over the thread pool. Lighter to start than Parallel.For, which matters at
/// start-up, when nothing has warmed up yet. Results must not depend on which thread runs what.
/// </summary>
internal static class Work
{
    /// <summary>Runs body(0) .. body(count - 1), the calling thread helping; returns once all are done.</summary>
    public static void For(int count, Action<int> body)
    {
        if (count <= 0) return;
        if (count == 1) { body(0); return; }
        int next = -1;
        void Loop()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count) body(i);
        }
        var helpers = new Task[Math.Min(count, Cores.Count) - 1];
        for (int h = 0; h < helpers.Length; h++)
            helpers[h] = Task.Factory.StartNew(Loop, CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Default);
        Loop();
        Task.WaitAll(helpers);
    }
}
