/*
 * Holds RunSummary.Json to the exact text JsonSerializer.Serialize gives for the same dictionary,
 * so the serializer supplies the expected value and no JSON is spelled out here. Hand-picked
 * dictionaries cover numbers, escapes and nesting, and one filled by a stepped game covers what a
 * run reports. A value of an unsupported type must throw.
 */
using System.Text.Json;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Xunit;

namespace Holdout.Tests.Desktop;

/// <summary>The run's closing line is written by hand; scripts read it as the serializer would have written it.</summary>
public class SummaryLineTests
{
    public static IEnumerable<object[]> Summaries()
    {
        yield return new object[] { new Dictionary<string, object?> { ["simSeconds"] = 0.017, ["frames"] = 1L, ["scene"] = "Menu", ["round"] = null, ["gameOver"] = false } };
        // A float has to print at its own precision: 0.1f reads 0.1, where widening it to double
        // first would give 0.10000000149011612.
        yield return new object[] { new Dictionary<string, object?> { ["health"] = 90.5f, ["speed"] = 0.1f, ["tiny"] = 1e-7, ["huge"] = 1.5e20, ["third"] = 1 / 3.0, ["negative"] = -12, ["long"] = long.MaxValue, ["yes"] = true } };
        yield return new object[] { new Dictionary<string, object?> { ["stopped"] = "SIGTERM", ["quotes"] = "a \"b\" \\ c", ["lines"] = "one\ntwo\tthree\r\b\f\u0001", ["marks"] = "<&'+>`", ["accents"] = "Zürich — 東京 😀" } };
        // The key after the empty object shows up a comma lost or doubled on leaving a nested one.
        yield return new object[] { new Dictionary<string, object?> { ["purchases"] = new SortedDictionary<string, int> { ["box"] = 2, ["door"] = 0 }, ["empty"] = new Dictionary<string, object?>(), ["after"] = "x" } };
    }

    [Theory]
    [MemberData(nameof(Summaries))]
    public void Reads_as_the_serializer_writes_it(Dictionary<string, object?> summary) =>
        Assert.Equal(JsonSerializer.Serialize(summary), RunSummary.Json(summary));

    [Fact]
    public void A_game_s_own_summary_reads_as_the_serializer_writes_it()
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 4, StartScene = "map", EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        for (int i = 0; i < 120; i++) rt.Step(1f / 60f);
        var summary = new Dictionary<string, object?> { ["simSeconds"] = Math.Round(2.0, 3), ["frames"] = 120L, ["scene"] = rt.ActiveSceneName };
        GameSetup.Summarize(rt, summary);
        Assert.Equal(JsonSerializer.Serialize(summary), RunSummary.Json(summary));
    }

    [Fact]
    public void A_value_it_cannot_write_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => RunSummary.Json(new Dictionary<string, object?> { ["when"] = new DateTime(2026, 1, 1) }));
        Assert.Contains("DateTime", e.Message);
    }
}
