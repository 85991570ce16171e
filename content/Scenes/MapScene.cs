using System.Numerics;
using Holdout.Content.Maps;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// The map scene (build index 1), built from a map file: ground and walls, the map's objects, the
/// player, the camera and the in-game controls.
/// </summary>
public static class MapScene
{
    // Sorting orders, bottom to top.
    public const int GroundOrder = -100, ShadowOrder = -90, WallOrder = -50, FixtureOrder = -40, CharacterOrder = 20;

    public static void Build(Runtime rt, GameAssets assets, MapDefinition map)
    {
        var art = assets.Art;
        BuildGround(rt, art, map);
        BuildSolids(rt, map);
        BuildObjects(rt, art, map);

        var start = map.OfKind("start").First().WorldCenter;
        var player = BuildPlayer(rt, art, start);
        var camera = rt.Add(new SceneObject("Camera") { LocalPosition = new Vector3(start, -10) });
        camera.Add<Camera>(c => { c.ViewHeight = 17f; c.Follow = player; c.Background = new Color(9, 10, 12); });

        BuildHud(rt, art);
    }

    private static void BuildGround(Runtime rt, Art.ArtBook art, MapDefinition map)
    {
        var ground = rt.Add(new SceneObject("Ground"));
        var floors = Enumerable.Range(0, 4).Select(i => art.Get($"Floor{i}")).ToArray();
        var wall = art.Get("Wall");
        var cap = art.Get("WallCap");
        var shadow = art.Get("WallShadow");
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width; col++)
            {
                var cell = map[col, row];
                if (cell == MapCell.Void) continue;
                var at = new Vector3(map.CellCenterWorld(col, row), 0);
                if (cell == MapCell.Wall)
                {
                    bool face = map[col, row + 1] != MapCell.Wall && map[col, row + 1] != MapCell.Void;
                    Tile(ground, face ? wall : cap, at, WallOrder);
                    continue;
                }
                // Floor under everything that is not a wall: windows, doors and half walls stand on it.
                int variant = (int)((uint)(col * 73856093 ^ row * 19349663) % 16);
                var floor = floors[variant < 10 ? 0 : variant < 13 ? 1 : variant < 15 ? 2 : 3];
                var tint = cell == MapCell.Outside ? new Color(150, 140, 120) : Color.White;
                Tile(ground, floor, at, GroundOrder, tint);
                if (map[col, row - 1] == MapCell.Wall) Tile(ground, shadow, at, ShadowOrder);
            }
    }

    private static void Tile(SceneObject parent, Sprite sprite, Vector3 at, int order, Color? tint = null)
    {
        var t = parent.AddChild(new SceneObject(sprite.Name) { LocalPosition = at });
        t.Add<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; r.Tint = tint ?? Color.White; });
    }

    /// <summary>Walls and the void beyond them become few static boxes, merged greedily into rectangles.</summary>
    private static void BuildSolids(Runtime rt, MapDefinition map)
    {
        var walls = rt.Add(new SceneObject("Walls"));
        var solid = new bool[map.Width, map.Height];
        for (int r = 0; r < map.Height; r++)
            for (int c = 0; c < map.Width; c++)
                solid[c, r] = map[c, r] is MapCell.Wall or MapCell.Void;
        foreach (var (c0, r0, w, h) in MergeRectangles(solid, map.Width, map.Height))
        {
            // Void cells far from anything walkable need no collider.
            if (!TouchesWalkable(map, c0, r0, w, h)) continue;
            var centre = new Vector2(c0 + w / 2f, map.Height - (r0 + h / 2f));
            var o = walls.AddChild(new SceneObject("Wall") { LocalPosition = new Vector3(centre, 0) });
            o.Add<BoxCollider>(b => { b.Size = new Vector2(w, h); b.IsPathObstacle = true; });
        }
        // A border round the map, so nothing ever leaves it.
        float W = map.Width, H = map.Height;
        foreach (var (x, y, w, h) in new[] { (W / 2, -0.5f, W + 2, 1f), (W / 2, H + 0.5f, W + 2, 1f), (-0.5f, H / 2, 1f, H + 2), (W + 0.5f, H / 2, 1f, H + 2) })
            walls.AddChild(new SceneObject("Border") { LocalPosition = new Vector3(x, y, 0) })
                 .Add<BoxCollider>(b => { b.Size = new Vector2(w, h); b.IsPathObstacle = true; });
    }

    private static bool TouchesWalkable(MapDefinition map, int c0, int r0, int w, int h)
    {
        for (int r = r0 - 1; r <= r0 + h; r++)
            for (int c = c0 - 1; c <= c0 + w; c++)
                if (map.InGrid(c, r) && map[c, r] is not (MapCell.Wall or MapCell.Void)) return true;
        return false;
    }

    public static List<(int col, int row, int w, int h)> MergeRectangles(bool[,] solid, int width, int height)
    {
        var used = new bool[width, height];
        var rects = new List<(int, int, int, int)>();
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
            {
                if (!solid[c, r] || used[c, r]) continue;
                int w = 1;
                while (c + w < width && solid[c + w, r] && !used[c + w, r]) w++;
                int h = 1;
                while (r + h < height && Enumerable.Range(c, w).All(x => solid[x, r + h] && !used[x, r + h])) h++;
                for (int y = r; y < r + h; y++)
                    for (int x = c; x < c + w; x++) used[x, y] = true;
                rects.Add((c, r, w, h));
            }
        return rects;
    }

    private static void BuildObjects(Runtime rt, Art.ArtBook art, MapDefinition map)
    {
        var things = rt.Add(new SceneObject("MapObjects"));
        foreach (var o in map.Objects)
        {
            switch (o.KindName)
            {
                case "window": Window(things, art, o); break;
                case "door": Barrier(things, art.Get("Door"), o, "Door"); break;
                case "cover":
                    var style = o.Fields.TryGetValue("style", out var st) ? st as string : "debris";
                    Barrier(things, art.Get(style switch { "shelf" => "FallenShelf", "seal" => "Seal", _ => "DoorDebris" }), o, "Cover");
                    break;
                case "spawn":
                    things.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0), Tag = "SpawnPoint" });
                    break;
            }
        }
    }

    /// <summary>A window stands in a wall line; until zombies come through it, it keeps the player in.</summary>
    private static void Window(SceneObject parent, Art.ArtBook art, MapObject o)
    {
        bool vertical = o.Size.Y > o.Size.X;
        int cells = (int)MathF.Max(o.Size.X, o.Size.Y);
        var w = parent.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0), LocalRotation = new Vector3(0, 0, vertical ? 90 : 0) });
        for (int i = 0; i < cells; i++)
        {
            var piece = w.AddChild(new SceneObject("Boards") { LocalPosition = new Vector3(i - (cells - 1) / 2f, 0, 0) });
            piece.Add<SpriteRenderer>(r => { r.Sprite = art.Get("Window0"); r.SortingOrder = FixtureOrder; });
        }
        w.Add<BoxCollider>(b => b.Size = new Vector2(cells, 1));
    }

    /// <summary>Doors and covers: a solid block the path grid walks around.</summary>
    private static void Barrier(SceneObject parent, Sprite sprite, MapObject o, string tag)
    {
        var b = parent.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0), Tag = tag == "Door" ? "Untagged" : "Untagged" });
        int cols = (int)MathF.Ceiling(o.Size.X), rows = (int)MathF.Ceiling(o.Size.Y);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                var t = b.AddChild(new SceneObject(tag) { LocalPosition = new Vector3(x - (cols - 1) / 2f, (rows - 1) / 2f - y, 0) });
                t.Add<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = FixtureOrder; });
            }
        b.Add<BoxCollider>(c => { c.Size = o.Size; c.IsPathObstacle = true; });
    }

    private static SceneObject BuildPlayer(Runtime rt, Art.ArtBook art, Vector2 at)
    {
        var p = new SceneObject("Player", "Player") { LocalPosition = new Vector3(at, 0) };
        p.Add<Body>(b => { b.Mass = 1f; b.Drag = 10f; b.FreezeRotation = true; });
        p.Add<CircleCollider>(c => c.Radius = 0.45f);
        p.Add<SpriteRenderer>(r => { r.Sprite = art.Get("Player"); r.SortingOrder = CharacterOrder; });
        p.Add<WalkAbout>();
        return rt.Add(p);
    }

    private static void BuildHud(Runtime rt, Art.ArtBook art)
    {
        var hud = rt.Add(Ui.Canvas("Hud"));
        var controls = Ui.Child(hud, "ButtonPanel");
        controls.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = Color.Clear; });
        var moveObj = Ui.Child(controls, "MoveJoystick");
        var move = moveObj.Add<Joystick>(j => { j.Role = "move"; j.BaseSprite = art.Get("JoystickBase"); j.KnobSprite = art.Get("JoystickKnob"); });
        Ui.Place(move, Ui.BottomLeft, new Vector2(170, -170), new Vector2(230, 230), Ui.Center);
        var aimObj = Ui.Child(controls, "AimJoystick");
        var aim = aimObj.Add<Joystick>(j => { j.Role = "aim"; j.BaseSprite = art.Get("JoystickBase"); j.KnobSprite = art.Get("JoystickKnob"); });
        Ui.Place(aim, Ui.BottomRight, new Vector2(-170, -170), new Vector2(230, 230), Ui.Center);
    }
}
