/*
 * Tests the round logic of Controller: how many zombies a round has, when they spawn, the pause
 * between rounds, the groans and the labels. Scene builds a controller with spawn points beneath
 * it in a Fixture, whose Step and Run move the game's time on. Tests drive the rounds from outside
 * by setting the public counters, above all Kills: once it equals RoundZombies, the next step
 * begins the change of round, and the new count follows after a pause of ten seconds. The two
 * label tests build their own objects instead of a Scene.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Rounds;

public class ControllerTests
{
    private static readonly string[] Names = { "Zombie1", "Zombie2", "Zombie3" };
    /// <summary>
    /// The menu music is registered with the others but is not in Names, so it does not count as a
    /// groan.
    /// </summary>
    private static readonly string[] Clips = Names.Append("MenuMusic").ToArray();

    /// <summary>A controller with spawn points under it; the zombie template is a bare object.</summary>
    private sealed class Scene
    {
        public readonly Fixture F = new(5);
        public readonly Controller C;
        public readonly List<Spawner> Points = new();
        public readonly Template Zombie = new("Zombie", o => o.Add<Enemy>());

        public Scene(int points = 1, bool active = true, bool ready = false, Action<Controller>? configure = null)
        {
            F.Rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a =>
                a.sounds = Clips.Select(n => new Sound { name = n, clip = new AudioClip(n, new float[100]) }).ToArray());
            var root = new SceneObject("Controller", "Controller");
            // The configure action runs after the label is set and before the controller enters
            // the game, so a test can choose a starting round.
            C = root.Add<Controller>(c => { c.RoundText = new SceneObject("R").Add<Label>(); configure?.Invoke(c); });
            var holder = root.AddChild(new SceneObject("Points"));
            // Points stand 3 apart along X, so an enemy's position tells which point it came from.
            for (int i = 0; i < points; i++)
                Points.Add(holder.AddChild(new SceneObject("P" + i) { LocalPosition = new Vector3(i * 3, 0, 0) })
                    .Add<Spawner>(s => { s.Zombie = Zombie; s.active = active; s.Spawn = ready; }));
            // The root goes in last, when the points are already beneath it.
            F.Rt.Add(root);
        }

        /// <summary>
        /// Counts the enemies now in the game, not those spawned in all, so it falls again after
        /// Kill.
        /// </summary>
        public int Spawned => F.Rt.FindAll<Enemy>().Count;

        /// <summary>Kills zombies the way a zombie's death counts itself.</summary>
        public void Kill(int n)
        {
            foreach (var e in F.Rt.FindAll<Enemy>().Take(n))
            {
                // The counters are moved along with the object: Kills ends the round, ZombiesAlive
                // makes room under the cap, and totalKills runs on across rounds.
                F.Rt.Destroy(e.Object);
                C.Kills++; C.totalKills++; C.ZombiesAlive--;
            }
        }
    }

    /// <summary>
    /// From round 2 on the counts fit 2.1 times the round, rounded down: round 9 gives 18.9, so 18.
    /// Health from round 4 on fits a tenth more per round, rounded down each time: 146 becomes
    /// 160.6, so 160, and the next step starts from 160. Rounding just once at the end would give
    /// 161 for round 8.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 100)]
    [InlineData(2, 4, 100)]
    [InlineData(3, 6, 100)]
    [InlineData(4, 8, 110)]
    [InlineData(5, 10, 121)]
    [InlineData(6, 12, 133)]
    [InlineData(7, 14, 146)]
    [InlineData(8, 16, 160)]
    [InlineData(9, 18, 176)]
    [InlineData(10, 21, 193)]
    [InlineData(11, 23, 212)]
    [InlineData(12, 25, 233)]
    [InlineData(20, 42, 493)]
    public void The_round_table_holds(int round, int zombies, int health)
    {
        // Without spawn points nothing appears, and the rounds move on through Kills alone.
        var s = new Scene(points: 0);
        s.F.Step();
        Assert.Equal(3, s.C.RoundZombies);
        while (s.C.Round < round)
        {
            s.C.Kills = s.C.RoundZombies;   // the round's last kill
            // This step notices the last kill; the run after it outlasts the ten-second pause, so
            // the new count is set before the next pass of the loop.
            s.F.Step();
            s.F.Run(10.1f);
        }
        Assert.Equal(round, s.C.Round);
        Assert.Equal(zombies, s.C.RoundZombies);
        Assert.Equal(health, s.C.ZombieHealth);
    }

    [Fact]
    public void A_configured_second_round_uses_the_start_formula_then_the_later_one()
    {
        var s = new Scene(points: 0, configure: c => c.Round = 2);
        s.F.Step();
        // A start in round 2 gives 7 zombies, although reaching round 2 by play gives 4, as the
        // table above shows.
        Assert.Equal(7, s.C.RoundZombies);
        s.C.Kills = 7;
        s.F.Step();
        Assert.Equal("ROUND 3", s.C.RoundText!.Text);     // the label changes at once
        Assert.Equal(7, s.C.RoundZombies);               // the count waits for the pause
        Assert.True(s.C.ChangingRound);
        s.F.Run(10.05f);
        // Round 3 is reached by play, so its count is the table's 6, one fewer than in the round
        // before.
        Assert.Equal(6, s.C.RoundZombies);
        Assert.False(s.C.ChangingRound);
        Assert.Equal(0, s.C.ZombiesSpawned);
    }

    [Fact]
    public void One_ready_point_spawns_no_faster_than_its_own_three_seconds_and_the_first_spawn_waits_a_second()
    {
        var s = new Scene(points: 1);
        s.F.Run(0.95f);
        Assert.Equal(0, s.Spawned);
        var times = new List<float>();
        // Three spawns take at most 1.1 + 2 × 4.1 = 9.3 s, so twelve seconds leave time for a
        // fourth to show itself if the round's count did not hold.
        for (int i = 0; i < 60 * 12; i++)
        {
            int before = s.Spawned;
            s.F.Step();
            if (s.Spawned > before) times.Add(s.F.Rt.Clock.Time);
        }
        Assert.Equal(3, times.Count);                     // the round's count
        Assert.Equal(3, s.C.ZombiesAlive);
        Assert.InRange(times[0], 0.95f, 1.1f);
        // then each 3 s of readiness, rounded up to the next pass
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 3f, 4.1f);
    }

    [Fact]
    public void Several_points_spawn_one_a_second_in_hierarchy_order()
    {
        var s = new Scene(points: 3, ready: true, configure: c => c.Round = 4);
        s.F.Step();
        var times = new List<float>();
        int last = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            s.F.Step();
            if (s.Spawned != last) { times.Add(s.F.Rt.Clock.Time); last = s.Spawned; }
        }
        Assert.True(times.Count >= 5);
        // The hundredth of a second below 1 allows for float rounding in the clock.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.99f, $"spawns {i - 1} and {i} at {times[i - 1]} and {times[i]}");
        var first3 = s.F.Rt.FindAll<Enemy>().Take(3).Select(e => e.Object.Position.X).ToArray();
        // X positions 0, 3 and 6 belong to the first, second and third point.
        Assert.Equal(new[] { 0f, 3f, 6f }, first3);
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(25, false)]
    public void A_point_is_used_while_24_are_alive_but_not_25(int alive, bool spawns)
    {
        var s = new Scene(points: 1, ready: true);
        // The counter is set by hand with no enemies behind it, so Spawned below counts new ones
        // alone.
        s.C.ZombiesAlive = alive;
        // Long enough for the first spawn, which comes after about a second, and too short for
        // another.
        s.F.Run(1.1f);
        Assert.Equal(spawns ? 1 : 0, s.Spawned);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_point_that_is_not_both_ready_and_enabled_is_passed_over(bool active, bool ready)
    {
        var s = new Scene(points: 1, active: active);
        s.Points[0].Spawn = ready;
        // A time far beyond the test, so the point cannot become ready by itself.
        if (!ready) s.Points[0].nextSpawn = 1e9f;
        s.F.Step();
        if (!ready) s.Points[0].nextSpawn = 1e9f;   // overwritten on start; hold it back again
        s.F.Run(5f);
        Assert.Equal(0, s.Spawned);
        if (!active)
        {
            // Activating supplies the one condition that was missing; the spawn that follows shows
            // that the point was held back by nothing else.
            s.Points[0].Activate();
            s.F.Run(1.1f);
            Assert.Equal(1, s.Spawned);
        }
    }

    [Fact]
    public void Spawns_stop_at_the_rounds_count_and_go_on_after_the_pause()
    {
        var s = new Scene(points: 3, ready: true);
        // Three spawns need about three seconds, so the rest of the twenty would show any beyond
        // the round's count.
        s.F.Run(20f);
        Assert.Equal(3, s.Spawned);
        s.Kill(3);
        // Ends halfway through the pause, when the round number has already changed but the count
        // has not.
        s.F.Run(5f);
        Assert.Equal(2, s.C.Round);
        Assert.Equal(0, s.Spawned);        // the pause holds the old count: nothing new yet
        // Fifteen seconds after the kills the pause is over, and the new round may spawn.
        s.F.Run(10f);
        Assert.True(s.Spawned > 0);
        Assert.Equal(3, s.C.totalKills);
    }

    [Fact]
    public void The_groans_play_at_start_every_four_seconds_and_not_in_the_pause()
    {
        var s = new Scene(points: 0);
        s.F.Step();
        // Summed over the three names, because the test does not care which of them was played.
        int Groans() => Names.Sum(n => s.F.Rt.Audio.PlayCount(n));
        Assert.Equal(1, Groans());
        // Covers the groans at 4 and 8 seconds, which with the one at the start make 3.
        s.F.Run(8.05f);
        Assert.Equal(3, Groans());
        s.C.Kills = s.C.RoundZombies;
        s.F.Step();
        // Longer than two intervals of four seconds, so groans that went on during the pause would
        // be counted here.
        s.F.Run(9.5f);
        Assert.Equal(3, Groans());
        // Brings the time since the round's end to 14 seconds, about four past the pause, in which
        // one groan is due.
        s.F.Run(4.5f);
        Assert.Equal(4, Groans());
        Assert.Equal(Array.Empty<string>(), s.F.Rt.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_labels_show_ammunition_money_and_the_floating_amount()
    {
        var f = new Fixture();
        var moneyLabel = new SceneObject("Money");
        var money = moneyLabel.Add<Label>();
        var ammo = new SceneObject("Ammo").Add<Label>();
        var player = new SceneObject("Player", "Player").Add<Player>(p => p.money = 500);
        f.Rt.Add(player.Object);
        f.Rt.Add(moneyLabel);
        f.Rt.Add(ammo.Object);
        var floating = new Template("MoneyText", o => o.Add<WorldText>());
        var c = f.Rt.Add(new SceneObject("Controller", "Controller")).Add<Controller>(x =>
        {
            x.Money = money; x.AmmoText = ammo; x.player = player; x.moneyFloatingText = floating;
        });
        f.Step();
        Assert.Equal("$500", money.Text);
        c.UpdateAmmo(8, 40, "Pistol");
        Assert.Equal("Pistol  8 / 40", ammo.Text);
        // UpdateMoney shows amounts and does not change the player's money, so the test sets the
        // new sum first: 500 - 950 + 1000 = 550.
        player.money = 500 - 950 + 1000;
        c.UpdateMoney(-950);
        Assert.Equal("$550", money.Text);
        var shown = moneyLabel.Children.Select(ch => ch.Get<WorldText>()!.Text).ToList();
        // The floating text becomes a child of the money label and shows the amount passed in, not
        // the new sum.
        Assert.Equal(new[] { "-950" }, shown);
        c.UpdateMoney(10);
        // A gain is shown without a plus sign, and the newest text is the last child.
        Assert.Equal("10", moneyLabel.Children.Last().Get<WorldText>()!.Text);
    }

    [Fact]
    public void The_games_own_money_text_shows_the_amount_it_floats()
    {
        var f = new Fixture();
        var moneyLabel = new SceneObject("Money");
        var money = moneyLabel.Add<Label>();
        var player = new SceneObject("Player", "Player").Add<Player>(p => p.money = 500);
        f.Rt.Add(player.Object);
        f.Rt.Add(moneyLabel);
        // Uses the template from the game's own assets, where the test above makes a bare one, so
        // the text component has to be found inside the real object.
        var templates = new Holdout.Content.Templates(Holdout.Content.GameAssets.Get());
        var c = f.Rt.Add(new SceneObject("Controller", "Controller")).Add<Controller>(x =>
        {
            x.Money = money; x.player = player; x.moneyFloatingText = templates.MoneyText;
        });
        f.Step();
        c.UpdateMoney(-750);
        var text = Assert.Single(moneyLabel.Children).GetInChildren<WorldText>()!;
        Assert.Equal("-750", text.Text);
        f.AssertNoErrors();
    }
}
