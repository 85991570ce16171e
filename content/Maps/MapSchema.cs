/*
 * Holds the tables that define the map format, with lookups over them. MapReader asks TryCell for
 * each grid character, Kind for the first word of an object line, and the kind's field list for
 * what may follow. The builders at the end turn each table row into MapKind and MapField values,
 * settling which fields are required, their defaults and their limits. Everything is built once,
 * when the class is first used, and the initialisers depend on their order in the source.
 */
using Prices = Holdout.Game.Prices;
using static Holdout.Content.Maps.MapCell;
using static Holdout.Content.Maps.MapFootprint;

namespace Holdout.Content.Maps;

/// <summary>
/// Everything a map file may contain: the grid characters, the object kinds and their fields.
/// A new kind or field is one line here; the reader, the checks and the writer follow this table.
/// </summary>
public static class MapSchema
{
    /// <summary>Grid characters and the cells they stand for.</summary>
    public static readonly IReadOnlyList<(char Char, MapCell Cell, string Meaning)> GridChars =
    [
        (' ', MapCell.Void, "void"),
        ('#', Wall, "wall"),
        ('.', Floor, "floor"),
        (',', Outside, "outside ground"),
        ('w', Window, "window"),
        ('d', Door, "door"),
        ('h', HalfWall, "half wall"),
    ];

    /// <summary>Perks the game knows; a machine selling anything else would never sell.</summary>
    public static readonly IReadOnlyList<string> PerkNames = ["Strength", "XtraGun", "AngelRevive", "Medic"];

    /// <summary>What a room's floor may be made of; the first is what a room that names none gets.</summary>
    public static readonly IReadOnlyList<string> FloorMaterials = ["concrete", "wood", "tiles", "metal", "dirt", "grass"];

    /// <summary>Weapon identifiers run from the starting pistol (0) to the last one the box can offer.</summary>
    public const int LastWeaponId = 19;

    /// <summary>
    /// Must stay above Kinds, as must FloorMaterials and PerkNames: static initialisers run from
    /// top to bottom, and Kinds would otherwise read them while they are still null.
    /// </summary>
    private static readonly MapCell[] Ground = [Floor, Outside];

    /// <summary>Every object kind, in the order the format documents them.</summary>
    public static readonly IReadOnlyList<MapKind> Kinds =
    [
        K("room", "room", Seed, [Floor], null, "names the floor area around its cell",
            Choice("floor", FloorMaterials[0], [.. FloorMaterials])),
        K("start", "player start", Free, [Floor], null, "where the player stands at the start"),
        K("marker", "marker", Free, Ground, null, "a named spot: a teleporter's landing place, a box location"),
        K("window", "window", Cells, [Window], Window, "a boarded window that zombies break and the player repairs",
            Float("Health", 100, 0, 100)),
        K("spawn", "spawn point", Free, Ground, null, "where zombies enter, outside the window it feeds",
            Ref("window", true, "window"), Bool("active", false), Bool("Spawn", false)),
        K("door", "door", Cells, [Door], Door, "bought once; removes its covers and enables its spawn points",
            Money("price"), Refs("covers", "cover"), Refs("spawners", "spawn")),
        K("cover", "cover", Cells, [Floor, Outside, Door], null, "a solid blocker removed by a door or a teleporter",
            Choice("style", "debris", "debris", "shelf", "seal")),
        K("obstacle", "obstacle", Cells, Ground, null, "a destructible crate",
            Float("health", null, 0, 100000)),
        K("smallobstacle", "small obstacle", Cells, Ground, null, "stops bodies, lets bullets through (a table)"),
        K("halfwall", "half wall", Cells, [HalfWall], HalfWall, "a low wall the player jumps over",
            Bool("active", true)),
        K("wallweapon", "wall weapon", Free, [Floor, Wall], null, "a fixed weapon at a fixed price",
            Int("weaponID", 0, LastWeaponId), Money("price")),
        K("box", "random box", Free, Ground, null, "offers a random weapon",
            Fixed("price", Prices.Box), Refs("locations", "marker")),
        K("perk", "perk machine", Free, Ground, null, "sells a perk; its name is shown in the prompt",
            Choice("perkName", null, [.. PerkNames]), Money("cost"), Bool("works", true)),
        K("upgrade", "upgrade machine", Free, Ground, null, "upgrades the weapon in hand",
            Fixed("price", Prices.Upgrade)),
        K("power", "power switch", Free, Ground, null, "switches the power on for powered teleporters"),
        K("teleporter", "teleporter", Free, Ground, null, "moves the player to its target",
            Ref("target", true, "marker", "teleporter"), Bool("needsPower", false), Money("money", 0),
            Ref("cover", false, "cover")),
        K("trap", "trap button", Free, Ground, null, "runs a laser between two points for a while",
            Fixed("price", Prices.Trap), Float("time", null, 0.1, 600), Point("laserFrom"), Point("laserTo")),
    ];

