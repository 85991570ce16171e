namespace Holdout.Platform;

/// <summary>
/// A grid of tiles drawn as one thing (floors, walls, their shadows): one object instead of one per
/// cell. Cell (col, row) has its lower-left corner at the object's position plus (col, row) cells;
/// rows count upwards, as world y does. A cell holds a palette index + 1, or 0 for nothing.
/// </summary>
public sealed class TileLayer : Behaviour
{
    public Sprite[] Tiles = Array.Empty<Sprite>();
    /// <summary>A tint per palette entry; white where missing.</summary>
    public Color[] Tints = Array.Empty<Color>();
    public int Width;
    public int Height;
    public ushort[] Cells = Array.Empty<ushort>();
    public float CellSize = 1f;
    public int SortingOrder;

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Cells = new ushort[width * height];
    }

    /// <summary>Adds a palette entry (sprite and tint) and returns its index.</summary>
    public int AddTile(Sprite sprite, Color? tint = null)
    {
        Tiles = Tiles.Append(sprite).ToArray();
        var tints = Tints.ToList();
        while (tints.Count < Tiles.Length - 1) tints.Add(Color.White);
        tints.Add(tint ?? Color.White);
        Tints = tints.ToArray();
        return Tiles.Length - 1;
    }

    public void Set(int col, int row, int tile)
    {
        if ((uint)col >= (uint)Width || (uint)row >= (uint)Height) return;
        Cells[row * Width + col] = (ushort)(tile + 1);
    }

    /// <summary>The palette index at a cell, or -1 for none.</summary>
    public int Get(int col, int row) =>
        (uint)col >= (uint)Width || (uint)row >= (uint)Height ? -1 : Cells[row * Width + col] - 1;

    public Color TintOf(int tile) => tile < Tints.Length ? Tints[tile] : Color.White;
}
