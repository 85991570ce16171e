using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>
/// One named object of a checked map, with every field of its kind filled (given in the file, or the
/// kind's default). Grid space: x to the right and y down, in units, from the grid's top-left corner;
/// see <see cref="MapDefinition.ToWorld(Vector2)"/> for world space.
/// </summary>
public sealed class MapObject
{
    private readonly IReadOnlyDictionary<string, object?> _fields;

    internal MapObject(MapKind kind, string name, int line, Vector2 position, Vector2 size, float rotation,
                       IReadOnlyDictionary<string, object?> fields, int mapHeight)
    {
        Kind = kind;
        Name = name;
        Line = line;
        Position = position;
        Size = size;
        Rotation = rotation;
        _fields = fields;
        var c = Center;
        WorldCenter = new Vector2(c.X, mapHeight - c.Y);
    }

    public MapKind Kind { get; }
    /// <summary>The kind's word, e.g. "door".</summary>
    public string KindName => Kind.Name;
    /// <summary>Unique in the map; a perk machine's name is what its prompt shows.</summary>
    public string Name { get; }
    /// <summary>The line of the file the object starts on.</summary>
    public int Line { get; }
    /// <summary>Top-left corner of the footprint, in grid space.</summary>
    public Vector2 Position { get; }
    /// <summary>Width and height of the footprint, in units (the same in grid and world space).</summary>
    public Vector2 Size { get; }
    /// <summary>Degrees, counter-clockwise as seen on screen (world convention), in [0, 360).</summary>
    public float Rotation { get; }
    /// <summary>Centre of the footprint in grid space.</summary>
    public Vector2 Center => Position + Size / 2;
    /// <summary>Centre of the footprint in world space (y up).</summary>
    public Vector2 WorldCenter { get; }

    /// <summary>Every field of the kind with its value: int, float, bool, string, string list, Vector2 or null.</summary>
    public IReadOnlyDictionary<string, object?> Fields => _fields;

    /// <summary>The cells the footprint covers (any overlap with positive area).</summary>
    public IEnumerable<(int Col, int Row)> Cells => MapCells.Under(Position, Size);

    public int Int(string field) => (int)Value(field)!;
    public float Float(string field) => (float)Value(field)!;
    public bool Bool(string field) => (bool)Value(field)!;
    /// <summary>A choice field's word.</summary>
    public string Text(string field) => (string)Value(field)!;
    /// <summary>The named object, or null when an optional reference was left out.</summary>
    public string? Ref(string field) => (string?)Value(field);
    public IReadOnlyList<string> Refs(string field) => (IReadOnlyList<string>)Value(field)!;
    /// <summary>A point field in grid space.</summary>
    public Vector2 Point(string field) => (Vector2)Value(field)!;

    /// <summary>The raw value; throws for a field the kind does not have (a mistake in the caller, not the file).</summary>
    public object? Value(string field) =>
        _fields.TryGetValue(field, out var v) ? v
        : throw new KeyNotFoundException($"a {Kind.Title} has no field '{field}'");

    public override string ToString() => $"{Kind.Name} {Name}";
}
