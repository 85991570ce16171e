/*
 * Builds the map scene from map data and runs it without a window, to show that the parts work
 * together. Most tests share Start, which plays one frame, and NoErrors, which turns anything in
 * the runtime's error log into a failure. The longer tests step until something happens, with a
 * limit in frames, under fixed seeds. The pillar test writes its own map text and parses it
 * instead of loading the default one.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>The real map scene, built from the default map with the real art and sound, stepped headless.</summary>
public class MapSceneTests
{
    private static Runtime Start(string scene = "map", int seed = 11)
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = scene, EchoLog = false }, GameAssets.Get(), map);
        rt.Step(1f / 60);
        return rt;
    }

    /// <summary>
    /// Behaviour faults can end up in the log without stopping the run, so a test has to ask for
    /// them; the texts become the failure message.
    /// </summary>
    private static void NoErrors(Runtime rt) =>
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));

    [Fact]
    public void The_map_scene_holds_the_round_the_player_and_the_maps_spawn_points()
    {
        var rt = Start();
        // The map is read a second time to supply the expected values. The spawners must match it
        // by name and in order.
        var map = MapFile.LoadDefault().Map!;
        var controller = rt.FindWithTag("Controller")!.Get<Controller>()!;
        Assert.NotNull(controller.Object.Get<GameManager>());
        var points = controller.Object.GetAllInChildren<Spawner>();
        Assert.Equal(map.OfKind("spawn").Select(s => s.Name), points.Select(p => p.Object.Name));
        Assert.Equal(map.OfKind("spawn").Count(s => s.Bool("active")), points.Count(p => p.active));
        var player = rt.FindWithTag("Player")!.Get<Player>()!;
        var shooting = player.Object.Get<Shooting>()!;
        // The slot in hand, 1, holds weapon 0, which the ammo label below names as the pistol; the
        // slots on both sides hold -1.
        Assert.Equal(new[] { -1, 0, -1 }, shooting.weaponID);
        Assert.Equal(1, shooting.currentWeapon);
        Assert.Equal(100f, player.health);
        Assert.Equal("Pistol  8 / 40", controller.AmmoText!.Text);
        Assert.Equal("$500", controller.Money!.Text);
        Assert.NotNull(controller.Revive);
        Assert.False(controller.buyButton!.ActiveSelf);
        Assert.Empty(rt.Log.Texts(LogLevel.Warning));
        NoErrors(rt);
    }

    [Fact]
    public void Every_template_of_the_scene_clones_and_runs_without_a_fault()
    {
        var rt = Start();
        var t = new Templates(GameAssets.Get());
        // The bullets come from the weapon list, plain and upgraded, so a new weapon is covered by
        // itself, but a new template of another kind has to be added here.
        var all = new List<Template> { t.Zombie, t.DeadBody, t.Dust, t.DamageText, t.MoneyText, t.Drop, t.FireCircle, t.Angel, t.Feathers, t.Explosion, t.SmallExplosion };
        all.AddRange(Weapons.All.Select(w => t.Bullet(w)));
        all.AddRange(Weapons.All.Select(w => t.Bullet(w, upgraded: true)));
        var at = rt.FindWithTag("Player")!.Position + new Vector3(3, 3, 0);
        foreach (var template in all) rt.Clone(template, at, Vector3.Zero);
        // All clones live together on one spot for two seconds, so their timed steps and their
        // contacts with one another run too.
        for (int i = 0; i < 120; i++) rt.Step(1f / 60);
        NoErrors(rt);
    }

    [Fact]
    public void Zombies_come_in_through_the_windows_and_reach_the_player()
    {
        var rt = Start(seed: 4);
        var player = rt.FindWithTag("Player")!.Get<Player>()!;
        float lowest = player.health;
        // No input is fed, so the player just stands there. The loop ends at the first loss of
        // health or after 40 s, which is 2400 frames.
        for (int i = 0; i < 60 * 40 && player.health >= 100f; i++) rt.Step(1f / 60);
        Assert.True(player.health < 100f, "in 40 seconds a zombie should have come in and hit the player");
        Assert.True(rt.FindWithTag("Controller")!.Get<Controller>()!.ZombiesSpawned >= 3);
        NoErrors(rt);
    }

    [Fact]
    public void The_bot_plays_the_first_rounds_through_the_controls()
    {
        var rt = Start(seed: 1);
        rt.InputFeed = new Bot();
        var controller = rt.FindWithTag("Controller")!.Get<Controller>()!;
        // Ends as soon as round 2 begins, or after two minutes of game time.
        for (int i = 0; i < 60 * 120 && controller.Round < 2; i++) rt.Step(1f / 60);
        Assert.True(controller.Round >= 2, $"round {controller.Round}, kills {controller.totalKills}");
        Assert.True(controller.totalKills >= 3);
        NoErrors(rt);
    }
}

/// <summary>A map of many separate walls still builds one object for its walls.</summary>
public class PillarMapTests
{
    [Fact]
    public void A_field_of_single_cell_pillars_is_one_wall_object_and_still_stops_the_player()
    {
        const int side = 128;
        // A pillar stands where row and column are both odd, so no two touch and none can be
        // merged with a neighbour. The even cells, with the start at 2,2 among them, stay open.
        var rows = Enumerable.Range(0, side).Select(r => "|" + new string(Enumerable.Range(0, side).Select(c => r % 2 == 1 && c % 2 == 1 ? '#' : '.').ToArray()) + "|");
        var text = "map Pillars\n\n" + string.Join("\n", rows) + "\n\nroom Floor at 0,0\n    floor = concrete\n\nstart PlayerStart at 2,2\n";
        var read = MapFile.Parse(text, "pillars.map");
        Assert.True(read.Succeeded, read.Describe());
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 1, StartScene = "map", EchoLog = false }, GameAssets.Get(), read.Map!);
        rt.Step(1f / 60);
        var walls = rt.Roots.Single(o => o.Name == "Walls");
        Assert.Empty(walls.Children);
        // 64 * 64 pillars and 4 border boxes make 4100.
        Assert.Equal(side / 2 * (side / 2) + 4, walls.Get<BoxSetCollider>()!.Boxes.Count);   // every pillar and the border
        // One object for each of the 4096 pillars would go far over this limit.
        Assert.True(rt.ObjectCount < 1000, $"{rt.ObjectCount} objects");

        // Pushed at the pillar at cell (3,3), the player stops against it.
        var player = rt.FindFirst<Player>()!;
        var pillar = read.Map!.CellCenterWorld(3, 3);
        player.Object.Position = new Vector3(pillar + new Vector2(-1.4f, 0), 0);
        for (int i = 0; i < 90; i++)
        {
            // The push is repeated before each step for a second and a half, so the player is
            // still pressing when the position is read.
            player.Get<Body>()!.AddForce(new Vector2(60, 0));
            rt.Step(1f / 60);
        }
        Assert.True(player.Object.Position.X < pillar.X - 0.5f, $"stopped before the pillar at {pillar}, at {player.Object.Position}");
    }
}
