/*
 * Parses command lines and loads maps by name, checking both what is accepted and the exact words
 * of a refusal. No window is opened and no game is run. The option tests go through
 * CommandLine.Parse, the name tests through ShippedMaps.Load, and refused names through
 * GameSetup.LoadMap too.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;

namespace Holdout.Tests.Watch;

/// <summary>What <c>--watch</c> goes with, and the shipped maps <c>--map</c> names.</summary>
public class WatchOptionTests
{
    [Theory]
    [InlineData("--watch", "--watch needs --map FILE")]
    [InlineData("--watch --map a.map --headless", "--watch needs the window; it cannot go with --headless")]
    [InlineData("--watch --map a.map --replay r.txt", "--watch cannot go with --replay or --record")]
    [InlineData("--watch --map a.map --record r.txt", "--watch cannot go with --replay or --record")]
    public void Watch_is_refused_where_there_is_no_file_to_watch_or_no_window_or_one_map_to_keep(string args, string message)
    {
        // A refusal is a null result with the reason in error; only its beginning is compared, so
        // more text may follow.
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error, out _));
        Assert.StartsWith(message, error);
    }

    /// <summary>
    /// Watching moves the default start scene from menu to map, but an explicit --start wins, as
    /// the last case shows.
    /// </summary>
    [Theory]
    [InlineData("--map a.map", false, "menu")]
    [InlineData("--map a.map --watch", true, "map")]
    [InlineData("--map a.map --watch --start menu", true, "menu")]
    public void Watch_starts_on_the_map_unless_told_otherwise(string args, bool watching, string start)
    {
        var o = CommandLine.Parse(args.Split(' '), out var error, out _);
        Assert.True(o != null, error);
        Assert.Equal(watching, o.Watch);
        Assert.Equal(start, o.Game.StartScene);
    }

    /// <summary>
    /// Letter case and a .map ending make no difference to which map is found.
    /// </summary>
    [Theory]
    [InlineData("bunker", "Bunker")]
    [InlineData("Bunker", "Bunker")]
    [InlineData("bunker.map", "Bunker")]
    [InlineData("outpost", "Outpost")]
    public void A_shipped_map_is_named_by_its_name(string name, string mapName)
    {
        var read = ShippedMaps.Load(name);
        Assert.True(read.Succeeded, read.Describe());
        Assert.Equal(mapName, read.Map!.Name);
    }

    /// <summary>
    /// A bare word gets the list of shipped names, while a name with a folder or a .map ending is
    /// reported as a missing file. So maps/bunker.map is refused although bunker.map loads.
    /// </summary>
    [Theory]
    [InlineData("nosuchmap", "no such map: not a file, nor a map that ships with the game (bunker, outpost)")]
    [InlineData("maps/bunker.map", "cannot read the map: there is no such file")]
    [InlineData("nosuch.map", "cannot read the map: there is no such file")]
    public void A_name_that_is_no_shipped_map_nor_a_file_is_refused(string name, string message)
    {
        var read = ShippedMaps.Load(name);
        Assert.False(read.Succeeded);
        // Single also requires that the failure gives exactly one error, which begins with the
        // name as typed.
        Assert.Equal($"{name}: {message}", Assert.Single(read.Errors).ToString());
        // The game refuses it with the same words.
        Assert.Null(GameSetup.LoadMap(name, out var error));
        Assert.Contains(message, error);
    }
}
