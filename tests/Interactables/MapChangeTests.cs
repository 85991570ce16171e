/*
 * Checks what opening a door and using a teleporter do to the map, the player and the power, by
 * playing short scenes against the running game. A test builds an EconomyScene, places the
 * interactable, lets the player's zone pick up the contact, then calls Zone.Action as the key
 * press and reads back money, position, prompt, sounds and objects. Contact must come before the
 * action, because the zone acts on what it is touching. Removed objects are looked at after a
 * further frame, and timed effects after running the scene for some seconds. DoorScene and the
 * Teleporter helper hold the shared setups, and the power switch comes from PerkTests.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using static Holdout.Tests.Interactables.EconomyScene;

namespace Holdout.Tests.Interactables;

public class MapChangeTests
{
    /// <summary>A door with two covers and three entries in its spawn list: two spawn points under the controller and a crate.</summary>
    private sealed class DoorScene
    {
        public readonly EconomyScene S;
        public readonly Door Door;
        public readonly SceneObject[] Covers;
        public readonly Spawner[] Points;
        public readonly SceneObject Crate;

        /// <summary>
        /// The default price of 750 sets the two money cases apart: 1000 pays and leaves 250, while
        /// 749 is one short.
        /// </summary>
        public DoorScene(int money, int price = 750)
        {
            S = new EconomyScene(money: money);
            var zombie = new Template("Zombie", o => o.Add<Enemy>());
            // The spawn points are children of the round controller's object and differ in the
            // sign of Y, so an enemy's position tells which point it came from. The array keeps
            // them in order for the door's list below.
            Points = new[] { new Vector3(30, 30, 0), new Vector3(30, -30, 0) }
                .Select((at, i) => S.C.Object.AddChild(new SceneObject("Spawn" + i) { LocalPosition = at })
                    .Add<Spawner>(sp => sp.Zombie = zombie))
                .ToArray();
            Covers = new[] { S.Place("Debris", new Vector2(10, 10)), S.Place("Shelf", new Vector2(10, 14)) };
            Crate = S.Place("Crate", new Vector2(20, 20));
            // The crate sits between the two real points on purpose. A door that stopped at the
            // first entry without a Spawner would still wake Points[0] but leave Points[1] asleep.
            var spawners = new[] { Points[0].Object, Crate, Points[1].Object };
            // Price, covers and spawners are set while the component is being added. Touch is used
            // rather than Place, so the door is already the zone's contact when the constructor
            // returns.
            Door = S.Touch("Door", o => o.Add<Door>(d => { d.price = price; d.covers = Covers; d.spawners = spawners; })).Get<Door>()!;
        }

        public int Zombies => S.Rt.FindAll<Enemy>().Count;
    }

    [Fact]
    public void Opening_a_door_takes_its_covers_and_brings_its_spawn_points_into_the_round()
    {
        var d = new DoorScene(money: 1000);
        var s = d.S;
        Assert.Equal(("door", "Open door $750", true), (s.Zone.touchingCircle, s.Prompt.Text, s.ButtonShown));
        // Three seconds is the same span used after the opening, where it is enough for enemies to
        // appear. None here therefore means the points were held back, not that the wait was too
        // short.
        s.F.Run(3f);
        Assert.Equal(0, d.Zombies);                  // shut: its spawn points wait

        s.Zone.Action();
        Assert.Equal(250, s.P.money);
        Assert.False(s.ButtonShown);
        // The covers and the door are checked after one more frame, while the money and the button
        // already changed within the action itself.
        s.F.Step();
        Assert.All(d.Covers, c => Assert.False(c.IsAlive));
        Assert.False(d.Door.Object.IsAlive);
        Assert.All(d.Points, p => Assert.True(p.active));
        // The crate in the list is no spawn point: passed over, and the entry after it still counts.
        Assert.True(d.Crate.IsLive && d.Crate.ActiveSelf);
        Assert.Null(d.Crate.Get<Spawner>());
        s.Settle();
        Assert.Equal("", s.Zone.touchingCircle);      // the door's contact has ended with it

        s.F.Run(3f);
        var at = s.Rt.FindAll<Enemy>().Select(e => e.Object.Position).ToList();
        Assert.NotEmpty(at);
        // Positions are compared exactly, so each enemy must still stand on one of the two points.
        // The template gives it nothing but an Enemy component.
        Assert.All(at, p => Assert.Contains(p, d.Points.Select(x => x.Object.Position)));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_door_the_player_cannot_pay_for_stays_shut()
    {
        var d = new DoorScene(money: 749);
        var s = d.S;
        // Scans are counted from this baseline, since setting up the scene may already have caused
        // some.
        int scans = PathService.Of(s.Rt).ScanCount;
        s.Zone.Action();
        // A paid door rescans the paths one second after opening. Two seconds is long enough for a
        // wrongly started rescan to show in the counts below.
        s.F.Run(2f);
        Assert.Equal(749, s.P.money);
        Assert.True(d.Door.Object.IsLive);
        Assert.All(d.Covers, c => Assert.True(c.IsLive));
        Assert.All(d.Points, p => Assert.False(p.active));
        Assert.Equal(scans, PathService.Of(s.Rt).ScanCount);
        Assert.Equal(0, s.Count("scanning"));
        Assert.True(s.ButtonShown);
    }

    [Fact]
    public void One_rescan_a_second_after_the_door_opens_lets_paths_through_the_doorway()
    {
        var s = new EconomyScene(money: 1000);
        // A wall from top to bottom of the grid at x = 2, its doorway (y -1 to 1) shut by the door.
        Vector2 wallHalf = new(1, 3);
        // Despite its name, wallHalf is used as the full size: 3 high around y = 2.5 covers y from
        // 1 to 4. Its twin covers -4 to -1, so only the doorway is left between them.
        s.Place("WallHigh", new Vector2(2, 2.5f), o => { var b = o.Get<BoxCollider>()!; b.Size = wallHalf; b.IsPathObstacle = true; });
        s.Place("WallLow", new Vector2(2, -2.5f), o => { var b = o.Get<BoxCollider>()!; b.Size = wallHalf; b.IsPathObstacle = true; });
        s.Place("Door", new Vector2(2, 0), o =>
        {
            var b = o.Get<BoxCollider>()!;
            // A height of 2 around y = 0 fills the gap from -1 to 1 exactly. Any opening left here
            // would let a path through before the door is bought.
            b.Size = new Vector2(1, 2);
            b.IsPathObstacle = true;
            o.Add<Door>(d => d.price = 750);
        });
        // The door's left edge is at x = 1.5, so standing at 0.8 brings the player close enough to
        // touch it from the left side.
        s.WalkTo(new Vector2(0.8f, 0));
        Assert.Equal("door", s.Zone.touchingCircle);

        var paths = PathService.Of(s.Rt);
        // The grid ends at y = -4 and 4, just where the wall ends, so no path can go round it. The
        // baseline count is taken after the explicit rescan, which puts the wall and the closed
        // door into the grid.
        paths.Configure(new Vector2(-4, -4), new Vector2(6, 4));
        paths.Rescan();
        int scans = paths.ScanCount;
        var from = new Vector3(-3, 2, 0);
        var to = new Vector3(5, 2, 0);
        // Both ends lie at y = 2, level with the upper wall. No path exists yet, and a later one
        // has to bend down to the doorway.
        Assert.True(paths.FindNow(from, to).error);

        s.Zone.Action();
        // The two runs bracket the one-second delay: 0.9 s is still before it, and 0.2 s more
        // makes 1.1 s, just after it.
        s.F.Run(0.9f);
        Assert.Equal(scans, paths.ScanCount);
        Assert.True(paths.FindNow(from, to).error, "the door is gone, but the grid has not been scanned yet");
        Assert.Equal(0, s.Count("scanning"));

        s.F.Run(0.2f);
        Assert.Equal(scans + 1, paths.ScanCount);
        Assert.Equal(1, s.Count("scanning"));
        var r = paths.FindNow(from, to);
        Assert.False(r.error);
        // The start is put in front of the returned points so that the first leg is also searched
        // for the crossing.
        var line = new List<Vector3> { from };
        line.AddRange(r.vectorPath);
        float y = CrossingAt(line, 2f);
        Assert.InRange(y, -1f, 1f);

        // Three more seconds without another scan show that the rescan happens once and does not
        // repeat.
        s.F.Run(3f);
        Assert.Equal(scans + 1, paths.ScanCount);
        s.F.AssertNoErrors();
    }

    /// <summary>Where a polyline first crosses the vertical line x.</summary>
    private static float CrossingAt(List<Vector3> line, float x)
    {
        // Starts at 1 because each step looks at the segment from the previous point to this one.
        // A list with fewer than two points has no segment and falls through to NaN.
        for (int i = 1; i < line.Count; i++)
        {
            var (a, b) = (line[i - 1], line[i]);
            // The product is positive when both ends lie on the same side of x. With x = 2, ends
            // at 0 and 1 give (-2)(-1) = 2 and are skipped, while ends at 1 and 3 give -1 and
            // cross.
            if ((a.X - x) * (b.X - x) > 0) continue;
            // t is the share of the segment covered when it reaches x. From (1, 0) to (3, 1) with
            // x = 2, t is 0.5 and the returned height is 0.5.
            float t = (x - a.X) / (b.X - a.X);
            return a.Y + t * (b.Y - a.Y);
        }
        // NaN lies outside every range, so a path that never crosses fails the caller's InRange
        // check instead of passing by chance.
        return float.NaN;
    }

    // ---- teleporters ----

    private static Teleporter Teleporter(EconomyScene s, int money = 0, bool needsPower = false, SceneObject? cover = null)
    {
        // The destination is fixed at (20, 5), well away from the origin where the player starts,
        // so a comparison of positions shows whether the jump happened. Settle then lets the zone
        // register the contact, and callers can act at once.
        var o = s.Place("Teleporter", Near, o => o.Add<Teleporter>(t => { t.x = 20; t.y = 5; t.money = money; t.needsPower = needsPower; t.cover = cover; }));
        s.Settle();
        return o.Get<Teleporter>()!;
    }

    private static Vector3 PlayerAt(EconomyScene s) => s.Ps.PlayerObj.Position;

    [Fact]
    public void A_teleporter_pays_its_200_and_takes_its_cover_on_the_first_use_only()
    {
        var s = new EconomyScene();
        // The cover lies far from both the player and the destination, so that nothing but the
        // teleport should account for its removal.
        var cover = s.Place("Rubble", new Vector2(30, 30));
        var t = Teleporter(s, money: 200, cover: cover);
        Assert.Equal(new Vector3(20, 5, 0), t.GetPosition());
        Assert.Equal(("teleporter", "Teleport"), (s.Zone.touchingCircle, s.Prompt.Text));

        s.Zone.Action();
        Assert.Equal(new Vector3(20, 5, 0), PlayerAt(s));
        // The payment is added to the 500 the scene starts with, giving 700, and the teleporter's
        // own amount drops to 0. That zero is what makes the second use free of reward.
        Assert.Equal((700, 0), (s.P.money, t.money));
        Assert.Equal(("", false), (s.Zone.touchingCircle, s.ButtonShown));
        Assert.Equal(1, s.Played("Teleporter"));
        s.F.Step();
        Assert.False(cover.IsAlive);

        s.Zone.Action();                          // the key went with the teleport
        Assert.Equal(1, s.Played("Teleporter"));

        s.WalkTo(Vector2.Zero);
        s.Zone.Action();
        Assert.Equal(new Vector3(20, 5, 0), PlayerAt(s));
        Assert.Equal(700, s.P.money);
        // The second use still shows a floating amount, now "0", because it pays out the emptied
        // amount.
        Assert.Equal(new[] { "200", "0" }, s.Floats());
        Assert.Equal(2, s.Played("Teleporter"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_powered_teleporter_needs_the_switch_each_time_and_turns_it_off()
    {
        var s = new EconomyScene();
        var power = PerkTests.Switch(s, new Vector2(1.2f, 10));
        Teleporter(s, needsPower: true);
        Assert.Equal("Needs power", s.Prompt.Text);
        // The first press is made without power. It must leave the player at the origin and play
        // nothing, or the successful jump further down would prove little.
        s.Zone.Action();
        Assert.Equal(Vector3.Zero, PlayerAt(s));
        Assert.Equal(0, s.Played("Teleporter"));

        s.WalkTo(new Vector2(0, 10));
        s.Zone.Action();
        Assert.True(s.P.power);
        s.WalkTo(Vector2.Zero);
        Assert.Equal("Teleport", s.Prompt.Text);
        s.Zone.Action();

        Assert.Equal(new Vector3(20, 5, 0), PlayerAt(s));
        Assert.False(s.P.power);
        Assert.Equal("Off", power.sprRend!.Sprite!.Name);
        // Back at the teleporter the power is gone again, so the prompt and the press must behave
        // as they did at the start.
        s.WalkTo(Vector2.Zero);
        Assert.Equal("Needs power", s.Prompt.Text);
        s.Zone.Action();
        Assert.Equal(Vector3.Zero, PlayerAt(s));
        s.F.AssertNoErrors();
    }

    // The switch touched first (and pressed when the power is on), then the teleporter: only one that
    // needs the power turns it off; one that does not leaves the power and the switch as they were.
    [Theory]
    [InlineData(false, false, true, false, "Off")]
    [InlineData(false, true, true, true, "On")]
    [InlineData(true, true, true, false, "Off")]
    [InlineData(true, false, false, false, "Off")]
    public void Only_a_teleporter_that_needs_the_power_turns_it_off(bool needsPower, bool powerOn, bool moves, bool powerAfter, string switchAfter)
    {
        var s = new EconomyScene();
        var power = PerkTests.Switch(s, new Vector2(1.2f, 10));
        s.WalkTo(new Vector2(0, 10));
        // The zone has to know the switch before the player walks away. The teleporter later
        // changes the picture of this switch although the player no longer touches it.
        Assert.Same(power, s.Zone.power);
        if (powerOn) s.Zone.Action();
        s.WalkTo(Vector2.Zero);
        // The teleporter is placed only after the walk back, so its contact is the latest one and
        // the press goes to it and not to the switch.
        Teleporter(s, needsPower: needsPower);

        s.Zone.Action();

        Assert.Equal(moves ? new Vector3(20, 5, 0) : Vector3.Zero, PlayerAt(s));
        Assert.Equal(powerAfter, s.P.power);
        Assert.Equal(switchAfter, power.sprRend!.Sprite!.Name);
        Assert.Equal(moves ? 1 : 0, s.Played("Teleporter"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_powered_teleport_on_a_map_that_starts_powered_still_turns_the_power_off()
    {
        // The power is set directly on the player, without any switch being pressed, so the zone
        // holds no switch when the teleporter takes the power away.
        var s = new EconomyScene(player: p => p.power = true);
        var elsewhere = PerkTests.Switch(s, new Vector2(0, 50));
        // The helper builds the switch with its Off picture. Setting On here makes an unwanted
        // change to Off visible at the end.
        elsewhere.Get<SpriteRenderer>()!.Sprite = Pic("On");
        Teleporter(s, needsPower: true);
        Assert.Null(s.Zone.power);

        s.Zone.Action();

        Assert.Equal(new Vector3(20, 5, 0), PlayerAt(s));
        Assert.False(s.P.power);
        Assert.Equal("On", elsewhere.sprRend!.Sprite!.Name);   // a switch the zone never touched keeps its picture
        Assert.Equal(1, s.Played("Teleporter"));
        s.F.AssertNoErrors();
    }
}
