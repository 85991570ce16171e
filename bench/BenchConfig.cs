using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Holdout.Bench;

/// <summary>The run settings every suite shares: a full run by default, a short in-process one with --quick.</summary>
public static class BenchConfig
{
    /// <summary>Takes --quick out of the arguments; the rest goes to BenchmarkDotNet (with every benchmark picked when no filter is given).</summary>
    public static (IConfig config, string[] rest) From(string[] args)
    {
        bool quick = args.Contains("--quick");
        var rest = args.Where(a => a != "--quick").ToList();
        if (!rest.Any(a => a is "--filter" or "-f" || a.StartsWith("--filter=", StringComparison.Ordinal)))
            rest.AddRange(new[] { "--filter", "*" });

        var config = DefaultConfig.Instance
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumn(StatisticColumn.Median)
            .WithOption(ConfigOptions.JoinSummary, true);
        if (quick)
        {
            config = config.AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1)
                .WithWarmupCount(2)
                .WithIterationCount(6)
                .WithIterationTime(TimeInterval.FromMilliseconds(120))
                .WithId("quick"));
        }
        return (config, rest.ToArray());
    }
}
