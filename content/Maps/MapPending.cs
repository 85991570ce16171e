using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>A field's value as the file gave it, and where, so later checks can point at it.</summary>
internal sealed class PendingField(object? value, int line, int col)
{
    public object? Value { get; } = value;
    public int Line { get; } = line;
    public int Col { get; } = col;
}

/// <summary>An object as read from its lines, before the checks; it becomes a <see cref="MapObject"/> once the map has no errors.</summary>
internal sealed class PendingObject(MapKind kind, string name, int line, int kindCol, int nameCol)
{
    public MapKind Kind { get; } = kind;
    public string Name { get; } = name;
    public int Line { get; } = line;
    public int KindCol { get; } = kindCol;
    public int NameCol { get; } = nameCol;
    public int AtCol { get; set; }
    /// <summary>Position and size were read well, and no check has found it standing where it may not.</summary>
    public bool Placed { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public float Rotation { get; set; }
    /// <summary>Fields read from the file; a null entry means "given, but its value was wrong".</summary>
    public Dictionary<string, PendingField?> Fields { get; } = new(StringComparer.Ordinal);
    /// <summary>Fields a misspelt field was taken for; they are not reported missing as well.</summary>
    public HashSet<string> Misspelt { get; } = new(StringComparer.Ordinal);
    public string What => $"{Kind.Title} '{Name}'";

    public IEnumerable<(int Col, int Row)> Cells => MapCells.Under(Position, Size);

    /// <summary>The finished object: every field of its kind, the default where the file gave none.</summary>
    public MapObject Build(int mapHeight)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in Kind.Fields)
        {
            var v = Fields.GetValueOrDefault(f.Name)?.Value ?? f.Default;
            fields[f.Name] = v is List<string> list ? list.AsReadOnly() : v;
        }
        return new MapObject(Kind, Name, Line, Position, Size, Rotation, fields, mapHeight);
    }
}

/// <summary>One grid row as read: its line, the column of its first cell, and its cells.</summary>
internal sealed record PendingRow(int Line, int FirstCellColumn, MapCell[] Cells);

/// <summary>A whole, rectangular grid, its cells indexed row * width + col, with the file place of each cell.</summary>
internal sealed class PendingGrid
{
    private readonly IReadOnlyList<PendingRow> _rows;

    public PendingGrid(IReadOnlyList<PendingRow> rows)
    {
        _rows = rows;
        Width = rows[0].Cells.Length;
        Height = rows.Count;
        Cells = new MapCell[Width * Height];
        for (var r = 0; r < Height; r++) rows[r].Cells.CopyTo(Cells, r * Width);
    }

    public int Width { get; }
    public int Height { get; }
    public MapCell[] Cells { get; }

    /// <summary>The line and column of cell k in the file.</summary>
    public (int Line, int Col) Where(int k) => (_rows[k / Width].Line, _rows[k / Width].FirstCellColumn + k % Width);

    /// <summary>The cells beside cell k, four ways, inside the grid.</summary>
    public IEnumerable<int> Neighbours(int k)
    {
        int c = k % Width, r = k / Width;
        if (c > 0) yield return k - 1;
        if (c < Width - 1) yield return k + 1;
        if (r > 0) yield return k - Width;
        if (r < Height - 1) yield return k + Width;
    }
}
