using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Zombies;

public class BarrierTests
{
    private static Sprite Pic(string name) => new(name, 1, 1, new byte[4]);

    private static readonly Sprite Boarded = Pic("Window0"), One = Pic("Window1"), Two = Pic("Window2"), Broken = Pic("Window3");

    [Theory]
    [InlineData(100f, new[] { 66.6f, 33.2f, 0f }, new[] { "Window1", "Window2", "Window3" })]
    [InlineData(50f, new[] { 16.6f, 0f }, new[] { "Window0", "Window3" })]      // between 0 and 33 the picture stays
    [InlineData(33.4f, new[] { 0f }, new[] { "Window3" })]                       // one repair's worth: one blow breaks it
    [InlineData(66.6f, new[] { 33.2f, 0f }, new[] { "Window2", "Window3" })]
    public void Zombie_blows_take_a_window_down_stage_by_stage(float start, float[] healths, string[] pictures)
    {
        var f = new Fixture();
        var w = f.Add("Window", Vector3.Zero, o =>
        {
            o.Add<SpriteRenderer>(r => r.Sprite = Boarded);
            o.Add<Holdout.Game.Window>(x => { x.Health = start; x.Window1 = One; x.Window2 = Two; x.Window3 = Broken; });
        }).Get<Holdout.Game.Window>()!;
        f.Step();
        for (int i = 0; i < healths.Length; i++)
        {
            w.TakeDamage(33.4f);
            Assert.Equal(healths[i], w.Health, 3);
            Assert.Equal(pictures[i], w.Renderer!.Sprite!.Name);
        }
        Assert.Equal(0f, w.Health);   // never below 0
        f.AssertNoErrors();
    }

    // One blow of any size from a full window: the picture is picked by the health left, 66 and 33 included.
    [Theory]
    [InlineData(33.9f, 66.1f, "Window1")]
    [InlineData(34f, 66f, "Window1")]
    [InlineData(34.5f, 65.5f, "Window2")]
    [InlineData(67f, 33f, "Window2")]
    [InlineData(68f, 32f, "Window0")]     // between 0 and 33 the boarded picture it had stays
    [InlineData(100f, 0f, "Window3")]     // exactly 0 is broken
    [InlineData(120f, 0f, "Window3")]
    public void A_blow_picks_the_picture_by_the_health_it_leaves(float damage, float health, string picture)
    {
        var f = new Fixture();
        var w = f.Add("Window", Vector3.Zero, o =>
        {
            o.Add<SpriteRenderer>(r => r.Sprite = Boarded);
            o.Add<Holdout.Game.Window>(x => { x.Window1 = One; x.Window2 = Two; x.Window3 = Broken; });
        }).Get<Holdout.Game.Window>()!;
        f.Step();
        w.TakeDamage(damage);
        Assert.Equal(health, w.Health, 3);
        Assert.Equal(picture, w.Renderer!.Sprite!.Name);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(100f, new[] { 49f }, false, false)]
    [InlineData(100f, new[] { 100f }, true, true)]      // exactly 0 is gone
    [InlineData(100f, new[] { 50f, 50f }, true, true)]
    [InlineData(100f, new[] { 50f }, true, false)]      // exactly half is broken
    [InlineData(100f, new[] { 150f }, true, true)]      // one big hit breaks and removes it
    [InlineData(0f, new[] { 1f }, true, true)]          // no health: the first hit removes it
    [InlineData(100f, new[] { 70f, 70f, 70f }, true, true)]
    public void An_obstacle_breaks_at_half_and_goes_at_zero(float health, float[] hits, bool broken, bool gone)
    {
        var f = new Fixture();
        var cracked = Pic("Cracked");
        var o = f.Add("Crate", Vector3.Zero, x =>
        {
            x.Add<SpriteRenderer>();
            x.Add<BoxCollider>();
            x.Add<Obstacle>(b => { b.health = health; b.brokenWall = cracked; });
        });
        var crate = o.Get<Obstacle>()!;
        f.Step();
        // All in one frame: later hits still count, and the crate goes once at the frame's end.
        foreach (var h in hits) crate.TakeDamage(h);
        Assert.Equal(health - hits.Sum(), crate.health);
        Assert.Equal(broken, o.Get<SpriteRenderer>()!.Sprite == cracked);
        f.Step();
        Assert.Equal(!gone, o.IsAlive);
        Assert.Equal(health, crate.startingHealth);
        f.AssertNoErrors();
    }
}

