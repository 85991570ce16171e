/*
 * Runs the game on inputs it has to turn down, such as devices, pipes, a directory, a missing
 * display and options a headless run rejects, then checks the exit code and the printed text.
 * Several tests pass what Executable.Run returns to Refused, which holds their shared checks. Two
 * tests stay in-process: one loads an oversized file through MapFile, the other builds a runtime
 * from a generated map and counts its objects. Tests that depend on the platform skip themselves
 * where it lacks what they need.
 */
using System.Runtime.InteropServices;
using System.Text;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Tests.Support;

namespace Holdout.Tests.Reliability;

/// <summary>Inputs that used to take the game down or hang it: each is refused, named, with exit code 1, and nothing starts.</summary>
public class BadInputTests
{
    /// <summary>
    /// Passing takes exit code 1, every given text on standard error, and no "summary:" on standard
    /// output, which a run that had played would print.
    /// </summary>
    private static void Refused(Executable.Result run, params string[] said)
    {
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Out}{run.Err}");
        foreach (var s in said) Assert.Contains(s, run.Err);
        Assert.DoesNotContain("summary:", run.Out);
    }

    [SkippableTheory]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/random", "a character device")]
    [InlineData("/dev/null", "a character device")]
    public void A_device_given_as_the_map_is_refused_at_once(string device, string reason)
    {
        // File.Exists is also true for a device node, so this skips only where the path is absent.
        Skip.IfNot(File.Exists(device), $"this machine has no {device}");
        Refused(Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--map", device), device, reason);
    }

    [SkippableFact]
    public void A_pipe_given_as_the_map_the_replay_or_the_recording_is_refused_not_waited_on()
    {
        Skip.If(OperatingSystem.IsWindows(), "no named pipes in the file system here");
        var fifo = Path.Combine(Path.GetTempPath(), $"holdout-fifo-{Guid.NewGuid():N}");
        // 0x180 is octal 600, read and write for the owner alone. mkfifo returns 0 on success, so
        // any other value skips the test.
        Skip.If(MakeFifo(fifo, 0x180) != 0, "cannot make a FIFO here");
        try
        {
            // Nothing ever opens the other end of the pipe, so a plain blocking open, for reading
            // or for writing, would wait for ever. The game therefore has to look at the kind of
            // file before opening it.
            Refused(Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--map", fifo), fifo, "a pipe, not a regular file");
            Refused(Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--replay", fifo), fifo, "a pipe, not a regular file");
            Refused(Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--record", fifo), fifo, "a pipe, not a regular file");
        }
        finally { File.Delete(fifo); }
    }

    [Fact]
    public void A_directory_given_as_the_map_is_called_a_directory()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-dir-").FullName;
        // This delete is not recursive and throws if the directory is not empty, so a run that
        // left something inside would fail the test too.
        try { Refused(Executable.Run("--headless", "--seconds", "1", "--map", dir), dir, "it is a directory"); }
        finally { Directory.Delete(dir); }
    }

    [Fact]
    public void A_map_file_larger_than_a_map_may_be_is_refused_whatever_it_holds()
    {
        var file = Path.Combine(Path.GetTempPath(), $"holdout-huge-{Guid.NewGuid():N}.map");
        // One byte over the limit, and all zeros, so not map text either. Assert.Single then
        // requires the size to be the only error reported.
        File.WriteAllBytes(file, new byte[MapReader.MaxTextLength + 1]);
        try { Assert.Contains("too large", Assert.Single(MapFile.Load(file).Errors).Text); }
        finally { File.Delete(file); }
    }

    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot open the display ':987'")]
    public void A_window_with_no_display_says_so(string? display, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X display's");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        // Both ways of needing a window are tried: a screenshot, and a plain start with no
        // arguments.
        foreach (var args in new[] { new[] { "--screenshot", Path.Combine(Path.GetTempPath(), "never.png") }, Array.Empty<string>() })
        {
            var run = Executable.Run(TimeSpan.FromSeconds(60), env, args);
            Refused(run, "no display: " + reason);
        }
    }

    [Theory]
    [InlineData("--seconds", "0.001")]
    [InlineData("--window", "800x600")]
    [InlineData("--fullscreen")]
    [InlineData("--frames", "10")]
    [InlineData("--trace")]
    public void A_headless_run_refuses_what_it_cannot_honour(params string[] args)
    {
        var run = Executable.Run(["--headless", .. args]);
        // These conflicts between options exit with 2, where Refused expects 1, so the checks are
        // written out here. args[0] is the option's name, which the message must mention.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(args[0], run.Err);
        Assert.DoesNotContain("summary:", run.Out);
    }

    [Fact]
    public void The_largest_cover_is_one_scene_object_whatever_its_size()
    {
        const int side = MapReader.MaxGridSide;
        var text = new StringBuilder("map Open\n");
        // Builds a square with a wall around its edge and open floor inside, side - 2 cells each
        // way. The cover's 1022x1022 below is a literal and does not follow MaxGridSide.
        for (int r = 0; r < side; r++)
            text.Append('|').Append(r == 0 || r == side - 1 ? new string('#', side) : "#" + new string('.', side - 2) + "#").Append("|\n");
        text.Append("room Inside at 1,1\nstart Start at 1.5,1.5\ncover Rubble at 1,1 size 1022x1022\n");
        var map = MapFile.Parse(text.ToString(), "open.map").Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 1, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        rt.Step(1f / 60f);
        var cover = rt.Roots.SelectMany(o => o.SelfAndDescendants()).Single(o => o.Name == "Rubble");
        // The count includes the cover itself, so at most one child is allowed. One object per
        // covered cell would make 1022 * 1022 = 1,044,484.
        Assert.True(cover.SelfAndDescendants().Count() <= 2, $"the cover became {cover.SelfAndDescendants().Count()} objects");
        Assert.True(rt.ObjectCount < 500, $"{rt.ObjectCount} objects in an open map");
    }

    /// <summary>
    /// The library is looked up at the first call, not when the class loads, so the Windows skip
    /// before that call is enough.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
