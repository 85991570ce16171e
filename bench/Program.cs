/*
 * Takes the first word of the command line as the name of a suite, looks it up in a table and
 * hands the remaining words to that row's delegate, whose result becomes the exit code of the
 * process. Most rows point at C# code; the last two start a shell script and pass its exit code
 * back the same way. The help text is printed from the same table, so a new row is at once
 * runnable and listed.
 */
using Holdout.Bench.Game;
using Holdout.Bench.Paths;

namespace Holdout.Bench;

/// <summary>
/// Picks a suite of benchmarks by name: <c>dotnet run -c Release --project bench -- paths [--quick] [--filter ...]</c>.
/// Each suite takes the rest of the command line.
/// </summary>
public static class Program
{
    /// <summary>
    /// Rows are tried from top to bottom and listed by the help in this order. The delegate gets
    /// the arguments without the suite's name and returns an exit code, 0 for success.
    /// </summary>
    private static readonly (string name, string what, Func<string[], int> run)[] Suites =
    {
        ("paths", "path finding: our grid search against QuikGraph's A*, and the service under a crowd", PathSuite.Run),
        ("game", "the whole game headless: a fight at 25 to 2000 zombies, the bot's game, the physics settings side by side", GameSuite.Run),
        ("soak", "two hours of the bot playing game after game, and an hour of the monkey on three seeds", Soak.SoakSuite.Run),
        ("big-maps", "the real executable on the default map and the two largest maps, one second each, in turns", Runs.RunSuite.BigMaps),
        ("replay-memory", "peak memory of the real executable replaying a replay at the size limit, beside the same game live", Runs.RunSuite.ReplayMemory),
        ("balance", "the real executable's balance lab: 64 bot games of 10 minutes on every core, beside one core", Runs.BalanceSuite.Run),
        ("theatre", "the replay theatre's seeks in a 30-minute replay: to the end, anywhere, forward within a minute, beside playing straight", Theatre.TheatreSuite.Run),
        ("fight-window", "a fight of 25 and 100 zombies in each room of the default map, in the real window: frame times, and pictures", Look.FightWindow.Run),
        ("look", "the window's frame in a fight of 25 and 100 zombies: the bare world, sight and light off, and on, in turns", Look.LookSuite.Run),
        ("latency", "from a click to the sound of its shot, in the real window, recorded from a PulseAudio null sink", Latency.LatencySuite.Run),
        ("window", "the window's step, drawing and presenting in a fight and on the menu, beside a bare window drawing as many sprites (bench/window.sh [GAME_DLL] [FRAMES])", args => Script("window.sh", args)),
        ("first-frame", "the first frame presented, and a whole process saving one, beside a bare window (bench/first-frame.sh [N] [GAME_DLL] [OLD_DLL])", args => Script("first-frame.sh", args)),
    };

    /// <summary>Runs one of the bench's scripts with the rest of the command line, in the terminal's own output.</summary>
    private static int Script(string name, string[] args)
    {
        // Climbs from the directory of the running binary towards the root of the file system, and
        // stops at the first directory that holds the script; past the root, dir becomes null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, name))) dir = dir.Parent;
        if (dir == null) { Console.Error.WriteLine($"no {name} above {AppContext.BaseDirectory}"); return 1; }
        var start = new System.Diagnostics.ProcessStartInfo("bash") { UseShellExecute = false };
        // Each argument is added as an item of its own, so one with spaces reaches the script
        // whole, without quoting.
        start.ArgumentList.Add(Path.Combine(dir.FullName, name));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Holdout.Bench SUITE [--quick] [BenchmarkDotNet options, e.g. --filter *Outpost*]");
            foreach (var (name, what, _) in Suites) Console.WriteLine($"  {name,-11} {what}");
            Console.WriteLine("  --quick  a short in-process run that finishes in a minute or two");
            // Help that was asked for is a success; a missing suite name prints the same text but
            // returns 1, so a calling script does not take it for a finished run.
            return args.Length == 0 ? 1 : 0;
        }
        // "PATHS --quick" finds "paths", since case is ignored, and passes on just "--quick".
        foreach (var (name, _, run) in Suites)
            if (string.Equals(args[0], name, StringComparison.OrdinalIgnoreCase)) return run(args[1..]);
        Console.Error.WriteLine($"no suite named '{args[0]}'; try --help");
        return 1;
    }
}
