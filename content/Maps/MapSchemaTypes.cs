namespace Holdout.Content.Maps;

/// <summary>What one grid cell of a map is. One cell is one world unit square.</summary>
public enum MapCell : byte
{
    /// <summary>Nothing: never drawn as ground, never entered. The scene treats it as solid.</summary>
    Void,
    Wall,
    /// <summary>Indoor floor; rooms are the floor areas between walls, doors and windows.</summary>
    Floor,
    /// <summary>Walkable ground outside the building, where zombies gather before a window.</summary>
    Outside,
    /// <summary>A cell of a boarded window; claimed by exactly one window object.</summary>
    Window,
    /// <summary>A cell of a door; claimed by exactly one door object.</summary>
    Door,
    /// <summary>A cell of a half wall; claimed by exactly one half wall object.</summary>
    HalfWall,
}

/// <summary>How a field's text is read and what value the object then holds.</summary>
public enum MapFieldType
{
    /// <summary>A whole number (<see cref="int"/>).</summary>
    Int,
    /// <summary>A whole amount of money, optionally written with a leading '$' (<see cref="int"/>).</summary>
    Money,
    /// <summary>A decimal number (<see cref="float"/>), never NaN or infinite.</summary>
    Float,
    /// <summary><c>true</c> or <c>false</c> (<see cref="bool"/>).</summary>
    Bool,
    /// <summary>One word out of a fixed list (<see cref="string"/>).</summary>
    Choice,
    /// <summary>The name of another object of an allowed kind (<see cref="string"/>, or null when left out).</summary>
    Ref,
    /// <summary>Names of other objects, separated by commas (<see cref="IReadOnlyList{T}"/> of string).</summary>
    RefList,
    /// <summary>A point "x,y" in grid space (<see cref="System.Numerics.Vector2"/>).</summary>
    Point,
}

/// <summary>How an object's <c>at</c> and <c>size</c> are read.</summary>
public enum MapFootprint
{
    /// <summary>Whole cells: <c>at</c> is the top-left cell, <c>size</c> counts cells. Solid map pieces.</summary>
    Cells,
    /// <summary>Any rectangle in grid space, fractions allowed. Things that stand on the floor.</summary>
    Free,
    /// <summary>One cell that names the floor area around it; no size.</summary>
    Seed,
}

/// <summary>One configurable field of an object kind.</summary>
public sealed class MapField
{
    internal MapField(string name, MapFieldType type, bool required, object? defaultValue,
                      double min, double max, IReadOnlyList<string> choices, IReadOnlyList<string> refKinds, string help)
    {
        Name = name;
        Type = type;
        Required = required;
        Default = defaultValue;
        Min = min;
        Max = max;
        Choices = choices;
        RefKinds = refKinds;
        Help = help;
    }

    /// <summary>The name written in the file; the game's own field name where there is one.</summary>
    public string Name { get; }
    public MapFieldType Type { get; }
    public bool Required { get; }
    /// <summary>The value an object holds when the file leaves the field out (null for an absent reference).</summary>
    public object? Default { get; }
    /// <summary>Smallest allowed value for numbers (inclusive).</summary>
    public double Min { get; }
    /// <summary>Largest allowed value for numbers (inclusive). Equal to <see cref="Min"/> for a fixed amount.</summary>
    public double Max { get; }
    /// <summary>The allowed words of a <see cref="MapFieldType.Choice"/>.</summary>
    public IReadOnlyList<string> Choices { get; }
    /// <summary>The kinds a <see cref="MapFieldType.Ref"/> or <see cref="MapFieldType.RefList"/> may name.</summary>
    public IReadOnlyList<string> RefKinds { get; }
    public string Help { get; }
}

/// <summary>One kind of map object: where it may stand and which fields it has.</summary>
public sealed class MapKind
{
    private readonly Dictionary<string, MapField> _byName;

    internal MapKind(string name, string title, MapFootprint footprint, IReadOnlyList<MapCell> on, MapCell? claims,
                     string help, IReadOnlyList<MapField> fields)
    {
        Name = name;
        Title = title;
        Footprint = footprint;
        On = on;
        Claims = claims;
        Help = help;
        Fields = fields;
        _byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    /// <summary>The word that starts the object's line in the file, e.g. "door".</summary>
    public string Name { get; }
    /// <summary>How messages call it, e.g. "spawn point".</summary>
    public string Title { get; }
    public MapFootprint Footprint { get; }
    /// <summary>The cells every cell of the footprint must be.</summary>
    public IReadOnlyList<MapCell> On { get; }
    /// <summary>The grid cell kind that belongs to objects of this kind: each such cell to exactly one object.</summary>
    public MapCell? Claims { get; }
    public string Help { get; }
    public IReadOnlyList<MapField> Fields { get; }

    public MapField? Field(string name) => _byName.GetValueOrDefault(name);
}
