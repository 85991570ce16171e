using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Look;

/// <summary>What the player sees from where he stands: walls and shut doors hide what is behind them, and a door bought opens the view.</summary>
public class SightTests
{
    // ---- the field alone: one wall, a long box from x = 3 to 4 ----

    private static readonly (Vector2, Vector2)[] OneWall = { (new Vector2(3, -10), new Vector2(4, 10)) };

    [Theory]
    [InlineData(2.5f, 0f, true)]      // in front of the wall
    [InlineData(6f, 0f, false)]       // straight behind it
    [InlineData(6f, 9f, false)]       // behind it, far to one side
    [InlineData(5f, 20f, true)]       // past its end
    [InlineData(-20f, 5f, true)]      // the other way, in the open
    [InlineData(-30f, 0f, false)]     // beyond the reach of sight
    public void A_wall_hides_what_is_behind_it_and_nothing_else(float x, float y, bool seen)
    {
        var f = new SightField();
        f.Update(Vector2.Zero, OneWall);
        Assert.Equal(seen, f.Sees(new Vector2(x, y)));
    }

    [Fact]
    public void The_lit_area_stops_just_inside_a_wall_and_runs_to_its_reach_past_the_wall_ends()
    {
        var f = new SightField();
        f.Update(Vector2.Zero, OneWall);
        // Nothing lit beyond the wall's face by more than the bit that shows the face.
        foreach (var p in f.Fan)
            if (p.Y > -10 && p.Y < 10) Assert.True(p.X <= 3 + f.IntoWall + 1e-3f, $"{p} is lit behind the wall");
        // Past the wall's ends, behind it, the light goes on to the reach.
        Assert.Contains(f.Fan, p => p.X > 7 && p.Y > 23.9f);
        Assert.Contains(f.Fan, p => p.X < -20);
        // Counter-clockwise round the eye.
        for (int i = 1; i < f.Fan.Count; i++)
            Assert.True(MathF.Atan2(f.Fan[i].Y, f.Fan[i].X) >= MathF.Atan2(f.Fan[i - 1].Y, f.Fan[i - 1].X));
    }

    [Fact]
    public void A_gap_between_two_boxes_lets_sight_through_only_along_the_gap()
    {
        var f = new SightField();
        f.Update(Vector2.Zero, new[] { (new Vector2(3, -10), new Vector2(4, -0.5f)), (new Vector2(3, 0.5f), new Vector2(4, 10)) });
        Assert.True(f.Sees(new Vector2(8, 0)));
        Assert.False(f.Sees(new Vector2(8, 3)));
        // A round thing half in the gap shows by its side.
        Assert.False(f.Sees(new Vector2(8, 1.3f)));
        Assert.True(f.SeesAny(new Vector2(8, 1.3f), 0.45f));
    }

    // ---- the map: the player at his start in the Hall of Outpost ----

