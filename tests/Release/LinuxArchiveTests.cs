/*
 * Runs the unpacked Linux build as a child process through RunWithoutDotnet and judges it by its
 * exit code, its output and the files it writes. Each test gets its executable from Game, which
 * unpacks a new copy on every call and confirms its commit. The tests then compare a replay with
 * the development build, draw a window without sound, and install the menu entry into a throwaway
 * home folder. BuildTests shares NoSoundServer and QuietAboutSound, so a change to either affects
 * both classes.
 */
using System.Text.RegularExpressions;
using Holdout.Desktop;
using Holdout.Tests.Support;
using Holdout.Tests.Window;

namespace Holdout.Tests.Release;

/// <summary>The Linux archive unpacked, run with no .NET to be found, as a player's machine runs it.</summary>
[Collection(DisplayCollection.Name)]
public class LinuxArchiveTests
{
    private static readonly TimeSpan Minute = TimeSpan.FromSeconds(60);

    /// <summary>The unpacked game's executable, of this commit.</summary>
    private static string Game()
    {
        var folder = ReleaseArchives.Unpack(ReleaseArchives.Find("linux-x64"));
        var exe = Path.Combine(folder, "holdout");
        var version = ReleaseArchives.RunWithoutDotnet(exe, null, Minute, "--version");
        Assert.True(version.ExitCode == 0, version.Out + version.Err);
        // Find has already compared the stamp file beside the archive; this asks the program
        // itself, so a stamp that does not belong to its archive is noticed.
        ReleaseArchives.SkipIfOtherCommit(version.Out);
        return exe;
    }

    /// <summary>
    /// Takes the first stateHash in the output and throws with the whole output when there is none,
    /// so two runs without a summary cannot compare as equal.
    /// </summary>
    private static string StateHash(string output) =>
        Regex.Match(output, "\"stateHash\":\"([0-9a-f]+)\"") is { Success: true } m ? m.Groups[1].Value : throw new Xunit.Sdk.XunitException("no summary in:\n" + output);

    [SkippableFact]
    public void Plays_headless_and_replays_a_recording_of_the_development_build_to_the_same_hashes()
    {
        var exe = Game();
        var version = ReleaseArchives.RunWithoutDotnet(exe, null, Minute, "--version").Out.Trim();
        Assert.Matches($@"^holdout {Regex.Escape(BuildInfo.Version)} \(commit [0-9a-f]{{12}}( with local changes)?; linux-x64 download, \.NET 10\.\d+\.\d+ inside; build [0-9a-f]{{16}}\)$", version);

        var played = ReleaseArchives.RunWithoutDotnet(exe, null, Minute, "--headless", "--bot", "--seconds", "60", "--seed", "11");
        Assert.True(played.ExitCode == 0, played.Out + played.Err);
        Assert.Contains("\"errors\":0", played.Out);

        // The development build's recording, played back by the archive: every 60th frame's hash the same.
        var replay = Path.Combine(Path.GetTempPath(), $"holdout-release-{Guid.NewGuid():N}.replay");
        try
        {
            // The recording has to be made first: its file feeds the replay, and its printed
            // hashes are the expected values.
            var recorded = Executable.Run("--headless", "--bot", "--seconds", "60", "--seed", "5", "--record", replay, "--hash-every", "60");
            Assert.True(recorded.ExitCode == 0, recorded.Out + recorded.Err);
            var replayed = ReleaseArchives.RunWithoutDotnet(exe, null, Minute, "--headless", "--replay", replay, "--hash-every", "60");
            Assert.True(replayed.ExitCode == 0, replayed.Out + replayed.Err);
            string[] Hashes(string s) => s.Split('\n').Where(l => l.StartsWith("hash: ")).ToArray();
            // Sixty seconds with a hash every 60 frames give 60 lines, at 60 frames a second.
            // Without this count, two outputs with no hash lines would compare as equal.
            Assert.Equal(60, Hashes(recorded.Out).Length);
            Assert.Equal(Hashes(recorded.Out), Hashes(replayed.Out));
            // The hashes above sample the run; this compares the state given in each run's
            // summary.
            Assert.Equal(StateHash(recorded.Out), StateHash(replayed.Out));
        }
        finally { File.Delete(replay); }
    }

