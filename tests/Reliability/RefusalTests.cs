/*
 * Checks refusals that need prepared files: maps edited until a spawn point is cut off, file names
 * that are not UTF-8, and a replay from a different build. The map test edits the default text
 * through DefaultWith, Wall and Append, then compares what --check-map and a normal start say
 * about it. The file name test goes through a shell, since .NET strings cannot carry those names.
 * The build test patches a copy of the game and starts that copy through the local Run.
 */
using System.Diagnostics;
using Holdout.Content.Maps;
using Holdout.Tests.Support;

namespace Holdout.Tests.Reliability;

/// <summary>What the real executable refuses before anything starts, and that it says what is wrong and where.</summary>
public class RefusalTests
{
    /// <summary>The default map's text with lines changed.</summary>
    internal static string DefaultWith(Func<List<string>, List<string>> change) =>
        string.Join('\n', change(MapFile.DefaultMapText().Split('\n').ToList()));

    /// <summary>Fills grid cells of a row with walls (columns from the grid's left edge).</summary>
    private static List<string> Wall(List<string> lines, int row, int fromCol, int toCol)
    {
        // Grid rows are the lines starting with '|', and row counts from 0 at the first of them.
        int first = lines.FindIndex(l => l.StartsWith('|'));
        var cells = lines[first + row].ToCharArray();
        // toCol is included, and the + 1 steps over the leading '|'. Wall(l, 40, 27, 31)
        // overwrites characters 28 to 32 of the 41st grid row, leaving its length unchanged.
        for (int c = fromCol; c <= toCol; c++) cells[c + 1] = '#';
        lines[first + row] = new string(cells);
        return lines;
    }

    /// <summary>
    /// Drops blank lines at the end first, so the last added line is also the last line of the
    /// text. The line number worked out in the map test relies on that.
    /// </summary>
    private static List<string> Append(List<string> lines, params string[] more)
    {
        while (lines.Count > 0 && lines[^1].Trim().Length == 0) lines.RemoveAt(lines.Count - 1);
        lines.AddRange(more);
        return lines;
    }

    /// <summary>
    /// The {0} in a reason is filled with the line number of the added object. The wall row has no
    /// placeholder, so string.Format ignores the number there.
    /// </summary>
    [Theory]
    // A table over the player's start: no zombie reaches him, every round waits for ever.
    [InlineData("table", "HallSpawnS1", "small obstacle 'Tab' (line {0}) stands in the way")]
    // A crate across the pocket under the hall's south-west window.
    [InlineData("crate", "HallSpawnS1", "obstacle 'Crate' (line {0}) stands in the way")]
    // That pocket walled shut.
    [InlineData("wall", "HallSpawnS1", "walls, void or half walls shut it off")]
    public void A_map_the_checker_calls_unplayable_is_refused_by_the_game_for_the_same_reason(string how, string spawn, string why)
    {
        var file = ReplayCommandTests.Temp(".map");
        try
        {
            var text = how switch
            {
                "table" => DefaultWith(l => Append(l, "smallobstacle Tab at 30,30 size 10x5")),
                "crate" => DefaultWith(l => Append(l, "obstacle Crate at 27,40 size 5x1", "    health = 100")),
                _ => DefaultWith(l => Wall(l, 40, 27, 31)),
            };
            File.WriteAllText(file, text);
            // The table is one line, so its number is the line count. The crate has a property
            // line after it, so it sits one line earlier.
            int objectLine = text.Split('\n').Length - (how == "crate" ? 1 : 0);
            var reason = string.Format(why, objectLine);
            // FindIndex counts from 0 and messages from 1, hence the + 1. The space after the name
            // keeps HallSpawnS1 from matching a longer name that begins the same way.
            int spawnLine = Array.FindIndex(text.Split('\n'), l => l.StartsWith($"spawn {spawn} ")) + 1;

            // The checker reports on standard output and the game on standard error, with
            // different wording around the same reason string.
            var check = Executable.Run("--check-map", file);
            Assert.Equal(1, check.ExitCode);
            Assert.Contains($"spawn {spawn} (line {spawnLine}): cannot reach the player's start: {reason}", check.Out);

            var play = Executable.Run("--headless", "--seconds", "1", "--map", file);
            Assert.True(play.ExitCode == 1, $"exit {play.ExitCode}\n{play.Out}{play.Err}");
            Assert.Contains($"{file}:{spawnLine}: spawn point '{spawn}' cannot reach the player's start: {reason}", play.Err);
            Assert.Contains($"holdout --check-map {file}", play.Err);
            Assert.DoesNotContain("summary:", play.Out);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The shell's printf turns \377 and \376 (octal) into the bytes 0xFF and 0xFE, which never
    /// occur in UTF-8. The last argument tells whether the file must exist beforehand, as it does
    /// for options that read one.
    /// </summary>
    [SkippableTheory]
    [InlineData("--map", "bad\\377.map", true)]
    [InlineData("--check-map", "bad\\377.map", true)]
    [InlineData("--replay", "bad\\377.replay", true)]
    [InlineData("--record", "new\\376.replay", false)]
    [InlineData("--screenshot", "new\\376.png", false)]
    public void A_file_name_that_is_not_utf8_is_refused_by_name_and_nothing_is_written_elsewhere(string option, string name, bool exists)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/sh"), "names that are not UTF-8 are a Unix file system's");
        var dir = Directory.CreateTempSubdirectory("holdout-names-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "src"), option == "--replay" ? "holdout-replay 1\n" : MapFile.DefaultMapText());
            var make = exists ? $"cp src \"$(printf '{name}')\" && " : "";
            var headless = option switch { "--screenshot" => "", "--replay" => "--headless ", _ => "--headless --seconds 1 " };
            // exec replaces the shell with the game, so the exit code read below is the game's
            // own.
            using var game = RunningGame.Shell($"cd '{dir}' && {make}exec dotnet \"$HOLDOUT_DLL\" {headless}{option} \"$(printf '{name}')\"");
            // The directory holds src, plus its copy under the bad name when one was made. The
            // same count after the run shows that no file was added there, under a mangled name or
            // otherwise.
            var before = exists ? 2 : 1;
            var run = game.Finish(TimeSpan.FromSeconds(60));

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Out}{run.Err}");
            // The message shows the bad byte in hexadecimal, so octal \377 is expected back as
            // \xFF.
            var shown = name.Replace("\\377", "\\xFF").Replace("\\376", "\\xFE");
            Assert.Contains($"{option}: the file name '{shown}' is not valid UTF-8", run.Err);
            Assert.DoesNotContain("no such file", run.Err);
            Assert.DoesNotContain("summary:", run.Out);
            Assert.Equal(before, Directory.GetFiles(dir).Length);
        }
        finally
        {
            // The runtime cannot name what it is to delete either: the shell can.
            using var rm = Process.Start("rm", ["-rf", dir]);
            rm.WaitForExit();
        }
    }