    private static (Runtime rt, MapDefinition map) Outpost()
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 5, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        rt.Step(1f / 60);
        return (rt, map);
    }

    private static void BuyDoor(Runtime rt, string name)
    {
        var door = rt.FindAll<Door>().Single(d => d.Object.Name == name);
        // As the door's zone does once the price is paid.
        door.PreDestroy();
        rt.Destroy(door.Object);
        rt.Step(1f / 60);
    }

    [Theory]
    [InlineData(38, 28, true, true)]     // the Hall, in the open
    [InlineData(50, 31, false, true)]    // the Workshop, straight through its door
    [InlineData(50, 26, false, false)]   // the Workshop, through the wall beside the door
    [InlineData(15, 31, false, false)]   // the Lab, through its own door (still shut)
    [InlineData(33, 20, false, false)]   // the corridor north, through the Yard's door
    [InlineData(28, 42, true, true)]     // the ground outside, through a window
    public void Walls_and_shut_doors_block_sight_and_the_Workshop_opens_when_its_door_goes(int col, int row, bool before, bool after)
    {
        var (rt, map) = Outpost();
        var sight = new Sight();
        Assert.True(sight.Attach(rt));
        var at = map.CellCenterWorld(col, row);
        sight.Refresh();
        Assert.Equal(before, sight.Sees(at));
        int version = sight.Version;
        sight.Refresh();
        Assert.Equal(version, sight.Version);   // nothing moved: nothing worked out again
        BuyDoor(rt, "WorkshopDoor");
        sight.Refresh();
        Assert.Equal(after, sight.Sees(at));
    }

    [Fact]
    public void Zombies_and_drops_out_of_sight_are_left_undrawn_and_shown_once_in_sight()
    {
        var (rt, map) = Outpost();
        var templates = new Templates(GameAssets.Get());
        var things = new (Template what, int col, int row)[]
        {
            (templates.Zombie, 38, 28),   // the Hall
            (templates.Zombie, 50, 31),   // the Workshop, behind its door
            (templates.Drop, 50, 33),     // the same
            (templates.Drop, 30, 28),     // the Hall
            (templates.Zombie, 15, 31),   // the Lab, behind its door
        };
        var made = things.Select(t => rt.Clone(t.what, new Vector3(map.CellCenterWorld(t.col, t.row), 0), Vector3.Zero)).ToArray();
        // The dead walk on; each is put back where it stood, so what the sight shows is the door's doing only.
        bool[] Hidden(LookPass look)
        {
            for (int i = 0; i < made.Length; i++) made[i].Position = new Vector3(map.CellCenterWorld(things[i].col, things[i].row), 0);
            Assert.True(look.Begin(rt, Vector2.Zero, new Vector2(map.Width, map.Height)));
            return made.Select(look.Hides).ToArray();
        }
        rt.Step(1f / 60);
        var look = new LookPass();
        Assert.Equal(new[] { false, true, true, false, true }, Hidden(look));
        BuyDoor(rt, "WorkshopDoor");
        Assert.Equal(new[] { false, false, false, false, true }, Hidden(look));
        // Sight switched off: nothing is kept from the drawing.
        Comfort.Of(rt).Sight = false;
        Assert.Equal(new[] { false, false, false, false, false }, Hidden(look));
    }

    [Theory]
    [InlineData("SIGHT")]
    [InlineData("LIGHTS")]
    public void Each_switch_in_the_settings_turns_its_look_off_and_on_again_alone(string title)
    {
        var (rt, _) = Outpost();
        var comfort = Comfort.Of(rt);
        Assert.True(comfort.Sight && comfort.Lights);   // both on from the start
        void Press(string button)
        {
            Assert.True(rt.FindAll<Holdout.Platform.Button>(includeInactive: true).First(b => b.Object.Name == button).Press(), button);
            rt.Step(1f / 60);
        }
        Press("PauseButton");
        Press("SettingsButton");
        var toggle = rt.FindAll<Holdout.Platform.Button>().Single(b => b.Text.StartsWith(title + ":") && b.Visible);
        Assert.Equal($"{title}: ON", toggle.Text);
        void Toggle()
        {
            Assert.True(toggle.Press(), title);
            rt.Step(1f / 60);
        }
        Toggle();
        Assert.Equal($"{title}: OFF", toggle.Text);
        Assert.Equal(title == "SIGHT" ? (false, true) : (true, false), (comfort.Sight, comfort.Lights));
        Toggle();
        Assert.True(comfort.Sight && comfort.Lights);
    }

    [Fact]
    public void Sight_given_another_runtime_looks_from_its_player_not_the_last_ones()
    {
        // The theatre hands the window a parked game after a seek; the last game's player is still live.
        var (a, map) = Outpost();
        var (b, _) = Outpost();
        var player = b.FindWithTag("Player")!;
        player.Position = new Vector3(map.CellCenterWorld(52, 28), player.Position.Z);
        var sight = new Sight();
        Assert.True(sight.Attach(a));
        sight.Refresh();
        Assert.False(sight.Sees(map.CellCenterWorld(55, 26)));   // the Workshop, from the Hall
        Assert.True(sight.Attach(b));
        sight.Refresh();
        Assert.Equal(player.Position2D, sight.Field.Eye);
        Assert.True(sight.Sees(map.CellCenterWorld(55, 26)));
    }
}
