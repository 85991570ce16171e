/*
 * Feeds option strings straight to CommandLine.Parse, without starting the game. One table holds
 * values that must give null options and a particular message, the other holds values that must be
 * accepted. The two share several limits, so a changed limit usually means editing both tables.
 */
using Holdout.Desktop;

namespace Holdout.Tests.Reliability;

/// <summary>A refused option value says what is wrong with it: not a number, or over which limit.</summary>
public class OptionMessageTests
{
    /// <summary>
    /// An expected text may be just the beginning of the real message, as in the second --seed row,
    /// which stops at "out of range".
    /// </summary>
    [Theory]
    [InlineData("--seconds 1e9", "--seconds: '1e9' is over the limit: a run plays at most 10000000 seconds")]
    [InlineData("--seconds abc", "--seconds: 'abc' is not a number of seconds")]
    [InlineData("--seconds -2", "--seconds: '-2' is not a positive number of seconds")]
    [InlineData("--seed 2147483648", "--seed: '2147483648' is out of range: a seed is a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed -99999999999", "--seed: '-99999999999' is out of range")]
    [InlineData("--seed 1.5", "--seed: '1.5' is not a whole number")]
    [InlineData("--frames 2000000", "--frames: '2000000' is over the limit: a screenshot waits at most 1000000 frames")]
    [InlineData("--frames 99999999999", "--frames: '99999999999' is over the limit")]
    [InlineData("--frames 0", "--frames: '0' is not a positive whole number")]
    [InlineData("--hash-every 99999999999", "--hash-every: '99999999999' is over the limit: at most every 2147483647 frames")]
    [InlineData("--hash-every -5", "--hash-every: '-5' is not a positive whole number")]
    [InlineData("--window 20000x100", "--window: '20000x100' is outside the sizes a window takes: from 320x200 to 10000x10000")]
    [InlineData("--window big", "--window: 'big' is not a size like 1280x720")]
    public void A_bad_value_is_refused_saying_what_is_wrong_with_it(string args, string message)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error, out _);
        Assert.Null(options);
        // Cuts the error to the length of the expected text, so this compares beginnings. Math.Min
        // keeps an error shorter than expected from throwing on the slice, and the comparison then
        // fails showing both texts.
        Assert.Equal(message, error![..Math.Min(error.Length, message.Length)]);
    }

    /// <summary>
    /// Limits are inclusive: 1000000 frames pass here while 2000000 are refused above. The +7 row
    /// is no limit, but shows that a leading plus sign is accepted.
    /// </summary>
    [Theory]
    [InlineData("--seconds 10000000")]
    [InlineData("--seed -2147483648")]
    [InlineData("--seed +7")]
    [InlineData("--frames 1000000")]
    [InlineData("--window 10000x10000")]
    public void A_value_at_its_limit_is_taken(string args) =>
        Assert.NotNull(CommandLine.Parse(args.Split(' '), out _, out _));
}
