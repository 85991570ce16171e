/*
 * Plays the default map's shops, doors, windows, teleporters, trap and half walls through the real
 * scene, headless and at a fixed 60 steps a second. The first class goes through a helper that
 * builds the game, stands the player beside a named map object, presses the action button and
 * reads the prompt. Positioning has to come before pressing, since the press acts on whatever the
 * player's zone is touching. The second class skips the helper and pushes bodies at a wall with
 * forces.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>The default map's points of sale and use, reached by the player's own interaction zone in the real scene.</summary>
public class OutpostEconomyTests
{
    /// <summary>
    /// One running game per test, with the objects the tests keep asking for looked up once after
    /// the first step. The spawners are switched off last, so the only zombies are those a test
    /// makes.
    /// </summary>
    private sealed class Outpost
    {
        public readonly MapDefinition Map = MapFile.LoadDefault().Map!;
        public readonly Runtime Rt;
        public readonly Player Player;
        public readonly Controller Control;
        public readonly CircleOverlap Zone;

        public Outpost(int seed = 5)
        {
            Rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false }, GameAssets.Get(), Map);
            Rt.Step(1f / 60);
            Player = Rt.FindFirst<Player>()!;
            Control = Rt.FindFirst<Controller>()!;
            Zone = Rt.FindFirst<CircleOverlap>()!;
            // No zombie walks into these pictures.
            foreach (var s in Rt.FindAll<Spawner>()) s.active = false;
        }

        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Rt.Step(1f / 60); }

        /// <summary>
        /// Searches by way of behaviours, so an object without one is not found; such objects are
        /// looked up through the scene roots instead. Throws when no live object has the name.
        /// </summary>
        public SceneObject Object(string name) => Rt.FindAll<Behaviour>().Select(b => b.Object).First(o => o.Name == name && o.IsLive);

        /// <summary>Puts the player on open floor just beside a map object, where a player would stand to use it.</summary>
        public void StandBy(string name)
        {
            var o = Map.Get(name);
            var centre = o.WorldCenter;
            // Tries below, above, right and left in that order and takes the first clear side.
            foreach (var d in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(1, 0), new Vector2(-1, 0) })
            {
                // Half the object's extent along this direction plus a gap of 0.55. For an object
                // 2 wide and 1 high, the spot below lies 0.5 + 0.55 = 1.05 from the centre, the
                // one to the right 1.55.
                float reach = MathF.Abs(Vector2.Dot(d, o.Size)) / 2f + 0.55f;
                var at = centre + d * reach;
                if (!Clear(at)) continue;
                Player.Object.Position = new Vector3(at, 0);
                // Speed left from earlier movement would carry the body off the chosen spot during
                // the steps that follow.
                Player.Get<Body>()!.Velocity = Vector2.Zero;
                // The zone learns what it touches as the game steps, so a prompt read straight
                // after the move could still belong to the last place.
                Step(8);
                return;
            }
            throw new InvalidOperationException("nowhere to stand by " + name);
        }

        // Floor all round a spot, so the body is not shoved out of a wall.
        private bool Clear(Vector2 at)
        {
            // Samples nine points, at -0.45, 0 and 0.45 on each axis, and refuses the spot if a
            // single one is bad.
            for (float dx = -0.45f; dx <= 0.45f; dx += 0.45f)
                for (float dy = -0.45f; dy <= 0.45f; dy += 0.45f)
                {
                    var (c, r) = Map.WorldToCell(at + new Vector2(dx, dy));
                    if (Map[c, r] is not (MapCell.Floor or MapCell.Outside)) return false;
                    // Cover is held as map objects, not as a cell type, so a cell can read as
                    // floor and still be blocked.
                    if (Map.OfKind("cover").Any(k => k.Cells.Contains((c, r)))) return false;
                }
            return true;
        }

        /// <summary>
        /// The label can hold old text while the button is hidden, so the button's state decides
        /// whether there is a prompt at all.
        /// </summary>
        public string Prompt => Control.buyButton!.ActiveSelf ? Control.MessegeText!.Text : "(none)";

        /// <summary>The action button, then a few frames for the zone to see what changed.</summary>
        public void Press() { Zone.Action(); Step(3); }
    }

    /// <summary>
    /// Several objects share a key, so the key shows which kind the zone touched and the prompt
    /// tells them apart. The game is new in each case: power is still off, hence "Needs power" at
    /// the lab's teleporter, while the vault's one works without it.
    /// </summary>
    [Theory]
    [InlineData("Carbine", "shop", "Buy Carbine $600")]
    [InlineData("Shotgun", "shop", "Buy Shotgun $1000")]
    [InlineData("SMG", "shop", "Buy SMG $1200")]
    [InlineData("AngelRevive", "perk", "Use AngelRevive $1500")]
    [InlineData("Strength", "perk", "Use Strength $2500")]
    [InlineData("XtraGun", "perk", "Use XtraGun $4000")]
    [InlineData("Medic", "perk", "Use Medic $1000")]
    [InlineData("RandomBox", "magic", "Activate RandomBox $950")]
    [InlineData("UpgradeMachine", "punch", "Upgrade Weapon $7000")]
    [InlineData("PowerSwitch", "power", "Switch Power")]
    [InlineData("LabTeleporter", "teleporter", "Needs power")]
    [InlineData("VaultTeleporter", "teleporter", "Teleport")]
    [InlineData("TrapButton", "button", "Activate trap $6000")]
    [InlineData("WorkshopDoor", "door", "Open door $750")]
    [InlineData("YardDoor", "door", "Open door $1000")]
    [InlineData("LabDoor", "door", "Open door $1500")]
    public void Standing_by_each_interactable_shows_its_prompt(string name, string key, string prompt)
    {
        var g = new Outpost();
        g.StandBy(name);
        Assert.True(key == g.Zone.touchingCircle, $"key '{g.Zone.touchingCircle}' at {g.Player.Object.Position}");
        Assert.Equal(prompt, g.Prompt);
        Assert.True(g.Rt.Log.ErrorCount == 0, string.Join("\n", g.Rt.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void A_damaged_hall_window_asks_for_repair_and_three_presses_a_second_apart_board_it_up()
    {
        var g = new Outpost();
        var window = g.Object("HallWindowN").Get<Holdout.Game.Window>()!;
        window.TakeDamage(100f);
        g.StandBy("HallWindowN");
        Assert.Equal("Repair Window", g.Prompt);
        int money = g.Player.money;
        // Each round is 3 + 66 = 69 frames, about 1.15 seconds, so the presses fall more than a
        // second apart. Together they must bring the window back to 100 and pay 15.
        for (int i = 0; i < 3; i++) { g.Press(); g.Step(66); }
        Assert.Equal(100f, window.Health);
        Assert.Equal(money + 15, g.Player.money);
        Assert.Equal("(none)", g.Prompt);
        Assert.Equal(3, g.Rt.Audio.PlayCount("Hammer"));
    }

    [Fact]
    public void Opening_the_yard_door_clears_both_covers_wakes_its_spawn_points_and_opens_the_way_for_zombies()
    {
        var g = new Outpost();
        g.Player.money = 1000;
        var yardSpawn = g.Object("YardSpawnN").Get<Spawner>()!;
        var paths = PathService.Of(g.Rt);
        // Region reads the grid without a null check, so a scan has to be made before the first
        // comparison.
        paths.Rescan();
        var hall = g.Map.Get("PlayerStart").WorldCenter;
        // Fetches the grid anew on each call, so the same helper gives the state before the door
        // opens and again after the later rescan.
        int Region(Vector2 at) { var (x, y) = paths.Grid!.CellOf(at); return paths.Grid.RegionOf(x, y); }
        // Two places are joined when their cells carry the same region number.
        bool Connected() => Region(yardSpawn.Object.Position2D) == Region(hall);
        Assert.False(Connected());
        g.StandBy("YardDoor");
        g.Press();
        Assert.Equal(0, g.Player.money);
        // With the 3 frames inside Press this makes 73, just over 1.2 seconds, enough to pass that
        // delay.
        g.Step(70);   // the rescan comes a second later
        Assert.Contains("scanning", g.Rt.Log.Texts(LogLevel.Info));
        Assert.DoesNotContain(g.Rt.FindAll<Door>(), d => d.Object.Name == "YardDoor");
        Assert.DoesNotContain(g.Rt.Roots.SelectMany(r => r.SelfAndDescendants()), o => o.IsLive && o.Name is "YardDebris" or "FallenShelf");
        Assert.True(yardSpawn.active);
        Assert.True(Connected(), "a zombie from the yard now finds its way to the hall");
    }

    [Fact]
    public void The_powered_teleporter_takes_the_player_to_the_vault_once_paying_and_breaking_the_seal_then_the_power_is_off()
    {
        var g = new Outpost();
        // Power comes first: without it the lab's teleporter only shows "Needs power".
        g.StandBy("PowerSwitch");
        g.Press();
        Assert.True(g.Player.power);
        g.StandBy("LabTeleporter");
        Assert.Equal("Teleport", g.Prompt);
        // Read after the switch and before the jump, so the 200 can only come from the teleport.
        // The same figure is compared again after the way back, to show that the return adds
        // nothing.
        int money = g.Player.money;
        g.Press();
        var arrival = g.Map.Get("VaultArrival").WorldCenter;
        // Some slack is needed because Press runs three more frames after the action, in which the
        // body may settle.
        Assert.True(Vector2.Distance(arrival, g.Player.Object.Position2D) < 0.6f, $"in the vault at {g.Player.Object.Position}");
        Assert.Equal(money + 200, g.Player.money);
        Assert.False(g.Player.power);
        g.Step(2);
        Assert.DoesNotContain(g.Rt.Roots.SelectMany(r => r.SelfAndDescendants()), o => o.IsLive && o.Name == "VaultSeal");
        Assert.Equal(1, g.Rt.Audio.PlayCount("Teleporter"));

        // And back through the vault's own pad, which needs no power and pays nothing.
        g.StandBy("VaultTeleporter");
        g.Press();
        Assert.True(Vector2.Distance(g.Map.Get("LabArrival").WorldCenter, g.Player.Object.Position2D) < 0.6f);
        Assert.Equal(money + 200, g.Player.money);
    }

    [Fact]
    public void The_trap_lays_its_beam_across_the_corridor_between_the_maps_two_points_and_it_kills()
    {
        var g = new Outpost();
        g.Player.money = 6000;
        g.StandBy("TrapButton");
        g.Press();
        g.Step();
        var beam = g.Rt.Roots.SelectMany(r => r.SelfAndDescendants()).First(o => o.IsLive && o.Name == "Beam");
        // The collider's bounds are measured, not the drawn picture, since the collider is what
        // touches a body.
        var (lo, hi) = beam.Get<Collider>()!.WorldBounds();
        var trap = g.Map.Get("TrapButton");
        var from = g.Map.ToWorld(trap.Point("laserFrom"));
        var to = g.Map.ToWorld(trap.Point("laserTo"));
        // The beam's middle must lie midway between the two map points. The checks take laserFrom
        // to be the left point and both points to be level: the width is to.X - from.X and only
        // from.Y is used for the height.
        Assert.InRange((lo.X + hi.X) / 2, (from.X + to.X) / 2 - 0.1f, (from.X + to.X) / 2 + 0.1f);
        Assert.InRange((lo.Y + hi.Y) / 2, from.Y - 0.1f, from.Y + 0.1f);
        Assert.True(hi.X - lo.X >= to.X - from.X, $"the beam spans the corridor: {lo}..{hi}");
        Assert.True(hi.Y - lo.Y < 1f);
        Assert.Equal(1, g.Rt.Audio.PlayCount("LaserKill"));
    }

    [Fact]
    public void Buying_the_carbine_off_the_wall_puts_it_in_the_second_slot_and_the_box_then_offers_something_else()
    {
        var g = new Outpost();
        // Exactly the price of the carbine and one box, so the zero balance at the end proves that
        // both were charged and taking the weapon cost nothing.
        g.Player.money = 600 + 950;
        g.StandBy("Carbine");
        g.Press();
        var s = g.Player.weapons!;
        // The purchase lands at index 2 and becomes the weapon in hand. Index 0 holds -1, so the
        // slots in the test's name count from index 1.
        Assert.Equal(new[] { -1, 0, 2 }, s.weaponID);
        Assert.Equal(2, s.currentWeapon);
        Assert.Equal("Carbine  15 / 90", g.Control.AmmoText!.Text);
        g.StandBy("RandomBox");
        g.Press();
        var box = g.Rt.FindFirst<MagicBox>()!;
        Assert.True(box.active);
        Assert.StartsWith("Take ", g.Prompt);
        // The player now owns weapon 2, so the box must not offer it.
        Assert.NotEqual(2, box.weaponID);
        // The second press takes the offer, which replaces the weapon in hand.
        g.Press();
        Assert.Equal(box.weaponID, s.weaponID[s.currentWeapon]);
        Assert.Equal(0, g.Player.money);
    }

    [Fact]
    public void The_runs_summary_counts_what_was_bought_used_and_picked_up_as_it_happened()
    {
        var g = new Outpost();
        var tally = g.Rt.FindFirst<Holdout.Content.Scenes.GameTally>()!;
        // Carbine, door, perk and box, with 100 to spare: 3900 in all. The switch, the teleport
        // and the repair need no money.
        g.Player.money = 600 + 750 + 1500 + 950 + 100;
        g.StandBy("Carbine"); g.Press();
        g.StandBy("WorkshopDoor"); g.Press(); g.Step(70);
        g.StandBy("AngelRevive"); g.Press();
        g.StandBy("RandomBox"); g.Press(); g.Press();           // open it, take the weapon: one box, no second weapon
        g.StandBy("PowerSwitch"); g.Press();
        g.StandBy("LabTeleporter"); g.Press();
        var window = g.Object("HallWindowN").Get<Holdout.Game.Window>()!;
        window.TakeDamage(50f);
        g.StandBy("HallWindowN"); g.Press();
        // Hands over the drop directly, so none has to be laid out and walked into.
        g.Player.GetDrop(1);
        g.Step(2);
        // Kinds that were never bought must still be listed with 0, as the trap and the upgrade
        // are here. The power switch was used too, yet has no entry.
        var expected = new SortedDictionary<string, int>
        {
            ["box"] = 1, ["door"] = 1, ["perk"] = 1, ["repair"] = 1, ["teleport"] = 1, ["trap"] = 0, ["upgrade"] = 0, ["weapon"] = 1,
        };
        Assert.Equal(expected, tally.Purchases);
        Assert.Equal(1, tally.DoorsOpened);
        Assert.Equal(1, tally.WindowsRepaired);
        Assert.Equal(1, tally.DropsTaken);
    }
}

/// <summary>The Yard's barriers as the default map builds them.</summary>
public class OutpostYardTests
{
    /// <summary>
    /// Both halves push a body up at the same wall from below. The player has to end more than 0.8
    /// above its centre, the zombie has to stay under it.
    /// </summary>
    [Fact]
    public void The_player_vaults_a_yard_half_wall_and_a_zombie_walking_into_it_is_stopped()
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 3, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        rt.Step(1f / 60);
        foreach (var s in rt.FindAll<Spawner>()) s.active = false;
        var half = map.Get("HalfWallWest").WorldCenter;
        var player = rt.FindFirst<Player>()!;
        var body = player.Get<Body>()!;
        player.Object.Position = new Vector3(half + new Vector2(0, -2.5f), 0);
        // The force is applied anew before each step, for 1.5 seconds, as a held movement key
        // would do.
        for (int i = 0; i < 90; i++) { body.AddForce(new Vector2(0, 60)); rt.Step(1f / 60); }
        Assert.True(player.Object.Position.Y > half.Y + 0.8f, $"over the wall at {half}: {player.Object.Position}");
        Assert.Equal(1, rt.Audio.PlayCount("Jump"));

        // Back up, the wall stands again: a zombie pushed at it stays on its side.
        for (int i = 0; i < 120; i++) rt.Step(1f / 60);
        var zombie = rt.Clone(new Templates(GameAssets.Get()).Zombie, new Vector3(half + new Vector2(0.5f, -1.6f), 0));
        var zb = zombie.Get<Body>()!;
        // Two seconds of pushing with half the player's force, so the zombie has time to reach the
        // wall from 1.6 below its centre.
        for (int i = 0; i < 120; i++) { zb.AddForce(new Vector2(0, 30)); rt.Step(1f / 60); }
        Assert.True(zombie.Position.Y < half.Y, $"stopped below the wall at {half}: {zombie.Position}");
    }
}