    [Fact]
    public void A_replay_recorded_by_another_build_is_refused_naming_both_builds()
    {
        // A copy of the built game whose build identity (the hash of the source it was built from, written
        // into it) is changed after a replay is recorded with it: as a rebuild with changes not yet
        // committed would be, with the same version.
        var copy = Directory.CreateTempSubdirectory("holdout-build-").FullName;
        var file = Path.Combine(Path.GetTempPath(), $"holdout-{Guid.NewGuid():N}.replay");
        try
        {
            var built = Path.GetDirectoryName(Executable.DllPath())!;
            foreach (var f in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(built, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var game = Path.Combine(copy, "holdout.dll");
            var recorded = Run(game, "--headless", "--seconds", "1", "--record", file);
            Assert.True(recorded.ExitCode == 0, recorded.Err);
            // The unchanged copy must play its own replay first, so that the later refusal can
            // only come from the changed identity.
            Assert.Equal(0, Run(game, "--headless", "--replay", file).ExitCode);

            // The second line of a replay ends in "build " and 16 hexadecimal digits.
            var identity = System.Text.RegularExpressions.Regex.Match(File.ReadLines(file).ElementAt(1), @"build ([0-9a-f]{16})$").Groups[1].Value;
            var content = Path.Combine(copy, "Holdout.Content.dll");
            var bytes = File.ReadAllBytes(content);
            var at = bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(identity));
            Assert.True(at >= 0, "the build identity is not written into the content assembly");
            // Reversing the digits keeps their length, so they overwrite the old ones in place and
            // nothing else in the assembly moves. Digits that read the same backwards would not
            // change, so a fixed string replaces them in that case.
            System.Text.Encoding.ASCII.GetBytes(new string(identity.Reverse().ToArray()) == identity ? "0123456789abcdef" : new string(identity.Reverse().ToArray())).CopyTo(bytes, at);
            File.WriteAllBytes(content, bytes);
            var refused = Run(game, "--headless", "--replay", file);

            Assert.Equal(1, refused.ExitCode);
            var builds = System.Text.RegularExpressions.Regex.Match(refused.Err, @"recorded by another build of holdout \S+ \(build ([0-9a-f]{16})\); this is build ([0-9a-f]{16})");
            Assert.True(builds.Success, refused.Err);
            // The first group is the build that made the replay, the second the one now running.
            // The next check ties the first to the replay's own second line.
            Assert.NotEqual(builds.Groups[1].Value, builds.Groups[2].Value);
            Assert.Contains(builds.Groups[1].Value, File.ReadLines(file).ElementAt(1));
            Assert.DoesNotContain("summary:", refused.Out);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
            File.Delete(file);
        }
    }

    /// <summary>
    /// Starts the given dll, so the patched copy can be run instead of the built game.
    /// </summary>
    private static Executable.Result Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting first could hang, since a child
        // that fills a pipe nobody reads stops at its next write.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 120 seconds the process and its children are killed and the test fails with the
        // arguments in the message.
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(true); throw new TimeoutException(string.Join(' ', args)); }
        return new Executable.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
