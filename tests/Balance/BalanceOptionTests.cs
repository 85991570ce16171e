/*
 * Checks the balance lab's command line at two levels. The two theories call the parser
 * in-process, one expecting no options and a given error, the other expecting parsed values. The
 * two facts start the program through Executable and judge it by exit code, standard output and
 * standard error, so they also cover what parsing alone cannot show: the printed table, the chart
 * file and the progress text.
 */
using Holdout.Desktop;
using Holdout.Tests.Support;

namespace Holdout.Tests.Balance;

/// <summary>What --balance takes and refuses, and the run through the real executable.</summary>
public class BalanceOptionTests
{
    /// <summary>
    /// 99999999999 does not fit a 32-bit integer, yet it must be reported as over the limit, not as
    /// something other than a number.
    /// </summary>
    [Theory]
    [InlineData("--balance --games 0", "--games: '0' is not a positive whole number")]
    [InlineData("--balance --games -4", "--games: '-4' is not a positive whole number")]
    [InlineData("--balance --games many", "--games: 'many' is not a positive whole number")]
    [InlineData("--balance --games 99999999999", "--games: '99999999999' is over the limit: the lab plays at most 100000 games")]
    [InlineData("--balance --cores 0", "--cores: '0' is not a positive whole number")]
    [InlineData("--balance --cores 2000", "--cores: '2000' is over the limit: the lab takes at most 1024 cores")]
    [InlineData("--balance --chart", "Required argument missing for option: '--chart'.")]
    [InlineData("--games 8", "--games is for the balance lab; it needs --balance")]
    [InlineData("--cores 2 --headless", "--cores is for the balance lab; it needs --balance")]
    [InlineData("--balance --replay game.replay", "--replay cannot go with --balance: the lab plays its own bot games headless, on seeds of its own")]
    [InlineData("--balance --record game.replay", "--record cannot go with --balance")]
    [InlineData("--balance --screenshot shot.png", "--screenshot cannot go with --balance")]
    [InlineData("--balance --monkey", "--monkey cannot go with --balance")]
    [InlineData("--balance --seconds 0", "--seconds: '0' is not a positive number of seconds")]
    public void A_bad_lab_option_is_refused_saying_what_is_wrong(string args, string message)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error, out _);
        Assert.Null(options);
        // Only the start of the error is compared, so a row may leave out whatever follows its
        // message. The Min keeps the slice in range: an error shorter than the message is compared
        // whole and fails the assertion.
        Assert.Equal(message, error![..Math.Min(error.Length, message.Length)]);
    }

    /// <summary>
    /// Attribute arguments must be constants, so 0 in the cores column stands for this machine's
    /// processor count, which the assertion puts in.
    /// </summary>
    [Theory]
    [InlineData("--balance", 64, 600f, 0, null)]
    [InlineData("--balance --games 3 --seconds 45 --cores 2 --chart c.png", 3, 45f, 2, "c.png")]
    [InlineData("--balance --games 100000 --cores 1024 --headless", 100000, 600f, 1024, null)]
    public void The_lab_takes_its_games_seconds_cores_and_chart(string args, int games, float seconds, int cores, string? chart)
    {
        var o = CommandLine.Parse(args.Split(' '), out var error, out _);
        Assert.True(o != null, error);
        Assert.Equal((games, seconds, cores == 0 ? Environment.ProcessorCount : cores, chart), (o.Balance!.Games, o.Seconds, o.Balance.Cores, o.Balance.ChartPath));
    }

    [Fact]
    public void The_executable_prints_the_table_and_writes_the_chart_it_names()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-balance-").FullName;
        try
        {
            var chart = Path.Combine(dir, "chart.png");
            // Three games from seed 5 use seeds 5, 6 and 7, which the heading must name.
            var run = Executable.Run("--balance", "--games", "3", "--seconds", "20", "--seed", "5", "--chart", chart);
            Assert.True(run.ExitCode == 0, run.Err);
            Assert.StartsWith("Balance of Outpost: 3 bot games of 20 s, seeds 5 to 7\n", run.Out);
            Assert.EndsWith($"chart: {chart}\n", run.Out);
            var png = Png.Read(chart);
            Assert.Equal((1280, 900), (png.Width, png.Height));
            Assert.Contains("3 of 3 games played", run.Err);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_chart_that_cannot_be_written_is_said_before_any_game_is_played()
    {
        var run = Executable.Run("--balance", "--games", "2", "--chart", "/nonexistent-dir/chart.png");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("holdout: --chart: cannot write '/nonexistent-dir/chart.png'", run.Err);
        // The successful run above writes this phrase to standard error, so its absence here shows
        // that no progress was reported before the refusal.
        Assert.DoesNotContain("games played", run.Err);
        Assert.Equal("", run.Out);
    }
}