/// <summary>Boards going back on, what a broken window lets through, and the player's side of a repair.</summary>
public class WindowRepairTests
{
    private static Sprite Pic(string name) => new(name, 1, 1, new byte[4]);

    private static Holdout.Game.Window MakeWindow(Fixture f, float health, Vector3 at = default) =>
        f.Add("Window", at, o =>
        {
            o.Add<SpriteRenderer>();
            o.Add<BoxCollider>(b => b.Size = new Vector2(3, 1));
            o.Add<Holdout.Game.Window>(x =>
            {
                x.Health = health;
                x.Window0 = Pic("Window0"); x.Window1 = Pic("Window1"); x.Window2 = Pic("Window2"); x.Window3 = Pic("Window3");
            });
        }).Get<Holdout.Game.Window>()!;

    // R: a repair of 33.4, D: a zombie's blow of 33.4, r33: a repair of 33. Each step with the health and picture after it.
    [Theory]
    [InlineData(0f, "R R R", new[] { 33.4f, 66.8f, 100f }, new[] { "Window1", "Window0", "Window0" })]
    [InlineData(0f, "R D", new[] { 33.4f, 0f }, new[] { "Window1", "Window3" })]
    [InlineData(100f, "D D R D", new[] { 66.6f, 33.2f, 66.6f, 33.2f }, new[] { "Window1", "Window2", "Window0", "Window2" })]
    [InlineData(33f, "r33", new[] { 66f }, new[] { "Window1" })]        // exactly 66 is not above 66
    [InlineData(0f, "r33", new[] { 33f }, new[] { "Window2" })]         // exactly 33 is not above 33
    [InlineData(0f, "r10", new[] { 10f }, new[] { "Window2" })]         // a repair never shows the broken picture
    [InlineData(90f, "R", new[] { 100f }, new[] { "Window0" })]
    public void Boards_go_back_on_by_their_own_thresholds(float start, string ops, float[] healths, string[] pictures)
    {
        var f = new Fixture();
        var w = MakeWindow(f, start);
        f.Step();
        var steps = ops.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] == "D") w.TakeDamage(33.4f);
            else w.Repair(steps[i] == "R" ? 33.4f : float.Parse(steps[i][1..], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(healths[i], w.Health, 3);
            Assert.Equal(pictures[i], w.Renderer!.Sprite!.Name);
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void A_broken_window_lets_each_zombie_through_for_good_and_a_repair_stops_only_new_ones()
    {
        var s = new ZombieScene(playerAt: new Vector3(30, 30, 0));
        var w = MakeWindow(s.F, 0f);
        var first = s.Standing(new Vector3(-0.8f, -1.5f, 0));
        var push = first.Object.Add<Shove>(p => p.Force = new Vector2(0, 20));
        s.F.Run(2f);
        Assert.True(first.Object.Position.Y > 1f, $"the first zombie should be through, at {first.Object.Position}");

        w.Repair(100f);
        var second = s.Standing(new Vector3(0.8f, -1.5f, 0));
        second.Object.Add<Shove>(p => p.Force = new Vector2(0, 20));
        push.Force = new Vector2(0, -20);   // the first one walks back the way it came
        s.F.Run(3f);
        Assert.True(second.Object.Position.Y < -0.5f, $"a new zombie is stopped by the repaired window, at {second.Object.Position}");
        Assert.True(w.Health < 100f, "and hits it");
        Assert.True(first.Object.Position.Y < -1f, $"the zombie let through before still passes, at {first.Object.Position}");
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_player_is_never_let_through_a_broken_window()
    {
        var s = new Players.PlayerScene();
        var w = MakeWindow(s.F, 0f, new Vector3(0, 2, 0));
        s.Move.Set(0, 1);
        s.F.Run(2f);
        Assert.True(s.PlayerObj.Position.Y < 1.5f, $"the player stays on his side, at {s.PlayerObj.Position}");
        Assert.Equal(0f, w.Health);
        s.F.AssertNoErrors();
    }

    // Presses of the action button at these game times; how many repairs they make.
    [Theory]
    [InlineData(0f, new[] { 0f, 0.5f }, 1)]
    [InlineData(0f, new[] { 0f, 1.1f }, 2)]
    [InlineData(0f, new[] { 0f, 1.1f, 2.2f, 3.3f }, 3)]   // the third fills it; the fourth finds it full
    [InlineData(100f, new[] { 0f }, 0)]
    [InlineData(99.9f, new[] { 0f }, 1)]
    public void Repairs_come_at_most_once_a_second_and_pay_five_each(float health, float[] presses, int repairs)
    {
        var s = new Players.PlayerScene();
        var w = MakeWindow(s.F, health, new Vector3(5, 5, 0));
        s.F.Step();
        int money = s.P.money;
        float t0 = s.F.Rt.Clock.Time;
        foreach (var at in presses)
        {
            while (s.F.Rt.Clock.Time < t0 + at - 1e-4f) s.F.Step();
            s.P.RepairWindow(w);
        }
        Assert.Equal(repairs, s.Played("Hammer"));
        Assert.Equal(money + 5 * repairs, s.P.money);
        Assert.Equal(Math.Min(100f, health + 33.4f * repairs), w.Health, 3);
        Assert.Equal(0, s.Played("CaChing"));   // repairing earns; only spending rings the till
        s.F.AssertNoErrors();
    }
}

/// <summary>Tables that stop bodies but not shots, and the half walls the player vaults.</summary>
public class LowBarrierTests
{
    private static SceneObject Table(Fixture f, Vector3 at) => f.Add("Table", at, o =>
    {
        o.Add<BoxCollider>(b => b.Size = new Vector2(2, 1));
        o.Add<SmallObstacles>();
    });

    private static SceneObject Ball(Fixture f, string tag, Vector3 at, Vector2 velocity) => f.Add(tag, at, o =>
    {
        o.Tag = tag;
        o.Add<Body>(b => { b.Mass = 0.4f; b.FreezeRotation = true; b.Velocity = velocity; });
        o.Add<CircleCollider>(c => c.Radius = 0.2f);
    });

    [Theory]
    [InlineData("Bullet", true)]
    [InlineData("Player", false)]
    [InlineData("Zombie", false)]
    [InlineData("SWall", false)]
    public void A_table_lets_only_projectiles_through_and_says_so_once(string tag, bool passes)
    {
        var f = new Fixture();
        var table = Table(f, new Vector3(0, 2, 0));
        var ball = Ball(f, tag, Vector3.Zero, new Vector2(0, 6));
        f.Run(1f);
        var body = ball.Get<Body>()!;
        bool ignored = f.Rt.Physics.IsIgnoring(ball.Get<Collider>()!, table.Get<Collider>()!);
        Assert.Equal(passes, ignored);
        Assert.Equal(passes ? 1 : 0, f.Rt.Log.Texts(LogLevel.Info).Count(t => t == "if"));
        // Thrown at it again: a projectile goes through now; anything else is still stopped.
        ball.Position = Vector3.Zero;
        body.Velocity = new Vector2(0, 6);
        f.Run(1f);
        Assert.Equal(passes, ball.Position.Y > 3f);
        Assert.Equal(passes ? 1 : 0, f.Rt.Log.Texts(LogLevel.Info).Count(t => t == "if"));
        f.AssertNoErrors();
    }

    /// <summary>A half wall across x at y = 2: its zone reaches a unit and more to either side.</summary>
    private sealed class Vault
    {
        public readonly Players.PlayerScene S = new();
        public readonly HalfWall Half;
        public readonly SceneObject Wall;
        public Fixture F => S.F;

        public Vault(bool active = true)
        {
            var o = new SceneObject("HalfWall") { LocalPosition = new Vector3(0, 2, 0) };
            o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector2(3.2f, 2.4f); });
            Wall = o.AddChild(new SceneObject("Wall"));
            Wall.Add<BoxCollider>(b => { b.Size = new Vector2(3, 0.6f); b.IsPathObstacle = true; b.KeepsPathWhenOff = true; });
            Half = o.Add<HalfWall>(h => { h.wall = Wall; h.active = active; });
            F.Rt.Add(o);
            F.Step();
        }

        /// <summary>Walks the player with the stick until his y passes a line, then lets go; the game time it took.</summary>
        public float WalkTo(float y)
        {
            float start = F.Rt.Clock.Time;
            float dir = MathF.Sign(y - S.PlayerObj.Position.Y);
            S.Move.Set(0, dir);
            for (int i = 0; i < 600 && (S.PlayerObj.Position.Y - y) * dir < 0; i++) F.Step();
            S.Move.Release();
            return F.Rt.Clock.Time - start;
        }

        /// <summary>The game times, from now, at which the wall was seen going down or coming back.</summary>
        public List<(float t, bool up)> Watch(float seconds)
        {
            var seen = new List<(float, bool)>();
            bool last = Wall.ActiveSelf;
            float t0 = F.Rt.Clock.Time;
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                F.Step();
                if (Wall.ActiveSelf != last) { last = Wall.ActiveSelf; seen.Add((F.Rt.Clock.Time - t0, last)); }
            }
            return seen;
        }
    }

    [Fact]
    public void Stepping_into_the_zone_vaults_and_the_wall_comes_back_a_second_later_even_with_the_player_inside()
    {
        var v = new Vault();
        v.WalkTo(0.5f);   // just inside the zone
        Assert.False(v.Wall.ActiveSelf);
        Assert.Equal(1, v.S.Played("Jump"));
        var seen = v.Watch(2f);
        Assert.Single(seen);
        Assert.True(seen[0].up);
        Assert.InRange(seen[0].t, 0.8f, 1.02f);
        Assert.True(v.Half.active);
        v.F.AssertNoErrors();
    }

    [Fact]
    public void A_wall_set_to_wait_stays_down_until_the_player_has_left_the_zone()
    {
        var v = new Vault(active: false);
        v.WalkTo(0.5f);
        var inside = v.Watch(2.5f);
        Assert.Empty(inside);               // down for as long as he stays
        Assert.False(v.Half.active);
        float left = v.WalkTo(-1.5f);       // out of the zone below
        Assert.True(v.Half.active);
        v.F.Run(Math.Max(0f, 1.05f - left));
        Assert.True(v.Wall.ActiveSelf, "back at the first check after he left");
        v.F.AssertNoErrors();
    }

    [Fact]
    public void A_wall_that_comes_back_round_the_player_lets_him_step_out_then_blocks_again()
    {
        var v = new Vault();
        float walked = v.WalkTo(1.6f);   // he coasts on into the wall's footprint while it is down
        v.F.Run(0.35f);
        var stood = v.S.PlayerObj.Position;
        Assert.InRange(stood.Y, 1.6f, 2.4f);
        Assert.False(v.Wall.ActiveSelf);
        v.F.Run(1.2f - walked);   // the wall is back
        Assert.True(v.Wall.ActiveSelf);
        Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Y), v.S.PlayerObj.Position2D) < 0.15f,
            $"the returning wall should not shove the player: from {stood} to {v.S.PlayerObj.Position}");
        var player = v.S.PlayerObj.Get<CircleCollider>()!;
        var wall = v.Wall.Get<BoxCollider>()!;
        Assert.True(v.F.Rt.Physics.IsIgnoring(player, wall));
        v.WalkTo(4f);    // out the far side
        v.F.Step(2);
        Assert.False(v.F.Rt.Physics.IsIgnoring(player, wall));
        v.F.AssertNoErrors();
    }

    [Fact]
    public void A_second_entry_within_the_second_runs_its_own_wait_beside_the_first()
    {
        var v = new Vault();
        v.WalkTo(0.5f);
        float first = v.F.Rt.Clock.Time;
        v.WalkTo(0f);             // out again
        v.F.Run(0.2f);
        v.WalkTo(0.5f);           // and back in before the second is out
        float second = v.F.Rt.Clock.Time;
        Assert.InRange(second - first, 0.3f, 0.9f);
        Assert.Equal(2, v.S.Played("Jump"));
        Assert.False(v.Wall.ActiveSelf);

        // The first entry's wait is not restarted by the second: the wall is back a second after the first...
        while (v.F.Rt.Clock.Time < first + 1.05f) v.F.Step();
        Assert.True(v.Wall.ActiveSelf, "the wall should be back a second after the first entry");
        Assert.True(v.F.Rt.Clock.Time < second + 1f);
        // ...and the second's end finds it up and leaves it so.
        Assert.Empty(v.Watch(1.5f));
        Assert.True(v.Wall.ActiveSelf);
        v.F.AssertNoErrors();
    }

    [Fact]
    public void The_path_grid_keeps_a_half_wall_closed_while_its_wall_is_down()
    {
        var v = new Vault();
        var paths = PathService.Of(v.F.Rt);
        paths.Configure(new Vector2(-6, -4), new Vector2(6, 8), 0.5f, 0.2f);
        v.WalkTo(0.5f);
        Assert.False(v.Wall.ActiveSelf);
        paths.Rescan();
        var grid = paths.Grid!;
        Assert.False(grid.LineClear(new Vector2(0, 0.9f), new Vector2(0, 3.1f)), "the wall's cells stay blocked while it is down");
        v.F.AssertNoErrors();
    }
}
