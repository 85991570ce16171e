/*
 * Checks how a zombie finds its way, strikes, takes damage, freezes, dies and pays, by stepping a
 * small game scene and reading its state afterwards. Each test builds its own ZombieScene, places
 * a zombie with Spawn or Standing, and lets time pass through the fixture's Step and Run or
 * through RecordHits, which notes when NextHit changes. A Standing zombie has speed 0, so a Shove
 * pushes it where a test needs it to touch something. A player put at x = -30 is out of the
 * zombie's reach, which leaves the barrier or the damage under test as the only thing acting.
 * Tests that call TakeDamage on a zombie step the scene once first.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Zombies;

public class ZombieTests
{
    // An L of walls: the upright at x = 4 from y = −2 to 8, the foot along y = −2 back to x = −4.
    // A zombie in the crook at (0, 2) cannot walk straight to a player at (8, 2).
    private static ZombieScene LScene(out Enemy zombie)
    {
        var s = new ZombieScene(playerAt: new Vector3(8, 2, 0));
        s.Wall(new Vector2(4, 3), new Vector2(1, 10));
        s.Wall(new Vector2(0, -2), new Vector2(9, 1));
        // The grid's bounds take in both the L and the far corner round (14, 14), where the
        // failed-path test builds its sealed room.
        PathService.Of(s.F.Rt).Configure(new Vector2(-10, -10), new Vector2(20, 20), 0.5f, 0.5f);
        zombie = s.Spawn(new Vector3(0, 2, 0), configure: e => e.nextWayPointDistance = 1f);
        return s;
    }

    [Fact]
    public void A_zombie_walks_around_an_L_of_walls_and_hits_the_player()
    {
        var s = LScene(out var zombie);
        var z = zombie.Object;
        float highest = float.MinValue;
        bool facedItsMotion = true;
        float? firstHit = null;
        // At most 20 seconds of 60 frames each; the loop ends on the first hit, so the health
        // checked below shows one blow of 10.
        for (int i = 0; i < 60 * 20 && firstHit == null; i++)
        {
            s.F.Step();
            highest = MathF.Max(highest, z.Position.Y);
            var v = zombie.rb!.Velocity;
            // A dot product of 0.98 allows about 11 degrees between heading and motion. Below a
            // speed of 0.5 the direction is not checked, as a nearly still body has no useful
            // heading.
            if (v.Length() > 0.5f && Vector2.Dot(Vector2.Normalize(v), z.Right) < 0.98f) facedItsMotion = false;
            if (s.Player.health < 100f) firstHit = s.F.Rt.Clock.Time;
        }

        Assert.NotNull(firstHit);
        Assert.Equal(90f, s.Player.health);
        Assert.True(Vector3.Distance(z.Position, s.PlayerObject.Position) <= 2f);
        // The upright ends at y = 8, so only a route over its top takes the zombie higher; a way
        // round the foot would stay below.
        Assert.True(highest > 8f, $"the zombie never rounded the top of the wall (highest y {highest})");
        Assert.True(facedItsMotion, "the zombie's x axis did not follow its velocity");
        Assert.True(zombie.feetAnim!.GetFloat("Speed") > 0f);
        Assert.Equal(0, s.Control.Kills);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_failed_path_leaves_the_old_path_and_waypoint_in_force()
    {
        var s = LScene(out var zombie);
        // A sealed room far off: every path into it fails.
        s.Wall(new Vector2(14, 12), new Vector2(5, 1));
        // The four walls overlap at the corners and leave a closed space from 12.5 to 15.5 on both
        // axes, with (14, 14) in its middle.
        s.Wall(new Vector2(14, 16), new Vector2(5, 1));
        s.Wall(new Vector2(12, 14), new Vector2(1, 5));
        s.Wall(new Vector2(16, 14), new Vector2(1, 5));
        s.F.Step();

        // Follow until the first waypoint is behind.
        for (int i = 0; i < 60 * 10 && zombie.CurrentWaypoint == 0; i++) s.F.Step();
        // The index has to be past 0 here, or a failed path that wrongly reset it to 0 would go
        // unnoticed below.
        Assert.True(zombie.CurrentWaypoint > 0);
        var followed = zombie.path!;
        Assert.True(followed.vectorPath.Count >= 2);

        // FindNow hands its result back to the caller, so the test can pass the failed path to
        // OnPathComplete itself and check the effect before any frame runs.
        var failed = PathService.Of(s.F.Rt).FindNow(zombie.Object.Position, new Vector3(14, 14, 0));
        Assert.True(failed.error);
        int index = zombie.CurrentWaypoint;
        zombie.OnPathComplete(failed);
        Assert.Same(followed, zombie.path);
        Assert.Equal(index, zombie.CurrentWaypoint);

        // The player shuts himself in: the zombie's later requests all fail, so it walks its last good
        // path to the end and stops pushing there.
        s.PlayerObject.Position = new Vector3(14, 14, 0);
        s.F.Step();   // a request made before the move may still come back good
        var kept = zombie.path!;
        s.F.Run(12f);
        Assert.Same(kept, zombie.path);
        Assert.True(zombie.pathIsEnded);
        // The index ends one past the last waypoint: with n waypoints, 0 to n - 1 are behind it
        // and it stands at n.
        Assert.Equal(kept.vectorPath.Count, zombie.CurrentWaypoint);

        // A good path starts again from its first waypoint.
        var good = PathService.Of(s.F.Rt).FindNow(zombie.Object.Position, new Vector3(0, 2, 0));
        Assert.False(good.error);
        zombie.OnPathComplete(good);
        // Unlike the failed path, a good one replaces the old path and sets the index from the old
        // path's end back to 0.
        Assert.Same(good, zombie.path);
        Assert.Equal(0, zombie.CurrentWaypoint);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(2.0f, 1)]
    [InlineData(2.0001f, 0)]
    [InlineData(1.0f, 1)]
    public void The_player_is_hit_from_two_units_and_no_further(float distance, int hits)
    {
        // The zombie has speed 0 and the player's body is kinematic, so the distance stays as
        // placed. At 1.0 the two circles of radius 0.45 still do not touch: the hit comes from
        // reach, not from contact.
        var s = new ZombieScene(playerAt: new Vector3(distance, 0, 0));
        var zombie = s.Standing(Vector3.Zero);
        // One second is shorter than the two-second cooldown, so a player in reach is hit exactly
        // once.
        var times = s.RecordHits(zombie, 1f);
        Assert.Equal(hits, times.Count);
        Assert.Equal(100f - 10f * hits, s.Player.health);
        Assert.Equal(hits > 0, zombie.handsAnim!.IsTriggerSet("Hit"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_wall_between_does_not_stop_the_hit()
    {
        var s = new ZombieScene(playerAt: new Vector3(1.8f, 0, 0));
        // The wall spans x = 0.8 to 1.0, between the zombie's edge at 0.45 and the player's at
        // 1.35. It touches neither, so it could matter only if the hit looked for a clear line.
        s.Wall(new Vector2(0.9f, 0), new Vector2(0.2f, 4));
        var zombie = s.Standing(Vector3.Zero);
        Assert.Single(s.RecordHits(zombie, 1f));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_next_hit_comes_strictly_after_two_seconds()
    {
        // Frames and physics steps of a quarter second keep the clock exact: 0.25 + 2 is 2.25 on the dot.
        var s = new ZombieScene(playerAt: new Vector3(1.5f, 0, 0), physicsStep: 0.25f);
        var zombie = s.Standing(Vector3.Zero);
        var times = s.RecordHits(zombie, 5f, dt: 0.25f);
        // The first blow at 0.25 sets the next for 2.25. The frame at 2.25 is not later than that,
        // so the blow falls at 2.5; the one after is due at 4.5 and falls at 4.75. Three blows of
        // 10 leave 70.
        Assert.Equal(new[] { 0.25f, 2.5f, 4.75f }, times);
        Assert.Equal(70f, s.Player.health);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, 30f)]   // ready at the first touch: hit at once
    [InlineData(true, 100f)]   // the cooldown runs at the first touch: spared, even once it is over
    public void An_obstacle_is_hit_only_when_a_contact_begins_with_the_hit_ready(bool cooldownAtTouch, float afterPressing)
    {
        // With the player 1.5 away, the zombie strikes him at once and its cooldown is running
        // when it reaches the crate. With him at -30 the hit is still ready at the touch.
        var s = new ZombieScene(playerAt: cooldownAtTouch ? new Vector3(-1.5f, 0, 0) : new Vector3(-30, 0, 0));
        var wall = s.F.Add("Crate", new Vector3(1.6f, 0, 0), o =>
        {
            o.Add<SpriteRenderer>();
            o.Add<BoxCollider>();
            o.Add<Obstacle>(b => b.health = 100f);
        });
        var crate = wall.Get<Obstacle>()!;
        var zombie = s.Standing(Vector3.Zero);
        var hand = zombie.Object.Add<Shove>(p => p.Force = new Vector2(5, 0));

        s.F.Run(0.1f);
        s.PlayerObject.Position = new Vector3(-30, 0, 0);   // only the crate from here on
        s.F.Run(5f);                                         // pressed against it well past the cooldown
        Assert.Equal(afterPressing, crate.health);
        // The cooldown is long over, so a crate still at 100 was spared because the contact is
        // old, not because the zombie could not strike.
        Assert.True(zombie.canHit);

        // Back off, then walk into it again: a fresh contact.
        hand.Force = new Vector2(-5, 0);
        s.F.Run(0.4f);
        hand.Force = new Vector2(5, 0);
        s.F.Run(2f);
        // The fresh contact lands one blow of 70 in either case: 100 goes to 30, and 30 goes to
        // -40.
        Assert.Equal(afterPressing - 70f, crate.health);
        s.F.AssertNoErrors();
    }

    // A blow at a crate or a window swings the hands and spends the one cooldown: the player who comes
    // within reach just after is not hit until two seconds have passed.
    [Theory]
    [InlineData("Crate")]
    [InlineData("Window")]
    public void A_blow_at_a_barrier_swings_the_hands_and_the_player_waits_out_the_same_cooldown(string barrier)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        s.F.Add(barrier, new Vector3(1.6f, 0, 0), o =>
        {
            // The crate gets 1000 health so that a blow of 70 neither breaks nor removes it while
            // the test runs.
            o.Add<SpriteRenderer>();
            o.Add<BoxCollider>();
            if (barrier == "Crate") o.Add<Obstacle>(b => b.health = 1000f);
            else o.Add<Holdout.Game.Window>();
        });
        var zombie = s.Standing(Vector3.Zero);
        zombie.Object.Add<Shove>(p => p.Force = new Vector2(5, 0));
        // The template adds the feet first and the hands second, so child 1 is the hands.
        var hands = zombie.Object.GetChild(1).Get<Animator>()!;
        s.F.Step();
        Assert.False(hands.IsTriggerSet("Hit"));

        // canHit turns false when the blow spends the cooldown; the limit of 120 frames keeps a
        // zombie that never strikes from looping for good.
        for (int i = 0; i < 120 && zombie.canHit; i++) s.F.Step();
        Assert.False(zombie.canHit, "no blow at the " + barrier);
        Assert.True(hands.IsTriggerSet("Hit"));
        float blow = s.F.Rt.Clock.Time;

        // 1.5 to the zombie's left is within its reach of 2, so only the cooldown protects the
        // player now.
        s.PlayerObject.Position = new Vector3(zombie.Object.Position.X - 1.5f, 0, 0);
        while (s.F.Rt.Clock.Time < blow + 1.9f) s.F.Step();
        Assert.Equal(100f, s.Player.health);
        // This goes from 1.9 to about 2.2 seconds after the blow, past the end of the cooldown,
        // and the player takes his first 10.
        s.F.Run(0.3f);
        Assert.Equal(90f, s.Player.health);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_zombie_killed_just_before_its_next_blow_never_lands_it()
    {
        // With the physics step as long as a frame, each full frame brings one step, so the frame
        // in which the blow would fall can be told in advance.
        var s = new ZombieScene(playerAt: new Vector3(1.5f, 0, 0), physicsStep: Fixture.Frame);
        var zombie = s.Standing(Vector3.Zero);
        s.F.Step();
        Assert.Equal(90f, s.Player.health);     // the first blow, at once
        // The blow is due two seconds after the first, a whole number of frames. Without the half
        // frame below, a frame would end right at that time, and rounding would decide whether the
        // blow came then or one frame later.
        float due = zombie.NextHit;
        s.F.Step(1, Fixture.Frame / 2);          // the cooldown now ends in the middle of a frame
        while (s.F.Rt.Clock.Time + Fixture.Frame < due) s.F.Step();
        // The loop stopped with the due time no more than one frame ahead, and the blow has not
        // fallen yet.
        Assert.Equal(90f, s.Player.health);

        zombie.TakeDamage(1000f);               // the next frame's step would have been the second blow
        s.F.Step();
        Assert.False(zombie.Object.IsAlive);
        Assert.Equal(90f, s.Player.health);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(100f, 3, 0f)]
    [InlineData(50f, 2, 0f)]
    [InlineData(0f, 0, 0f)]
    public void A_window_is_hit_while_pressed_and_never_at_zero(float start, int hits, float end)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        var window = s.F.Add("Window", new Vector3(1.6f, 0, 0), o =>
        {
            o.Add<SpriteRenderer>();
            o.Add<BoxCollider>();
            o.Add<Holdout.Game.Window>(w => w.Health = start);
        }).Get<Holdout.Game.Window>()!;
        var zombie = s.Standing(Vector3.Zero);
        zombie.Object.Add<Shove>(p => p.Force = new Vector2(5, 0));

        // At 33.4 a blow, 100 goes to 66.6, 33.2 and 0, and 50 goes to 16.6 and 0. Eight seconds
        // leave time for another blow after the last one, so a hit on a window at zero would be
        // counted.
        var times = s.RecordHits(zombie, 8f);
        Assert.Equal(hits, times.Count);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > 2f);
        Assert.Equal(end, window.Health);
        // A window that starts at 0 must not even cost the cooldown: canHit stays true and NextHit
        // keeps its starting 0.
        Assert.Equal(hits == 0, zombie.canHit && zombie.NextHit == 0f);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, true, 60)]    // an empty range still rolls a 1
    [InlineData(2, true, 60)]    // certain
    [InlineData(60, false, 59)]  // 1 in 59, and this seed misses
    public void A_kill_rolls_the_players_drop_counter(int range, bool drops, int rangeAfter)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        s.Player.range = range;
        var zombie = s.Standing(Vector3.Zero, health: 10f);
        s.F.Step();
        zombie.TakeDamage(10f);
        s.F.Step();
        Assert.Equal(drops ? 1 : 0, s.Count("Drop"));
        // A miss takes one off the counter, 60 to 59, and makes the next drop likelier; a drop
        // sets it back to 60.
        Assert.Equal(rangeAfter, s.Player.range);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_drop_chance_climbs_kill_by_kill_until_a_drop_resets_it()
    {
        var s = new ZombieScene(seed: 7, playerAt: new Vector3(-30, 0, 0));
        s.Player.range = 6;
        var seen = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // The zombies stand 3 apart so that their bodies do not touch.
            var zombie = s.Standing(new Vector3(0, i * 3, 0), health: 1f);
            s.F.Step();
            int before = s.Count("Drop");
            zombie.TakeDamage(1f);
            s.F.Step();
            bool dropped = s.Count("Drop") > before;
            // Before the first kill the list is empty and 6 is the default, so a first miss must
            // leave 5. Misses alone would go 5, 4, 3, 2, and the fifth kill then has to drop, well
            // within the eight.
            Assert.Equal(dropped ? 60 : Math.Max(1, seen.LastOrDefault(6) - 1), s.Player.range);
            seen.Add(s.Player.range);
        }
        Assert.Contains(60, seen);   // by range 2 at the latest a drop is certain
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Every_hit_pays_ten_and_the_kill_ninety_more_and_counts_once()
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        var zombie = s.Standing(Vector3.Zero, health: 20f);
        s.F.Step();
        zombie.TakeDamage(5f);
        Assert.Equal(510, s.Player.money);
        Assert.Equal(15f, zombie.health);
        zombie.TakeDamage(15f);
        // The player starts with 500: the first hit makes 510, and the second pays 10 for the hit
        // and 90 for the kill, which makes 610.
        Assert.Equal(610, s.Player.money);
        Assert.Equal(new[] { "10", "10", "90" }, s.Payments());
        Assert.Equal(1, s.Control.Kills);
        Assert.Equal(1, s.Control.totalKills);
        // Spawn raised this count to 1 as a spawn point does, and the kill takes it back.
        Assert.Equal(0, s.Control.ZombiesAlive);

        s.F.Step();
        Assert.False(zombie.Object.IsAlive);
        Assert.Equal(1, s.Count("DeadZombie"));
        s.F.Run(5.1f);
        Assert.Equal(0, s.Count("DeadZombie"));   // the body stays 5 seconds
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(5000f)]
    public void Instant_kill_kills_with_any_hit_and_shows_no_number(float damage)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        s.Player.instaKill = true;
        var zombie = s.Standing(Vector3.Zero, health: 100f);
        s.F.Step();
        zombie.TakeDamage(damage);
        Assert.Equal(600, s.Player.money);
        Assert.Equal(new[] { "10", "90" }, s.Payments());
        // The damage is not subtracted under instant kill, so a hit of 0 or of 5000 kills alike
        // and the health stays at 100.
        Assert.Equal(100f, zombie.health);
        Assert.Null(zombie.Object.Find("DamageText"));
        Assert.Equal(1, s.Control.Kills);
        s.F.Step();
        Assert.False(zombie.Object.IsAlive);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(100f, 12.5f, 1, "87.5")]
    [InlineData(100f, 33.4f, 1, "66.6")]
    [InlineData(100f, 33.4f, 2, "33.2")]   // 33.199997 in full: seven digits are shown
    [InlineData(1f, 0.5f, 1, "0.5")]
    [InlineData(100f, 0f, 1, "100")]
    [InlineData(10f, 10f, 1, null)]
    [InlineData(10f, 10.5f, 1, null)]
    public void The_damage_number_shows_the_health_left(float health, float damage, int hits, string? shown)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        var zombie = s.Standing(Vector3.Zero, health);
        s.F.Step();
        for (int i = 0; i < hits; i++) zombie.TakeDamage(damage);
        // Labels hang on the zombie as children, and two quick hits leave two of them; the last is
        // the newest. None is found after a killing hit, including one that leaves exactly 0.
        var text = zombie.Object.Children.LastOrDefault(c => c.IsLive && c.Name == "DamageText");
        Assert.Equal(shown, text?.Get<WorldText>()!.Text);
        Assert.Equal(shown == null ? 1 : 0, s.Control.Kills);
        if (text != null)
        {
            s.F.Run(1f);
            Assert.False(text.IsAlive);   // the floating number goes by itself
            Assert.True(zombie.Object.IsAlive);
        }
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData("FireCircle", 2500f, 500f, false)]
    [InlineData("LaserTrap", 2500f, 500f, false)]
    [InlineData("FireCircle", 2000f, 0f, true)]
    [InlineData("LaserTrap", 1500f, -500f, true)]
    [InlineData("Bullet", 100f, 100f, false)]
    public void The_revive_blast_and_the_laser_deal_2000_once_per_contact(string tag, float health, float left, bool dies)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        var zombie = s.Standing(Vector3.Zero, health);
        s.Trigger(tag, Vector3.Zero);
        // The zombie stays inside the trigger for the whole second. Were the damage dealt on each
        // step, 2500 would be gone by the second one instead of stopping at 500.
        s.F.Run(1f);
        Assert.Equal(left, zombie.health);
        Assert.Equal(dies, !zombie.Object.IsAlive);
        Assert.Equal(dies ? 1 : 0, s.Control.Kills);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]    // the revive blast and the laser reach it in the same physics step
    [InlineData(false)]   // two bullets land before the frame is out
    public void Two_hits_at_once_kill_once(bool byTriggers)
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        var zombie = s.Standing(Vector3.Zero, health: 100f);
        s.F.Step();
        if (byTriggers)
        {
            s.Trigger("FireCircle", Vector3.Zero);
            s.Trigger("LaserTrap", Vector3.Zero);
            s.F.Run(0.5f);
        }
        else
        {
            zombie.TakeDamage(100f);
            // The zombie is still in the scene until the frame ends, so this second hit reaches
            // one that is already dead and must change nothing: no pay, no count, no second body.
            zombie.TakeDamage(100f);
            s.F.Step();
        }

        Assert.False(zombie.Object.IsAlive);
        Assert.Equal(1, s.Count("DeadZombie"));
        Assert.Equal(1, s.Control.Kills);
        Assert.Equal(1, s.Control.totalKills);
        Assert.Equal(0, s.Control.ZombiesAlive);
        Assert.Equal(600, s.Player.money);
        Assert.Equal(new[] { "10", "90" }, s.Payments());
        // One roll leaves 59 after a miss or 60 after a drop; two misses would leave 58.
        Assert.Contains(s.Player.range, new[] { 59, 60 });         // one roll
        Assert.Equal(s.Player.range == 60 ? 1 : 0, s.Count("Drop"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Two_ice_hits_stack_the_weight_and_the_first_thaw_restores_the_colour()
    {
        var s = new ZombieScene(playerAt: new Vector3(-30, 0, 0));
        var zombie = s.Standing(Vector3.Zero);
        s.F.Step();
        var body = zombie.rb!;
        var renderers = zombie.Object.GetAllInChildren<SpriteRenderer>();
        // The sprites are the body's own, the feet's and the hands', and the freeze tints all
        // three.
        Assert.Equal(3, renderers.Count);
        var blue = new Color(0, 60, 255, 255);

        zombie.Freeze();
        Assert.Equal(6f, body.Mass);
        Assert.All(renderers, r => Assert.Equal(blue, r.Tint));
        s.F.Run(2f);
        zombie.Freeze();
        // Each freeze multiplies the mass by 6 and each thaw takes its own factor off again: 1, 6,
        // 36, then 6 and 1.
        Assert.Equal(36f, body.Mass);
        s.F.Run(2.9f);                       // just before the first thaw
        Assert.Equal(36f, body.Mass);
        // The first freeze is now 5.1 seconds old and has thawed. The second is only 3.1 old and
        // keeps the mass at 6, yet the colour is already white.
        s.F.Run(0.2f);
        Assert.Equal(6f, body.Mass);
        Assert.All(renderers, r => Assert.Equal(Color.White, r.Tint));
        // At 7.1 seconds the second freeze, begun at 2, has run its five seconds as well.
        s.F.Run(2f);
        Assert.Equal(1f, body.Mass);
        Assert.All(renderers, r => Assert.Equal(Color.White, r.Tint));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_fresh_zombie_puffs_dust_asks_twice_at_once_then_once_a_second()
    {
        var s = new ZombieScene(playerAt: new Vector3(6, 0, 0));
        var service = PathService.Of(s.F.Rt);
        var zombie = s.Spawn(Vector3.Zero);
        s.F.Step();
        // Both searches are made within the first frame, and the path is already there when it
        // ends.
        Assert.Equal(2, service.SearchCount);
        Assert.NotNull(zombie.path);
        Assert.Equal(1, s.Count("Dust"));
        s.F.Run(0.35f);
        Assert.Equal(0, s.Count("Dust"));
        // About 1.05 seconds after the first frame, just past the first repeat; the next check, a
        // second later, finds one more search and not two.
        s.F.Run(0.7f);
        Assert.Equal(3, service.SearchCount);
        s.F.Run(1f);
        Assert.Equal(4, service.SearchCount);
        s.F.AssertNoErrors();
    }
}
