using Holdout.Desktop;
using Xunit;

namespace Holdout.Tests.Desktop;

/// <summary>The window's --trace frame figures: which frames count, and which figure a percentile picks.</summary>
public class FrameTimesTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 5 }, 0.99, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]          // nearest rank: the 2nd of 4, not a mean of two
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.99, 4)]
    [InlineData(new double[] { 9, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 0.9, 1)]   // one slow frame in ten is above the 90th
    [InlineData(new double[] { 9, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 0.99, 9)]
    public void A_percentile_is_the_figure_at_its_rank(double[] values, double share, double expected) =>
        Assert.Equal(expected, FrameTimes.Percentile(values.ToList(), share));

    [Fact]
    public void No_figures_give_no_percentile() => Assert.True(double.IsNaN(FrameTimes.Percentile(new List<double>(), 0.5)));

    [Fact]
    public void The_warm_up_is_left_out_of_the_frames_and_their_sprites()
    {
        var times = new FrameTimes(skip: 2);
        for (int frame = 0; frame < 5; frame++)
        {
            times.Begin();
            times.End(FrameTimes.Piece.Step);
            times.Begin();
            times.End(FrameTimes.Piece.Step);   // two steps in one frame are still one frame
            times.Presented(sprites: frame * 10);
        }
        Assert.Equal(3, times.Counted);
        // the frames after the warm-up drew 20, 30 and 40 sprites
        Assert.Contains("frames 3 (after 2), 30 sprites a frame", times.Describe());
    }

    [Fact]
    public void Its_line_carries_each_part_and_their_sum()
    {
        var times = new FrameTimes(skip: 0);
        times.Add(1, 2, 3, double.NaN);
        times.Add(2, 4, 6, 16);
        var line = times.Describe();
        Assert.Contains("step 1.00/2.00", line);
        Assert.Contains("draw 2.00/4.00", line);
        Assert.Contains("present 3.00/6.00", line);
        Assert.Contains("the three 6.00/12.00", line);
        Assert.Contains("between presents 16.00/16.00", line);
    }
}