    /// <summary>
    /// Must stay below Kinds. Two kinds with the same name would make ToDictionary throw, and the
    /// class could then not be used at all; the same goes for repeated characters in ByChar.
    /// </summary>
    private static readonly Dictionary<string, MapKind> ByName = Kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    private static readonly Dictionary<char, MapCell> ByChar = GridChars.ToDictionary(g => g.Char, g => g.Cell);

    /// <summary>
    /// Matches the exact word, case included, so "Door" finds nothing and gives null.
    /// </summary>
    public static MapKind? Kind(string name) => ByName.GetValueOrDefault(name);

    public static bool TryCell(char c, out MapCell cell) => ByChar.TryGetValue(c, out cell);

    /// <summary>
    /// The way back from TryCell: the first table row with this cell decides, and a cell missing
    /// from the table gives '?'.
    /// </summary>
    public static char CharOf(MapCell cell)
    {
        foreach (var g in GridChars)
            if (g.Cell == cell) return g.Char;
        return '?';
    }

    // The one-line builders of the table above.

    private static MapKind K(string name, string title, MapFootprint footprint, MapCell[] on, MapCell? claims,
                             string help, params MapField[] fields) =>
        new(name, title, footprint, on, claims, help, fields);

    /// <summary>
    /// Required unless a default is passed: Money("price") must be given in the file, while
    /// Money("money", 0) may be left out and is then 0. Amounts range from 0 to 1,000,000.
    /// </summary>
    private static MapField Money(string name, int? byDefault = null) =>
        new(name, MapFieldType.Money, byDefault is null, byDefault, 0, 1_000_000, [], [], "an amount of money");

    /// <summary>
    /// The amount serves as default, minimum and maximum at once, so the field may be left out and
    /// its range holds that one value.
    /// </summary>
    private static MapField Fixed(string name, int amount) =>
        new(name, MapFieldType.Money, false, amount, amount, amount, [], [], "fixed by the game");

    /// <summary>
    /// Has no default, so the field is required; weaponID, for example, ranges from 0 to 19.
    /// </summary>
    private static MapField Int(string name, int min, int max) =>
        new(name, MapFieldType.Int, true, null, min, max, [], [], "a whole number");

    /// <summary>
    /// Required when the default is null, as for an obstacle's health; a window's Health may be
    /// left out and is then 100. The default is a float because MapObject.Float unboxes it as one,
    /// and a boxed double would throw there.
    /// </summary>
    private static MapField Float(string name, float? byDefault, double min, double max) =>
        new(name, MapFieldType.Float, byDefault is null, byDefault, min, max, [], [], "a number");

    private static MapField Bool(string name, bool byDefault) =>
        new(name, MapFieldType.Bool, false, byDefault, 0, 0, [], [], "true or false");

    /// <summary>
    /// The default is separate from the choices and has to be listed among them too, which is why
    /// "debris" appears twice for a cover's style. A null default, as for perkName, makes the field
    /// required.
    /// </summary>
    private static MapField Choice(string name, string? byDefault, params string[] choices) =>
        new(name, MapFieldType.Choice, byDefault is null, byDefault, 0, 0, choices, [], "one of the listed words");

    /// <summary>
    /// Whether it is required is passed in, since a reference has no default to tell by; an
    /// optional one left out ends up as null in MapObject.Ref. The kinds are those it may name: a
    /// teleporter's target is a marker or another teleporter.
    /// </summary>
    private static MapField Ref(string name, bool required, params string[] kinds) =>
        new(name, MapFieldType.Ref, required, null, 0, 0, [], kinds, "the name of another object");

    /// <summary>
    /// Left out, it becomes an empty list rather than null, so MapObject.Refs can be looped over
    /// without a test.
    /// </summary>
    private static MapField Refs(string name, params string[] kinds) =>
        new(name, MapFieldType.RefList, false, Array.Empty<string>(), 0, 0, [], kinds, "names, separated by commas");

    /// <summary>
    /// Required, because MapObject.Point unboxes a Vector2 and would throw on null.
    /// </summary>
    private static MapField Point(string name) =>
        new(name, MapFieldType.Point, true, null, 0, 0, [], [], "a point x,y in grid units");
}
