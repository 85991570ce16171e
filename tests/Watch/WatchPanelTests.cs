/*
 * Checks how WatchPanel.Shown cuts a report, comparing the number of rows and their text for
 * lengths under, at, just over and far over the limit.
 */
using Holdout.Desktop;

namespace Holdout.Tests.Watch;

/// <summary>The panel shows a long report cut short, saying how much more there is.</summary>
public class WatchPanelTests
{
    [Theory]
    [InlineData(2, 2, null)]
    [InlineData(WatchPanel.MaxLines, WatchPanel.MaxLines, null)]
    [InlineData(WatchPanel.MaxLines + 1, WatchPanel.MaxLines, "... and 2 more (holdout --check-map gives them all)")]
    [InlineData(60, WatchPanel.MaxLines, "... and 51 more (holdout --check-map gives them all)")]
    public void A_report_longer_than_the_panel_ends_in_a_count_of_the_rest(int lines, int shown, string? last)
    {
        var report = Enumerable.Range(1, lines).Select(i => $"line {i}").ToList();
        var panel = WatchPanel.Shown(report);
        Assert.Equal(shown, panel.Count);
        // When the report is cut, the last row holds the count: 60 lines leave 9 of their own and
        // 51 counted, so one row fewer is compared.
        Assert.Equal(report.Take(last == null ? shown : shown - 1), panel.Take(last == null ? shown : shown - 1));
        if (last != null) Assert.Equal(last, panel[^1]);
    }
}
