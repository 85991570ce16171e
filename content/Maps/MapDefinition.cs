using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>
/// A checked map: its grid, its named objects in file order, and the rooms the floor divides into.
/// <para>Coordinates. Cell (col, row) counts from the top-left of the first grid row. Grid space runs
/// x right and y down in units from that corner, so cell (col, row) spans [col, col+1] × [row, row+1].
/// World space has y up: world = (x, Height − y), so the centre of cell (col, row) is at world
/// (col + 0.5, Height − 1 − row + 0.5), and the whole map covers [0, Width] × [0, Height].</para>
/// </summary>
public sealed class MapDefinition
{
    private readonly MapCell[] _cells;
    private readonly int[] _roomOf;
    private readonly IReadOnlyList<MapObject> _rooms;
    private readonly Dictionary<string, MapObject> _byName;

    internal MapDefinition(string name, string fileName, int width, int height, MapCell[] cells,
                           IReadOnlyList<MapObject> objects, int[] roomOf, IReadOnlyList<MapObject> rooms)
    {
        Name = name;
        FileName = fileName;
        Width = width;
        Height = height;
        _cells = cells;
        Objects = objects;
        _roomOf = roomOf;
        _rooms = rooms;
        _byName = objects.ToDictionary(o => o.Name, StringComparer.Ordinal);
    }

    public string Name { get; }
    public string FileName { get; }
    /// <summary>Columns of the grid.</summary>
    public int Width { get; }
    /// <summary>Rows of the grid.</summary>
    public int Height { get; }
    public IReadOnlyList<MapObject> Objects { get; }
    public IReadOnlyList<MapObject> Rooms => _rooms;

    /// <summary>The cell at (col, row); everything outside the grid is void.</summary>
    public MapCell this[int col, int row] => InGrid(col, row) ? _cells[row * Width + col] : MapCell.Void;

    public bool InGrid(int col, int row) => col >= 0 && row >= 0 && col < Width && row < Height;

    public MapObject? Find(string name) => _byName.GetValueOrDefault(name);

    public bool TryGet(string name, out MapObject obj) => _byName.TryGetValue(name, out obj!);

    public MapObject Get(string name) =>
        _byName.TryGetValue(name, out var o) ? o : throw new KeyNotFoundException($"{FileName} has no object named '{name}'");

    public IEnumerable<MapObject> OfKind(string kind) => Objects.Where(o => o.Kind.Name == kind);

    /// <summary>The room whose floor area holds the cell, or null (walls, outside, void, unnamed areas).</summary>
    public MapObject? RoomAt(int col, int row)
    {
        if (!InGrid(col, row)) return null;
        var r = _roomOf[row * Width + col];
        return r < 0 ? null : _rooms[r];
    }

    /// <summary>Every cell of a room's floor area.</summary>
    public IEnumerable<(int Col, int Row)> RoomCells(string room)
    {
        var index = -1;
        for (var i = 0; i < _rooms.Count; i++)
            if (_rooms[i].Name == room) index = i;
        if (index < 0) yield break;
        for (var i = 0; i < _roomOf.Length; i++)
            if (_roomOf[i] == index) yield return (i % Width, i / Width);
    }

    /// <summary>Grid space (y down) to world space (y up).</summary>
    public Vector2 ToWorld(Vector2 grid) => new(grid.X, Height - grid.Y);

    /// <summary>World space (y up) to grid space (y down).</summary>
    public Vector2 ToGrid(Vector2 world) => new(world.X, Height - world.Y);

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 CellCenterWorld(int col, int row) => new(col + 0.5f, Height - 1 - row + 0.5f);

    /// <summary>The cell holding a world position (it may lie outside the grid).</summary>
    public (int Col, int Row) WorldToCell(Vector2 world) =>
        ((int)MathF.Floor(world.X), (int)MathF.Floor(Height - world.Y));

    public override string ToString() => $"map {Name} ({Width}x{Height}, {Objects.Count} objects)";
}
