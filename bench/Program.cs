using Holdout.Bench.Game;
using Holdout.Bench.Paths;

namespace Holdout.Bench;

/// <summary>
/// Picks a suite of benchmarks by name: <c>dotnet run -c Release --project bench -- paths [--quick] [--filter ...]</c>.
/// Each suite takes the rest of the command line.
/// </summary>
public static class Program
{
    private static readonly (string name, string what, Func<string[], int> run)[] Suites =
    {
        ("paths", "path finding: our grid search against QuikGraph's A*, and the service under a crowd", PathSuite.Run),
        ("game", "the whole game headless: a fight at 25 to 2000 zombies, the bot's game, the physics settings side by side", GameSuite.Run),
        ("soak", "two hours of the bot playing game after game, and an hour of the monkey on three seeds", Soak.SoakSuite.Run),
        ("big-maps", "the real executable on the default map and the two largest maps, one second each, in turns", Runs.RunSuite.BigMaps),
        ("replay-memory", "peak memory of the real executable replaying a replay at the size limit, beside the same game live", Runs.RunSuite.ReplayMemory),
        ("look", "the window's frame in a fight of 25 and 100 zombies: the bare world, sight and light off, and on, in turns", Look.LookSuite.Run),
        ("latency", "from a click to the sound of its shot, in the real window, recorded from a PulseAudio null sink", Latency.LatencySuite.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Holdout.Bench SUITE [--quick] [BenchmarkDotNet options, e.g. --filter *Outpost*]");
            foreach (var (name, what, _) in Suites) Console.WriteLine($"  {name,-8} {what}");
            Console.WriteLine("  --quick  a short in-process run that finishes in a minute or two");
            return args.Length == 0 ? 1 : 0;
        }
        foreach (var (name, _, run) in Suites)
            if (string.Equals(args[0], name, StringComparison.OrdinalIgnoreCase)) return run(args[1..]);
        Console.Error.WriteLine($"no suite named '{args[0]}'; try --help");
        return 1;
    }
}
