using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Crowd;

/// <summary>The crowd in whole games: the same game twice is the same game, and a horde never puts the player in a wall.</summary>
public class CrowdGameTests
{
    private const float Frame = 1f / 60f;
    private static readonly MapDefinition Outpost = MapFile.LoadDefault().Map!;

    private static Runtime NewGame(int seed, IInputFeed? feed = null)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false, Ads = "fail" }, GameAssets.Get(), Outpost);
        rt.InputFeed = feed;
        return rt;
    }

    /// <summary>Fires at the nearest zombie through the aim stick and stands still, as the bench's gunner does.</summary>
    private sealed class Gunner : IInputFeed
    {
        public void Sample(Runtime rt)
        {
            var aim = rt.FindAll<Joystick>(includeInactive: true).FirstOrDefault(j => j.Role == "aim");
            var me = rt.FindWithTag("Player")?.Position2D;
            if (aim == null || me is not Vector2 p) return;
            Enemy? best = null;
            float bestD = float.MaxValue;
            foreach (var z in rt.FindAll<Enemy>())
            {
                float d = Vector2.DistanceSquared(z.Object.Position2D, p);
                if (d < bestD) { bestD = d; best = z; }
            }
            if (best == null) { aim.Release(); return; }
            var dir = Vector2.Normalize(best.Object.Position2D - p + new Vector2(1e-4f, 0));
            aim.Set(dir.X, dir.Y);
        }
    }

    /// <summary>
    /// A fight of <paramref name="n"/> zombies in the Hall, kept topped up where they can walk to the player:
    /// the state hash every 60th frame, and the player's worst depth in a wall.
    /// </summary>
    private static (List<ulong> Hashes, float Deepest, int Steps) Fight(int n, int frames, bool pushable, int seed = 2)
    {
        var rt = NewGame(seed, new Gunner());
        rt.Step(Frame);
        foreach (var sp in rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
        var playerObj = rt.FindWithTag("Player")!;
        var player = playerObj.Get<Player>()!;
        playerObj.Get<Body>()!.Kinematic = !pushable;
        var templates = new Templates(GameAssets.Get());
        var service = PathService.Of(rt);
        service.Rescan();
        var grid = service.Grid!;
        var (pc, pr) = grid.CellOf(playerObj.Position2D);
        int region = grid.RegionOf(pc, pr);
        var spots = new List<Vector2>();
        for (int y = 0; y < grid.Height; y++)
            for (int x = 0; x < grid.Width; x++)
            {
                var at = grid.CellCentre(x, y);
                float d = Vector2.Distance(at, playerObj.Position2D);
                if (grid.RegionOf(x, y) == region && d >= 4f && d <= 30f) spots.Add(at);
            }
        var rng = new Random(3);
        var walls = rt.Roots.First(r => r.Name == "Walls").Get<BoxSetCollider>()!.WorldBoxes().ToList();
        var hashes = new List<ulong>();
        float deepest = 0;
        for (int f = 1; f <= frames; f++)
        {
            if (f % 30 == 1)
                for (int i = rt.FindAll<Enemy>().Count; i < n; i++)
                    rt.Clone(templates.Zombie, new Vector3(spots[rng.Next(spots.Count)], 0), Vector3.Zero).Get<Enemy>()!.health = 100;
            player.health = 1000f;
            rt.Step(Frame);
            // How far the player's round body reaches into the walls' boxes.
            var me = playerObj.Position2D;
            foreach (var (centre, half, _) in walls)
            {
                var q = Vector2.Clamp(me, centre - half, centre + half);
                float inside = 0.45f - Vector2.Distance(me, q);
                if (q == me) inside = 0.45f + MathF.Min(half.X - MathF.Abs(me.X - centre.X), half.Y - MathF.Abs(me.Y - centre.Y));
                deepest = MathF.Max(deepest, inside);
            }
            if (f % 60 == 0) hashes.Add(StateHash.Of(rt));
        }
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));
        return (hashes, deepest, (int)rt.PhysicsSteps);
    }

    [Fact]
    public void A_ten_minute_bot_game_played_twice_is_the_same_game_at_every_60th_frame()
    {
        static List<ulong> Play()
        {
            var rt = NewGame(21, new Bot());
            var hashes = new List<ulong>();
            for (int f = 1; f <= 10 * 60 * 60; f++)
            {
                rt.Step(Frame);
                if (f % 60 == 0) hashes.Add(StateHash.Of(rt));
            }
            Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));
            Assert.True((rt.FindFirst<Controller>()?.totalKills ?? 0) > 20, "the bot's game had a fight in it");
            return hashes;
        }
        var first = Play();
        Assert.Equal(600, first.Count);
        Assert.Equal(first, Play());
    }

    [Fact]
    public void A_fight_of_500_zombies_played_twice_is_the_same_fight_at_every_60th_frame()
    {
        var first = Fight(500, 20 * 60, pushable: true);
        var second = Fight(500, 20 * 60, pushable: true);
        Assert.Equal(20, first.Hashes.Count);
        Assert.Equal(first.Hashes, second.Hashes);
    }

    /// <summary>
    /// Two thousand zombies pressing on the player from every side shove him about, but never into a wall:
    /// his body reaches into one no deeper than the engine's own contact lets it, a hair.
    /// </summary>
    [Fact]
    public void A_horde_of_2000_never_pushes_the_player_into_a_wall()
    {
        var (_, deepest, steps) = Fight(2000, 15 * 60, pushable: true);
        Assert.True(steps > 600, $"{steps} physics steps");
        Assert.True(deepest < 0.02f, $"the player reached {deepest:F3} into a wall");
    }
}
