using Holdout.Desktop;
using Raylib_cs;
using Xunit;

namespace Holdout.Tests.Desktop;

/// <summary>The window opens without multisampling, which doubled a software renderer's present; the bench alone asks for it.</summary>
public class WindowFlagsTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("4", true)]
    public void Multisampling_only_when_the_bench_asks_for_four(string? asked, bool multisampled)
    {
        var flags = WindowHost.FlagsFor(asked);
        Assert.Equal(multisampled, flags.HasFlag(ConfigFlags.Msaa4xHint));
        Assert.True(flags.HasFlag(ConfigFlags.ResizableWindow), "the window can always be resized");
    }
}
