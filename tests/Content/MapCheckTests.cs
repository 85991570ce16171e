/*
 * Checks the report and verdict of MapCheck, first by calling it on parsed maps and then through
 * the game's command line. The in-process tests take the default map's text, change a few lines
 * with DefaultWith, parse it and look for lines in the report. The command tests write a map to a
 * temporary file, run the executable on it and compare the exit code and the last line printed. In
 * both, the verdict is the last line of the report.
 */
using Holdout.Content.Maps;

namespace Holdout.Tests.Content;

/// <summary>The map maker's check: the default map, a walled-in spawn point, a file that does not read.</summary>
public class MapCheckTests
{
    /// <summary>
    /// Hands the default map's lines to the change and joins the result again with '\n', so what
    /// the change leaves alone stays as it was. Each call starts from the full text, and no test
    /// sees another's edits.
    /// </summary>
    private static string DefaultWith(Func<string[], string[]> change) =>
        string.Join('\n', change(MapFile.DefaultMapText().Split('\n')));

    /// <summary>Fills grid cells of a row with walls (columns from the grid's left edge).</summary>
    private static string[] Wall(string[] lines, int row, int fromCol, int toCol)
    {
        // The first line that starts with '|' is grid row 0, so rows count from the grid's top and
        // not from the file's.
        int first = Array.FindIndex(lines, l => l.StartsWith('|'));
        var cells = lines[first + row].ToCharArray();
        // Both ends are included, and c + 1 steps over the opening '|'. Columns 27 to 31 are
        // characters 28 to 32 of the line, five cells.
        for (int c = fromCol; c <= toCol; c++) cells[c + 1] = '#';
        lines[first + row] = new string(cells);
        return lines;
    }

    [Fact]
    public void The_default_map_is_playable_with_every_spawn_walk_the_vault_by_teleporter_and_the_doors_price()
    {
        var report = MapCheck.Check(MapFile.LoadDefault());
        Assert.True(report.Playable);
        var lines = report.Lines;
        Assert.Contains("spawn HallSpawnS1: walks to the start through window HallWindowS1 (14 cells)", lines);
        Assert.Contains(lines, l => l.StartsWith("spawn YardSpawnN: walks to the start through window YardWindowN, door YardDoor"));
        // Counts the report's walking lines against the map's spawn points, so a spawn point the
        // report leaves out fails the test even though it is not named here.
        Assert.Equal(MapFile.LoadDefault().Map!.OfKind("spawn").Count(), lines.Count(l => l.StartsWith("spawn ") && l.Contains(" walks to the start ")));
        Assert.Contains("room Vault: no door opens it; the player reaches it by teleporter LabTeleporter", lines);
        // The sum of the three door prices: 750 + 1000 + 1500 = 3250.
        Assert.Contains("doors: 3, $3250 in all", lines);
        Assert.DoesNotContain(lines, l => l.Contains("warning"));
        Assert.Equal("playable", lines[^1]);
    }

    [Fact]
    public void A_walled_in_spawn_point_is_named_and_makes_the_map_unplayable()
    {
        var text = DefaultWith(l => Wall(l, 40, 27, 31));   // the pocket under the hall's south-west window, shut
        var report = MapCheck.Check(MapFile.Parse(text, "walled.map"));
        Assert.False(report.Playable);
        // Only the start and the end of the message are compared, so the line number between them
        // can change when the map is edited.
        Assert.Contains(report.Lines, l => l.StartsWith("spawn HallSpawnS1 (line ") && l.EndsWith("cannot reach the player's start: walls, void or half walls shut it off"));
        Assert.Contains(report.Lines, l => l.Contains("warning") && l.Contains("HallSpawnS1"));   // the reader's own word comes first
        Assert.StartsWith("not playable", report.Lines[^1]);
    }

    [Fact]
    public void Interactables_and_rooms_the_player_can_never_reach_are_warned_of()
    {
        // The lab's teleporter leads nowhere once its landing is cut off: the vault and what stands there go out of reach.
        var text = DefaultWith(l => l.Select(x => x.Replace("    target = VaultArrival", "    target = LabArrival")).ToArray());
        // The replacement works on the exact field text. If the map no longer held that line,
        // nothing would change and the warnings expected below would be missing, so the test
        // cannot pass by accident.
        var report = MapCheck.Check(MapFile.Parse(text, "novault.map"));
        Assert.True(report.Playable);   // zombies still reach the player
        Assert.Contains(report.Lines, l => l.StartsWith("warning: room Vault") && l.EndsWith("no door opens it and nothing leads there"));
        Assert.Contains(report.Lines, l => l.StartsWith("warning: upgrade machine UpgradeMachine") && l.EndsWith("the player can never reach it"));
    }

    [Fact]
    public void A_file_that_does_not_read_gives_the_readers_messages_and_is_not_playable()
    {
        var report = MapCheck.Check(MapFile.Parse("map X\n|#q#|\n", "broken.map"));
        Assert.False(report.Playable);
        Assert.Contains(report.Lines, l => l.StartsWith("broken.map:2:3: unknown grid character 'q'"));
        Assert.Equal("not playable: the map does not read", report.Lines[^1]);
    }
}

/// <summary>The checker from the command line: its report on standard output and its exit code.</summary>
public class MapCheckCommandTests
{
    /// <summary>
    /// A map that is playable exits with 0. One that does not read and one that does not exist both
    /// exit with 1 and share the same verdict; the missing file is told apart by an extra line in
    /// the output.
    /// </summary>
    [Theory]
    [InlineData("default", 0, "playable")]
    [InlineData("broken", 1, "not playable: the map does not read")]
    [InlineData("missing", 1, "not playable: the map does not read")]
    public void Check_map_prints_its_report_and_exits_by_whether_the_map_is_playable(string which, int exit, string last)
    {
        // The random name keeps test runs from touching each other's files. In the "missing" case
        // nothing is written to it, and File.Delete in the finally block accepts a file that is
        // not there.
        var file = Path.Combine(Path.GetTempPath(), $"holdout-check-{Guid.NewGuid():N}.map");
        if (which == "default") File.WriteAllText(file, MapFile.DefaultMapText());
        if (which == "broken") File.WriteAllText(file, "map X\n|#q#|\n");
        try
        {
            var run = Support.Executable.Run("--check-map", file);
            // Uses True and not Equal so that a wrong exit code shows what the program printed on
            // both streams.
            Assert.True(exit == run.ExitCode, run.Out + run.Err);
            // The trailing line end is cut before splitting, or the last entry would be empty
            // instead of the verdict. Cutting '\r' makes the lines equal on Windows and elsewhere.
            var lines = run.Out.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal(last, lines[^1]);
            if (which == "missing") Assert.Contains("there is no such file", run.Out);
        }
        finally { File.Delete(file); }
    }
}
