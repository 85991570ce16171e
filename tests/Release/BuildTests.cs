/*
 * Runs the development build's tools and program as child processes and judges them by exit code
 * and printed text; only the icon test works in-process, on the pixels GameIcon.Paint returns. The
 * sound test borrows its environment and its check of the output from LinuxArchiveTests. Both
 * classes belong to the same xunit collection, so their tests do not run in parallel with each
 * other.
 */
using System.Diagnostics;
using Holdout.Desktop;
using Holdout.Tests.Support;
using Holdout.Tests.Window;

namespace Holdout.Tests.Release;

/// <summary>The build's own promises, checked on the development build: no archive needed.</summary>
[Collection(DisplayCollection.Name)]
public class BuildTests
{
    /// <summary>The ahead-of-time compiler is looked for in the package folder however NUGET_PACKAGES was written.</summary>
    [Theory]
    [InlineData("/opt/nuget-cold")]
    [InlineData("/opt/nuget-cold/")]
    public void The_compilers_path_joins_the_package_folder_with_or_without_its_trailing_slash(string packages)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -getProperty and no target, MSBuild only evaluates the project and prints that one
        // value, so nothing is compiled and the output is the path itself.
        foreach (var a in new[] { "msbuild", Path.Combine(Executable.RepoRoot(), "desktop", "Holdout.Desktop.csproj"), "-nologo",
                     $"-p:NuGetPackageRoot={packages}", "-getProperty:_Crossgen2Dir" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var dir = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit(60_000);
        Assert.True(p.ExitCode == 0, dir + p.StandardError.ReadToEnd());
        // A doubled slash after nuget-cold, or none at all, would break this prefix.
        Assert.StartsWith("/opt/nuget-cold/microsoft.netcore.app.crossgen2.", dir);
    }

    [Fact]
    public void Version_prints_the_version_and_the_builds_commit_and_nothing_runs()
    {
        // The second set also asks for a five-second headless game; it must still print the
        // version line alone.
        foreach (var args in new[] { new[] { "--version" }, new[] { "--headless", "--version", "--seconds", "5" } })
        {
            var run = Executable.Run(args);
            Assert.True(run.ExitCode == 0, run.Out + run.Err);
            var line = Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Matches($@"^holdout {System.Text.RegularExpressions.Regex.Escape(BuildInfo.Version)} \(commit [0-9a-f]{{12}}( with local changes)?; (Debug|Release) build on \.NET 10\.", line);
            // The pattern above accepts any commit; this ties the line to the one these tests were
            // built from.
            Assert.Contains(BuildInfo.Commit![..12], line);
            Assert.Matches(@"; build [0-9a-f]{16}\)$", line);
            Assert.Equal("", run.Err);
        }
    }

    /// <summary>At every size the plate fills the square but its rounded corners, and the picture is not one flat colour.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_is_painted_whole_at_each_size(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Pixels are four bytes each, row by row, with alpha last. At size 16 the corner (15, 15)
        // is byte 255 * 4 + 3 = 1023, the last one.
        byte Alpha(int x, int y) => icon.Pixels[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        // The centre, then points a tenth in from the left, right and bottom edges: at size 16
        // these are (8, 8), (1, 8), (14, 8) and (8, 14).
        foreach (var (x, y) in new[] { (size / 2, size / 2), (size / 10, size / 2), (size - 1 - size / 10, size / 2), (size / 2, size - 1 - size / 10) })
            Assert.Equal(255, Alpha(x, y));
        var colours = new HashSet<int>();
        for (int i = 0; i < icon.Pixels.Length; i += 4) colours.Add(icon.Pixels[i] << 16 | icon.Pixels[i + 1] << 8 | icon.Pixels[i + 2]);
        // The bar rises with the size: more than 16 colours at 16, more than 256 at 256.
        Assert.True(colours.Count > size, $"{colours.Count} colours");
    }

    [SkippableFact]
    public void With_no_sound_card_the_window_says_so_in_its_one_line_and_the_audio_library_says_nothing()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-silent-{Guid.NewGuid():N}.png");
        var run = Executable.Run(TimeSpan.FromSeconds(60), LinuxArchiveTests.NoSoundServer, "--screenshot", shot, "--frames", "5");
        // Deleted before the checks so that a failure leaves no file behind; File.Delete does not
        // mind if the run never wrote it.
        File.Delete(shot);
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        LinuxArchiveTests.QuietAboutSound(run);
    }
}
