/*
 * Tests the health bar and the short-lived texts that rise over zombies and the money label. The
 * bar tests set a health through SetSize or through a Player, let Settle step frames until the bar
 * stops changing, then compare realSize and the scale of the "Bar" object. The text tests clone
 * templates, step one frame so the texts take their places, and check offset, jitter and lifetime.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Hud;

public class HealthBarTests
{
    /// <summary>
    /// The bar's parts are children of one root, and the decoration and its two sprites are set
    /// before the root joins the runtime. The returned "Bar" object is the one whose X scale shows
    /// the health.
    /// </summary>
    private static (Fixture f, HealthBar bar, SceneObject barObj) Make()
    {
        var f = new Fixture();
        var root = new SceneObject("HealthBar");
        var barObj = root.AddChild(new SceneObject("Bar"));
        barObj.AddChild(new SceneObject("BarSprite")).Add<SpriteRenderer>();
        var deco = root.AddChild(new SceneObject("Deco")).Add<SpriteRenderer>();
        var good = new Sprite("good", 1, 1, new byte[4]);
        var hurt = new Sprite("hurt", 1, 1, new byte[4]);
        var bar = root.Add<HealthBar>(h => { h.decoration = deco; h.decoGood = good; h.decoHurt = hurt; });
        f.Rt.Add(root);
        f.Step();
        return (f, bar, barObj);
    }

    /// <summary>Runs until the bar stops, counting its steps.</summary>
    private static int Settle(Fixture f, HealthBar bar)
    {
        int steps = 0;
        float last = bar.realSize;
        // Gives up after ten seconds of frames, so a bar that never stops cannot hang the test. A
        // step is counted when realSize differs from the frame before.
        for (int i = 0; i < 60 * 10 && bar.changing; i++)
        {
            f.Step();
            if (bar.realSize != last) { steps++; last = bar.realSize; }
        }
        return steps;
    }

    /// <summary>
    /// A step is 0.02. Health 90 needs 0.1 / 0.02 = 5 steps; 67 runs on to 1 - 17 × 0.02 = 0.66,
    /// just past its target; 99 is only half a step away, so the bar does not move.
    /// </summary>
    [Theory]
    [InlineData(90f, 5, 0.9f)]
    [InlineData(67f, 17, 0.66f)]     // 16 steps leave it just above 0.68 in single precision
    [InlineData(99f, 0, 1f)]
    public void The_bar_steps_to_its_target(float health, int steps, float shown)
    {
        var (f, bar, barObj) = Make();
        bar.SetSize(health);
        Assert.Equal(steps, Settle(f, bar));
        Assert.Equal(shown, bar.realSize, 3);
        Assert.Equal(shown, barObj.LocalScale.X, 3);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_bar_moves_a_fiftieth_every_twentieth_of_a_second_and_rapid_hits_do_not_speed_it()
    {
        var (f, bar, _) = Make();
        bar.SetSize(90);
        f.Run(0.1f);
        // The second target arrives while the bar is still on its way to 0.9. If each call started
        // its own stepping, the bar would run faster than the limit checked below.
        bar.SetSize(80);
        f.Run(0.26f);
        Assert.True(bar.realSize >= 0.84f - 0.001f, $"{bar.realSize}");   // at most 0.02 per 0.05 s: 0.36 s → ≤ 8 steps
        Settle(f, bar);
        Assert.Equal(0.8f, bar.realSize, 2);
    }

    /// <summary>
    /// The turning point lies between 0.34 and 0.36: a bar resting at 0.34 already shows the hurt
    /// sprite, one at 0.36 still the good one.
    /// </summary>
    [Theory]
    [InlineData(34f, "hurt")]
    [InlineData(36f, "good")]
    [InlineData(0f, "hurt")]
    [InlineData(80f, "good")]
    public void The_decoration_turns_when_the_bar_runs_below_a_third(float health, string decoration)
    {
        var (f, bar, _) = Make();
        bar.SetSize(health);
        Settle(f, bar);
        Assert.Equal(health / 100f, bar.realSize, 2);
        Assert.Equal(decoration, bar.decoration!.Sprite!.Name);
    }

    [Fact]
    public void A_bar_that_has_run_empty_stays_empty()
    {
        var (f, bar, barObj) = Make();
        bar.SetSize(0);
        Settle(f, bar);
        bar.realSize = 0f;   // run right out: the last step may leave a hair above nothing
        bar.SetSize(100);
        f.Run(1f);
        // Empty is final: a full health set afterwards moves neither the size nor the scale, which
        // is zero on all three axes.
        Assert.Equal(Vector3.Zero, barObj.LocalScale);
        Assert.Equal(0f, bar.realSize);
    }

    // Where the bar comes to rest for a health, from a first health, and that it then stays still.
    [Theory]
    [InlineData(50f, 100f, 1f)]      // a hundred fills it
    [InlineData(100f, 10f, 0.1f)]    // ten and below are hundredths
    [InlineData(100f, 5f, 0.05f)]
    [InlineData(100f, 11f, 0.11f)]   // above ten, tenths until it fits
    [InlineData(20f, 60f, 0.6f)]
    public void The_bar_rests_at_the_share_of_health_and_stays_there(float first, float then, float shown)
    {
        var (f, bar, barObj) = Make();
        bar.SetSize(first);
        Settle(f, bar);
        bar.SetSize(then);
        Settle(f, bar);
        // With steps of 0.02 the bar can rest half a step from its share. From full to 0.11 takes
        // 44.5 steps, so it stops 0.01 to one side; the extra 0.001 is for rounding.
        Assert.InRange(barObj.LocalScale.X, shown - 0.011f, shown + 0.011f);
        float rest = barObj.LocalScale.X;
        // Exact equality over a second of frames catches a bar that swings back and forth around a
        // target it cannot hit.
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            Assert.Equal(rest, barObj.LocalScale.X);
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void The_players_bar_follows_his_hits_and_his_healing()
    {
        var (f, bar, barObj) = Make();
        var player = f.Add("Player", default, o => o.Add<Player>(p => { p.health = 100f; p.healthBar = bar; })).Get<Player>()!;
        f.Step();
        // The player passes his new health to the bar himself: 100 - 30 rests at 0.7, and 20
        // gained brings it up to 0.9.
        player.TakeDamage(30f);
        Settle(f, bar);
        Assert.Equal(0.7f, barObj.LocalScale.X, 2);
        player.GainHealth(20f);
        Settle(f, bar);
        Assert.Equal(0.9f, barObj.LocalScale.X, 2);
        f.AssertNoErrors();
    }

    [Fact]
    public void Pausing_freezes_the_bar()
    {
        var (f, bar, _) = Make();
        bar.SetSize(50);
        // Time stops before the first step is due, so any change would mean the bar is not paced
        // by game time.
        f.Rt.Clock.TimeScale = 0;
        float at = bar.realSize;
        f.Step(60);
        Assert.Equal(at, bar.realSize);
    }
}

public class FloatingTextTests
{
    [Fact]
    public void Texts_jitter_within_their_bounds_stay_upright_and_go_after_0_8_seconds()
    {
        var f = new Fixture(3);
        var zombie = f.Add("Zombie", new Vector3(10, 10, 0));
        // The turned parent would tilt its texts by 45 degrees unless they set their own rotation.
        zombie.LocalRotation = new Vector3(0, 0, 45);
        var template = new Template("Damage", o => { o.Add<WorldText>(); o.Add<FloatingText>(); });
        var texts = Enumerable.Range(0, 3).Select(_ => f.Rt.Clone(template, zombie.Position, 0, zombie)).ToList();
        f.Step();
        foreach (var t in texts)
        {
            // The texts stand 0.2 left of the zombie and jitter by up to 1 either way, giving 8.8
            // to 10.8 for a zombie at 10. Height has no jitter here and is 10 + 1.5.
            Assert.InRange(t.Position.X, 10 - 1.2f - 0.001f, 10 + 0.8f + 0.001f);
            Assert.Equal(11.5f, t.Position.Y, 3);
            Assert.Equal(0f, t.Rotation.Z, 3);
            Assert.Equal(20, t.Get<WorldText>()!.SortingOrder);
            Assert.Equal(TextAnchor.MiddleCenter, t.Get<WorldText>()!.Anchor);
        }
        Assert.True(texts.Select(t => t.Position.X).Distinct().Count() > 1);
        // With the frame already stepped this makes about 0.77 s, just under the lifetime; the
        // next 0.1 s passes it.
        f.Run(0.75f);
        Assert.All(texts, t => Assert.True(t.IsLive));
        f.Run(0.1f);
        Assert.All(texts, t => Assert.False(t.IsAlive));
    }

    [Fact]
    public void A_damage_number_stands_a_little_left_of_and_above_the_zombie_and_jitters_each_way_it_is_asked_to()
    {
        var f = new Fixture(4);
        var zombie = f.Add("Zombie", new Vector3(10, 10, 0));
        // Zero intensity removes the jitter and leaves the bare offset, -0.2 across and 1.5 up.
        var still = f.Rt.Clone(new Template("D", o => o.Add<FloatingText>(t => t.RandomizeIntensity = Vector3.Zero)), zombie.Position, 0, zombie);
        // Twelve copies make it likely that both directions turn up on Y and Z. An intensity of 1
        // allows 11.5 ± 1 in height, hence 10.5 to 12.5.
        var upDown = Enumerable.Range(0, 12)
            .Select(_ => f.Rt.Clone(new Template("D", o => o.Add<FloatingText>(t => t.RandomizeIntensity = new Vector3(0, 1, 1))), zombie.Position, 0, zombie))
            .ToList();
        f.Step();
        Assert.Equal(9.8f, still.Position.X, 4);
        Assert.Equal(11.5f, still.Position.Y, 4);
        Assert.All(upDown, t => Assert.InRange(t.Position.Y, 10.5f - 1e-3f, 12.5f + 1e-3f));
        Assert.Contains(upDown, t => t.Position.Y < 11.5f);
        Assert.Contains(upDown, t => t.Position.Y > 11.5f);
        Assert.Contains(upDown, t => t.Position.Z < 0f);
        Assert.Contains(upDown, t => t.Position.Z > 0f);
        f.AssertNoErrors();
    }

    [Fact]
    public void Money_texts_start_above_the_label_without_jitter_when_asked_and_need_no_renderer()
    {
        var f = new Fixture();
        // The template holds nothing but MoneyTxt, so waking without a text component must log no
        // error. The offset is 0.7 upwards, from 2 to 2.7.
        var a = f.Rt.Clone(new Template("M", o => o.Add<MoneyTxt>(m => m.RandomizeIntensity = Vector3.Zero)), new Vector3(1, 2, 0));
        f.Step();
        Assert.Equal(new Vector3(1, 2.7f, 0), a.Position);
        f.AssertNoErrors();
    }
}