    [SkippableFact]
    public void Takes_a_screenshot_under_a_virtual_display_with_no_sound_card_saying_so_in_one_line()
    {
        // Asked before Game, so that nothing is unpacked when the test will be skipped.
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the archive's window test is skipped");
        var exe = Game();
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-release-{Guid.NewGuid():N}.png");
        var run = ReleaseArchives.RunWithoutDotnet(exe, NoSoundServer, Minute, "--screenshot", shot, "--frames", "30", "--start", "map");
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        var png = Png.Read(shot);
        File.Delete(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A blank window would have the right size too, so the picture must also hold many
        // colours.
        Assert.True(png.DistinctColours(2) > 300, "a drawn scene has many colours");
        QuietAboutSound(run);
    }

    /// <summary>No sound server to be reached: what a machine without a sound card offers the game.</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoSoundServer = new Dictionary<string, string?>
    {
        ["PULSE_SERVER"] = "unix:/nonexistent/holdout-no-sound", ["JACK_NO_START_SERVER"] = "1",
    };

    /// <summary>Either the sound opened (nothing said) or the game's one line, and none of the audio library's own.</summary>
    public static void QuietAboutSound(Executable.Result run)
    {
        var err = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The pattern matches exactly one line with exactly this text; a second line of any kind
        // fails.
        Assert.True(err.Length == 0 || err is ["holdout: no audio device: the game runs silent"], "stderr:\n" + run.Err);
        // Case is ignored and standard output is searched too. The game's own line passes because
        // it says "audio device:", not "audio:"; rewording it could trip this check.
        foreach (var noise in new[] { "ALSA", "AUDIO:", "jack", "WARNING" })
            Assert.DoesNotContain(noise, run.Out + run.Err, StringComparison.OrdinalIgnoreCase);
    }

    [SkippableFact]
    public void Its_menu_entry_installs_pointing_at_the_unpacked_folder_with_the_games_own_icon()
    {
        var exe = Game();
        var folder = Path.GetDirectoryName(exe)!;
        var entry = File.ReadAllText(Path.Combine(folder, "holdout.desktop"));
        // Whole lines are compared, so trailing spaces or carriage returns in the entry would
        // fail.
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=Holdout", "Icon=holdout", "Categories=Game;ActionGame;", "StartupWMClass=Holdout" })
            Assert.Contains(line, entry.Split('\n'));

        // The icon is the game's own painting, at each size, read back pixel for pixel.
        foreach (var size in new[] { 16, 48, 256 })
        {
            var png = Png.Read(Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps", "holdout.png"));
            Assert.Equal(GameIcon.Paint(size).Pixels, png.Rgba);
        }

        var home = Path.Combine(Path.GetTempPath(), $"holdout-home-{Guid.NewGuid():N}");
        try
        {
            // These values are applied after RunWithoutDotnet empties PATH, so the script gets the
            // ordinary system folders back. The null removes XDG_DATA_HOME, which could otherwise
            // point the install outside the throwaway home.
            var installed = ReleaseArchives.RunWithoutDotnet("/bin/sh", new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["PATH"] = "/usr/bin:/bin" },
                Minute, Path.Combine(folder, "add-to-menu.sh"));
            Assert.True(installed.ExitCode == 0, installed.Out + installed.Err);
            var written = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "holdout.desktop"));
            // The unpacked folder has a new random name on each run, so this path and the next can
            // only have been filled in at installation.
            Assert.Contains($"Exec=\"{exe}\"", written);
            Assert.Contains($"Path={folder}", written);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "holdout.png")));
        }
        finally { if (Directory.Exists(home)) Directory.Delete(home, true); }
    }
}
