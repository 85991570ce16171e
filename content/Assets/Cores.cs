namespace Holdout.Content;

/// <summary>
/// How many cores the painting and the synthesising may take. While the window opens they are kept to
/// a few, as every busy core slows the window itself; after that they take them all. The limit follows
/// the work into whatever tasks it starts.
/// </summary>
public static class Cores
{
    private static readonly AsyncLocal<int> Limit = new();

    public static int Count => Limit.Value > 0 ? Math.Min(Limit.Value, Environment.ProcessorCount) : Environment.ProcessorCount;

    /// <summary>Parallel loops' options under the present limit.</summary>
    public static ParallelOptions Options => new() { MaxDegreeOfParallelism = Count };

    /// <summary>Keeps the work started from here on, in this flow, to <paramref name="cores"/>; 0 lifts the limit.</summary>
    public static void KeepTo(int cores) => Limit.Value = Math.Max(0, cores);
}
