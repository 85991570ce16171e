using System.Numerics;
using Holdout.Content.Maps;
using Holdout.Game;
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
        var templates = new Templates(assets);
        // For the window's marks and shadows; nothing of the game reads it.
        LookArt.Note(rt, art);
        BuildGround(rt, art, map);
        BuildSolids(rt, map);

        var controllerObj = new SceneObject("Controller", "Controller");
        var controller = controllerObj.Add<Controller>();
        var gameManager = controllerObj.Add<GameManager>();
        var windows = BuildObjects(rt, assets, map, controllerObj, templates);
        rt.Add(controllerObj);

        var start = map.OfKind("start").First().WorldCenter;
        var hud = Hud.Build(rt, art);
        Ui.Child(hud.Root, "Threats").Add<ThreatMarkers>(t => { t.Art = art; t.Hud = hud.Root; });
        var player = PlayerRig.Build(rt, assets, templates, start, hud, controller, gameManager, windows);

        controller.player = player;
        controller.AmmoText = hud.Ammo;
        controller.RoundText = hud.Round;
        controller.Money = hud.Money;
        controller.MessegeText = hud.Prompt;
        controller.buyButton = hud.ActionButton.Object;
        controller.InstaKill = hud.InstaKill;
        controller.moneyFloatingText = templates.MoneyText;
        controller.Revive = rt.FindAll<Perks>(includeInactive: true).FirstOrDefault(p => p.perkName == "AngelRevive");
        gameManager.buttonPanel = hud.ButtonPanel;
        controllerObj.Add<GameTally>(t => { t.Controller = controller; t.Player = player; });
        hud.Root.Add<RoundBanner>(b => { b.Control = controller; b.Banner = hud.Banner; b.RoundPlate = hud.Round; });
        hud.Root.Add<DryAmmoLook>(d => { d.Weapons = player.Object.Get<Shooting>(); d.Ammo = hud.Ammo; d.Sign = hud.NoAmmo; });
        FlowPanels.Build(rt, assets, hud, gameManager, player);

        var camera = rt.Add(new SceneObject("Camera") { LocalPosition = new Vector3(start, -10) });
        camera.Add<Camera>(c => { c.ViewHeight = 16f; c.Follow = rt.FindFirst<ViewLead>()?.Object ?? player.Object; c.Background = new Color(9, 10, 12); });
        camera.Add<CameraShake>();

        // The walkable grid over the whole map; zombies ask it for their way to the player.
        var paths = PathService.Of(rt);
        paths.Configure(Vector2.Zero, new Vector2(map.Width, map.Height), 0.5f, 0.4f);
    }

    /// <summary>Floors, walls and the shadows walls throw, as three tile layers. The light falls from the upper
    /// left: walls shade the floor south and east of them.</summary>
    private static void BuildGround(Runtime rt, Art.ArtBook art, MapDefinition map)
    {
        var ground = rt.Add(new SceneObject("Ground"));
        TileLayer Layer(string name, int order)
        {
            var t = ground.AddChild(new SceneObject(name)).Add<TileLayer>(l => l.SortingOrder = order);
            t.Resize(map.Width, map.Height);
            return t;
        }
        var floors = Layer("Floors", GroundOrder);
        var shadows = Layer("Shadows", ShadowOrder);
        var walls = Layer("Walls", WallOrder);
        // One set of tiles per floor material the map uses, added as first needed.
        var material = new Dictionary<string, int[]>();
        int[] TilesOf(string m)
        {
            if (!material.TryGetValue(m, out var set))
                material[m] = set = Enumerable.Range(0, Art.Materials.Variants).Select(i => floors.AddTile(art.Get(Art.Materials.TileName(m, i)))).ToArray();
            return set;
        }
        int below = shadows.AddTile(art.Get("WallShadowBelow")), right = shadows.AddTile(art.Get("WallShadowRight")),
            corner = shadows.AddTile(art.Get("WallShadowCorner"));
        int side = walls.AddTile(art.Get("WallSide")), cap = walls.AddTile(art.Get("WallCap"));
        for (int row = 0; row < map.Height; row++)
            for (int col = 0; col < map.Width; col++)
            {
                var cell = map[col, row];
                if (cell == MapCell.Void) continue;
                int up = map.Height - 1 - row;   // layers count rows upwards
                if (cell == MapCell.Wall)
                {
                    // Walls stand up from the floor: their dark south side shows where no wall stands south of them.
                    walls.Set(col, up, map[col, row + 1] != MapCell.Wall ? side : cap);
                    continue;
                }
                // Floor under everything that is not a wall: windows, doors and half walls stand on it.
                int v = (int)((uint)(col * 73856093 ^ row * 19349663) % 16);
                int variant = v < 10 ? 0 : v < 13 ? 1 : v < 15 ? 2 : 3;
                floors.Set(col, up, TilesOf(FloorOf(map, col, row))[variant]);
                bool north = map[col, row - 1] == MapCell.Wall, west = map[col - 1, row] == MapCell.Wall;
                if (north || west) shadows.Set(col, up, north && west ? corner : north ? below : right);
            }
    }

    /// <summary>
    /// What a cell's floor is made of: its room's material; outside ground is earth; a door, window or
    /// half wall takes the room it opens onto, and floor no room names takes the default.
    /// </summary>
    public static string FloorOf(MapDefinition map, int col, int row)
    {
        var cell = map[col, row];
        if (cell == MapCell.Outside) return Art.Materials.OutsideGround;
        if (map.RoomAt(col, row) is { } room) return room.Text("floor");
        if (cell is MapCell.Door or MapCell.Window or MapCell.HalfWall)
            foreach (var (dc, dr) in Beside)
                if (map.RoomAt(col + dc, row + dr) is { } next) return next.Text("floor");
        return MapSchema.FloorMaterials[0];
    }

    private static readonly (int, int)[] Beside = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    /// <summary>
    /// Walls and the void beyond them, merged greedily into rectangles, and a border round the map: one
    /// object with one set of boxes, however many, so a map of a thousand pillars builds as fast as one of
    /// a few long walls.
    /// </summary>
    private static void BuildSolids(Runtime rt, MapDefinition map)
    {
        var walls = rt.Add(new SceneObject("Walls"));
        var solid = new bool[map.Width, map.Height];
        for (int r = 0; r < map.Height; r++)
            for (int c = 0; c < map.Width; c++)
                solid[c, r] = map[c, r] is MapCell.Wall or MapCell.Void;
        var boxes = new List<(Vector2, Vector2)>();
        foreach (var (c0, r0, w, h) in MergeRectangles(solid, map.Width, map.Height))
        {
            // Void cells far from anything walkable need no collider.
            if (!TouchesWalkable(map, c0, r0, w, h)) continue;
            boxes.Add((new Vector2(c0 + w / 2f, map.Height - (r0 + h / 2f)), new Vector2(w, h)));
        }
        // A border round the map, so nothing ever leaves it.
        float W = map.Width, H = map.Height;
        foreach (var (x, y, w, h) in new[] { (W / 2, -0.5f, W + 2, 1f), (W / 2, H + 0.5f, W + 2, 1f), (-0.5f, H / 2, 1f, H + 2), (W + 0.5f, H / 2, 1f, H + 2) })
            boxes.Add((new Vector2(x, y), new Vector2(w, h)));
        walls.Add<BoxSetCollider>(b => { b.Boxes = boxes; b.IsPathObstacle = true; });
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
                while (r + h < height && RowFree(solid, used, c, w, r + h)) h++;
                for (int y = r; y < r + h; y++)
                    for (int x = c; x < c + w; x++) used[x, y] = true;
                rects.Add((c, r, w, h));
            }
        return rects;
    }

    private static bool RowFree(bool[,] solid, bool[,] used, int c, int w, int r)
    {
        for (int x = c; x < c + w; x++)
            if (!solid[x, r] || used[x, r]) return false;
        return true;
    }

    /// <summary>The map's objects; spawn points go under the controller, windows under one parent the player knows.</summary>
    private static SceneObject BuildObjects(Runtime rt, GameAssets assets, MapDefinition map, SceneObject controller, Templates templates)
    {
        var art = assets.Art;
        var things = rt.Add(new SceneObject("MapObjects"));
        var windows = rt.Add(new SceneObject("Windows"));
        var spawns = controller.AddChild(new SceneObject("SpawnPoints"));
        // Covers and spawn points first: doors and teleporters name them.
        var named = new Dictionary<string, SceneObject>();
        var shop = new Interactables(things, art, map, templates, assets, named);
        var order = map.Objects.OrderBy(o => o.KindName is "cover" or "spawn" ? 0 : 1).ToList();
        foreach (var o in order)
        {
            var at = new Vector3(o.WorldCenter, 0);
            switch (o.KindName)
            {
                case "window": Window(windows, art, o); break;
                case "door": shop.Door(Barrier(things, art.Get("Door"), o, "Door"), o); break;
                case "cover":
                    named[o.Name] = Barrier(things, art.Get(o.Text("style") switch { "shelf" => "FallenShelf", "seal" => "Seal", _ => "DoorDebris" }), o, "Cover");
                    break;
                case "spawn":
                    named[o.Name] = spawns.AddChild(new SceneObject(o.Name) { LocalPosition = at });
                    named[o.Name].Add<Spawner>(sp => { sp.Zombie = templates.Zombie; sp.active = o.Bool("active"); sp.Spawn = o.Bool("Spawn"); });
                    break;
                case "obstacle":
                {
                    var ob = things.AddChild(new SceneObject(o.Name) { LocalPosition = at });
                    ob.Add<SpriteRenderer>(r => { r.Sprite = art.Get("Crate"); r.SortingOrder = FixtureOrder; });
                    ob.Add<BoxCollider>(b => { b.Size = o.Size * 0.9f; b.IsPathObstacle = true; });
                    ob.Add<Obstacle>(x => { x.startingHealth = o.Float("health"); x.health = o.Float("health"); x.brokenWall = art.Get("CrateBroken"); });
                    break;
                }
                case "smallobstacle":
                {
                    // Projectiles fly over a table (they pass walls tagged so); the solid grenade is let through by the table itself.
                    var t = Prop(things, art, o, "Table", solid: true);
                    t.Tag = "SWall";
                    t.Add<SmallObstacles>();
                    break;
                }
                case "halfwall": HalfWall(things, art, o); break;
                case "wallweapon": case "box": case "upgrade": case "power": case "teleporter": case "trap": case "perk":
                    shop.Build(o);
                    break;
            }
        }
        return windows;
    }

    internal static SceneObject Prop(SceneObject parent, Art.ArtBook art, MapObject o, string sprite, bool solid, bool tile = false)
    {
        var p = parent.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0), LocalRotation = new Vector3(0, 0, o.Rotation) });
        if (art.TryGet(sprite, out var s))
        {
            if (tile && (o.Size.X > 1 || o.Size.Y > 1)) Tiles(p, s, o.Size, sprite);
            else p.Add<SpriteRenderer>(r => { r.Sprite = s; r.SortingOrder = FixtureOrder; });
        }
        if (solid) p.Add<BoxCollider>(b => { b.Size = new Vector2(Math.Max(0.6f, o.Size.X * 0.9f), Math.Max(0.6f, o.Size.Y * 0.9f)); b.IsPathObstacle = true; });
        return p;
    }

    /// <summary>A window stands in a wall line: solid, drawn in its four stages, every cell of it showing the stage.</summary>
    private static void Window(SceneObject parent, Art.ArtBook art, MapObject o)
    {
        bool vertical = o.Size.Y > o.Size.X;
        int cells = (int)MathF.Max(o.Size.X, o.Size.Y);
        var w = parent.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0), LocalRotation = new Vector3(0, 0, vertical ? 90 : 0) });
        var own = w.Add<SpriteRenderer>(r => { r.Sprite = art.Get("Window0"); r.SortingOrder = FixtureOrder; });
        for (int i = 0; i < cells; i++)
        {
            float x = i - (cells - 1) / 2f;
            if (cells % 2 == 1 && Math.Abs(x) < 0.01f) continue;   // the window's own renderer is the middle cell
            var piece = w.AddChild(new SceneObject("Boards") { LocalPosition = new Vector3(x, 0, 0) });
            var r = piece.Add<SpriteRenderer>(r => { r.Sprite = art.Get("Window0"); r.SortingOrder = FixtureOrder; });
            piece.Add<SpriteEcho>(e => e.Source = own);
        }
        if (cells % 2 == 0) own.Tint = Color.Clear;   // even widths: the own renderer would sit between two cells
        w.Add<BoxCollider>(b => b.Size = new Vector2(cells, 1));
        w.Add<Game.Window>(x =>
        {
            x.Health = o.Float("Health");
            x.Window0 = art.Get("Window0"); x.Window1 = art.Get("Window1"); x.Window2 = art.Get("Window2"); x.Window3 = art.Get("Window3");
        });
    }

    /// <summary>
    /// A low wall: its picture and the zone that makes the player vault stay put, while the solid part
    /// (a child, low enough for shots to fly over) goes down for the vault. Zombies never path through it.
    /// </summary>
    private static void HalfWall(SceneObject parent, Art.ArtBook art, MapObject o)
    {
        var hw = Prop(parent, art, o, "HalfWall", solid: false, tile: true);
        bool across = o.Size.X >= o.Size.Y;
        // The zone reaches well beyond the wall on the crossing sides, so the wall is down before the player meets it.
        var zone = across ? new Vector2(o.Size.X + 0.2f, o.Size.Y + 1.8f) : new Vector2(o.Size.X + 1.8f, o.Size.Y + 0.2f);
        hw.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = zone; });
        var wall = hw.AddChild(new SceneObject("Wall", "SWall"));
        wall.Add<BoxCollider>(b =>
        {
            b.Size = across ? new Vector2(o.Size.X, o.Size.Y * 0.6f) : new Vector2(o.Size.X * 0.6f, o.Size.Y);
            b.IsPathObstacle = true;
            b.KeepsPathWhenOff = true;
        });
        hw.Add<Game.HalfWall>(h => { h.wall = wall; h.active = o.Bool("active"); });
    }

    /// <summary>
    /// The picture repeated over every cell of a footprint, as one tile layer: a map object stays one
    /// scene object however large it is drawn.
    /// </summary>
    private static void Tiles(SceneObject parent, Sprite sprite, Vector2 size, string name)
    {
        int cols = Math.Max(1, (int)MathF.Ceiling(size.X)), rows = Math.Max(1, (int)MathF.Ceiling(size.Y));
        // The layer's corner sits so that its cells centre on the footprint, as single pictures would;
        // a turned parent is turned back, since the footprint itself stays on the grid.
        float turn = -parent.LocalRotation.Z * MathF.PI / 180f;
        var corner = new Vector2(-cols / 2f, -rows / 2f);
        corner = new Vector2(corner.X * MathF.Cos(turn) - corner.Y * MathF.Sin(turn), corner.X * MathF.Sin(turn) + corner.Y * MathF.Cos(turn));
        var layer = parent.AddChild(new SceneObject(name) { LocalPosition = new Vector3(corner, 0) })
                          .Add<TileLayer>(l => l.SortingOrder = FixtureOrder);
        layer.Resize(cols, rows);
        int tile = layer.AddTile(sprite);
        Array.Fill(layer.Cells, (ushort)(tile + 1));
    }

    /// <summary>Doors and covers: a solid block the path grid walks around.</summary>
    private static SceneObject Barrier(SceneObject parent, Sprite sprite, MapObject o, string tag)
    {
        var b = parent.AddChild(new SceneObject(o.Name) { LocalPosition = new Vector3(o.WorldCenter, 0) });
        Tiles(b, sprite, o.Size, tag);
        b.Add<BoxCollider>(c => { c.Size = o.Size; c.IsPathObstacle = true; });
        return b;
    }
}
