/*
 * Checks the player's health, death, movement and money through the small scene that PlayerScene
 * builds. A test sets starting values through the constructor's callback, acts by calling the
 * player or moving a joystick, then steps frames and reads the result. Two clocks matter: Run is
 * used while game time flows, and RunReal while the time scale may be 0, as during the
 * advertisement offer and after game over. Healing, endings and cooldowns are timed, so checks are
 * placed closely around the moment of change.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Players;

public class DamageAndHealthTests
{
    [Theory]
    [InlineData(50f, 10f, false, 40f)]
    [InlineData(7f, 10f, false, 0f)]      // never below 0
    [InlineData(10f, 10f, false, 0f)]
    [InlineData(50f, 10f, true, 45f)]     // Strength halves a zombie hit
    [InlineData(50f, 5f, true, 47.5f)]    // and a laser hit
    public void A_hit_takes_its_damage_and_clamps_at_zero(float start, float damage, bool strength, float left)
    {
        var s = new PlayerScene(start, p => p.jugger = strength);
        s.P.TakeDamage(damage);
        Assert.Equal(left, s.P.health);
        Assert.Equal(1, s.Played("Hurt"));
        Assert.True(s.P.animPlayer!.IsTriggerSet("Hurt"));
        // Reaching exactly 0 is a death: the one advertisement revive is offered.
        Assert.Equal(left == 0f, !s.P.adAvailable);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(60f, 100f, 100f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(99.5f, 1f, 100f)]
    public void Healing_never_goes_above_100(float start, float gained, float after)
    {
        var s = new PlayerScene(start);
        // For the last row, 99.5 + 1 = 100.5 is cut to 100.
        s.P.GainHealth(gained);
        Assert.Equal(after, s.P.health);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_player_who_starts_hurt_does_not_heal_before_the_first_hit()
    {
        var s = new PlayerScene(60f);
        s.F.Run(8f);
        Assert.Equal(60f, s.P.health);
        // The flag is true here although health stands still at 60, so it must not be read as a
        // sign that health is climbing at this moment.
        Assert.True(s.P.restoringHealth);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void After_a_hit_nothing_heals_for_five_seconds_then_it_climbs_one_a_tenth_to_exactly_100()
    {
        var s = new PlayerScene(100f);
        s.P.TakeDamage(30f);
        Assert.False(s.P.restoringHealth);
        s.F.Run(4.95f);
        Assert.Equal(70f, s.P.health);

        // Six seconds after the hit, healing has had about one second, or ten points: 70 becomes
        // roughly 80. The range reaches lower because single points may land a little late.
        s.F.Run(1.05f);                    // about a second of healing
        Assert.InRange(s.P.health, 75f, 81f);
        s.F.Run(6f);
        Assert.Equal(100f, s.P.health);
        Assert.True(s.P.restoringHealth);
        // One more second at the top shows that the climb stops at 100 and does not overshoot.
        s.F.Run(1f);
        Assert.Equal(100f, s.P.health);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_hit_during_healing_pauses_it_five_seconds_and_it_never_runs_at_double_speed()
    {
        var s = new PlayerScene(100f);
        s.P.TakeDamage(60f);
        // From 40, three seconds at ten points a second give about 70.
        s.F.Run(5.1f + 3f);                // three seconds into healing
        float before = s.P.health;
        Assert.InRange(before, 60f, 72f);

        s.P.TakeDamage(10f);
        float hit = s.P.health;
        // The chain that was already healing must add nothing in these 4.9 s, so health has to
        // equal the value read right after the hit.
        s.F.Run(4.9f);
        Assert.Equal(hit, s.P.health);

        s.F.Run(0.3f);                     // the alarm has passed
        float from = s.P.health;
        // Two seconds of one chain give about 20 points. If the old chain had survived beside the
        // new one, the gain would be near 40 and break the upper limit of 21.
        s.F.Run(2f);
        float gained = s.P.health - from;
        Assert.InRange(gained, 15f, 21f);  // one chain: at most one point per tenth of a second
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Healing_starts_on_the_first_frame_past_the_five_seconds_not_on_the_one_that_reaches_them()
    {
        var s = new PlayerScene(100f);
        float hitAt = s.F.Rt.Clock.Time;
        s.P.TakeDamage(10f);
        // Quarter-second frames from the scene's first frame add up to the bit: the twentieth lands on the alarm.
        s.F.Step(20, 0.25f);
        // Exact equality matters here: it proves that the clock stands on the alarm itself, so the
        // unchanged 90 below shows that healing needs a time strictly greater than the alarm.
        Assert.Equal(hitAt + 5f, s.F.Rt.Clock.Time);
        Assert.Equal(90f, s.P.health);
        // A frame of 1/64 s is far shorter than a tenth, so the step to 91 shows that the first
        // point comes as soon as the alarm is passed, with no extra wait.
        s.F.Step(1, 1f / 64f);
        Assert.Equal(91f, s.P.health);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_second_hit_before_healing_starts_moves_the_alarm_and_starts_only_one_chain()
    {
        var s = new PlayerScene(100f);
        s.P.TakeDamage(10f);
        s.F.Run(4f);
        s.P.TakeDamage(10f);
        // The hits fall at 0 and 4 s, so the first alarm would ring at 5 and the second at 9. At
        // 8.9 s health is still 80, which shows that the earlier alarm no longer counts.
        s.F.Run(4.9f);
        Assert.Equal(80f, s.P.health);
        s.F.Run(0.2f);
        float from = s.P.health;
        s.F.Run(1f);
        // One chain gives about 10 points in a second; two would give about 20.
        Assert.InRange(s.P.health - from, 7f, 11f);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, 95f)]
    [InlineData(true, 97.5f)]
    public void Standing_in_a_laser_costs_five_once_per_contact(bool strength, float afterOne)
    {
        var s = new PlayerScene(100f, p => p.jugger = strength);
        var laser = s.F.Add("Laser", new Vector3(0, 0, 0), o =>
        {
            o.Tag = "LaserTrap";
            o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(3, 3); });
        });
        // The player stands at the centre of the laser for two seconds, yet pays for entering it
        // and not for the time inside.
        s.F.Run(2f);
        Assert.Equal(afterOne, s.P.health);

        laser.SetActive(false);
        // These frames let the physics see the contact end, so that switching the laser on again
        // counts as a new one.
        s.F.Step(3);
        laser.SetActive(true);
        s.F.Run(0.5f);
        // Two contacts cost twice the first loss, for example 100 - 2 * 5 = 90. The whole test
        // lasts under the five seconds before healing, so no regained point blurs the sum.
        Assert.Equal(100f - 2 * (100f - afterOne), s.P.health);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Another_trigger_does_not_hurt()
    {
        var s = new PlayerScene(100f);
        // Same shape and place as the laser but without the LaserTrap tag, so it is the tag that
        // decides and not the overlap.
        s.F.Add("Zone", new Vector3(0, 0, 0), o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(3, 3); }));
        s.F.Run(1f);
        Assert.Equal(100f, s.P.health);
        s.F.AssertNoErrors();
    }
}

public class DeathTests
{
    [Fact]
    public void With_the_revive_perk_the_player_comes_back_at_once_and_loses_strength_a_second_later()
    {
        var s = new PlayerScene(10f, p => { p.quickRevive = true; p.jugger = true; });
        // Strength is still on and halves the 20 to 10, which is just enough to bring 10 health to
        // 0.
        s.P.TakeDamage(20f);

        // No frame has been stepped since the hit, so the revive must happen inside TakeDamage
        // itself.
        Assert.Equal(100f, s.P.health);
        Assert.False(s.P.quickRevive);
        Assert.Equal(1, s.Under("FireCircle"));
        Assert.True(s.P.adAvailable);       // the advertisement offer is kept for later
        Assert.Equal(1f, s.F.Rt.Clock.TimeScale);

        // The checks now follow the clock from the hit: the blast is gone by 0.55 s, nothing more
        // has happened at 0.9 s, and at 1.05 s the angel appears, the sound plays and Strength is
        // lost.
        s.F.Run(0.55f);
        Assert.Equal(0, s.Under("FireCircle"));
        s.F.Run(0.35f);
        Assert.Equal(0, s.Played("Hallelujah"));
        Assert.True(s.P.jugger);

        s.F.Run(0.15f);
        Assert.Equal(1, s.Played("Hallelujah"));
        Assert.False(s.P.jugger);
        Assert.Equal(1, s.Under("Angel"));
        // Children of Perks are in the order AngelRevive, Strength, XtraGun, so the icons at 0 and
        // 1 go dark while the extra gun at 2 stays lit. The code depends on this order.
        Assert.False(s.Perks.GetChild(0).ActiveSelf);
        Assert.False(s.Perks.GetChild(1).ActiveSelf);
        Assert.True(s.Perks.GetChild(2).ActiveSelf);

        // At 2.1 s the angel, which arrived about a second after the hit, has gone again.
        s.F.Run(1.05f);
        Assert.Equal(0, s.Under("Angel"));
        Assert.Equal(0, s.Played("Die"));
        Assert.False(s.GameOver.ActiveSelf);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_revive_blast_moves_with_the_player()
    {
        var s = new PlayerScene(10f, p => p.quickRevive = true);
        s.P.TakeDamage(10f);
        // Single fails on two blasts as well as on none. Being a child of the player is what makes
        // the blast follow the movement.
        var blast = s.PlayerObj.Children.Single(c => c.Tag == "FireCircle");
        Assert.Same(s.PlayerObj, blast.Parent);
        Assert.Equal(s.PlayerObj.Position, blast.Position);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_first_death_without_the_perk_offers_the_advertisement_and_ends_after_five_real_seconds()
    {
        var s = new PlayerScene(10f);
        s.P.TakeDamage(10f);

        Assert.False(s.P.adAvailable);
        Assert.Equal(0f, s.F.Rt.Clock.TimeScale);
        Assert.True(s.AdPanel.ActiveSelf);
        Assert.False(s.ButtonPanel.ActiveSelf);
        Assert.Equal(0, s.Played("Die"));

        // Game time is frozen, so the countdown has to run on real time; a wait measured on the
        // game clock would never end. The checks lie at 4.9 and 5.1 real seconds.
        s.RunReal(4.9f);
        Assert.False(s.GameOver.ActiveSelf);
        s.RunReal(0.2f);
        Assert.True(s.GameOver.ActiveSelf);
        Assert.False(s.AdPanel.ActiveSelf);
        Assert.Equal(1, s.Played("GameOverMusic"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_watched_advertisement_revives_and_the_offer_runs_out_without_ending_the_game()
    {
        var s = new PlayerScene(10f, p => p.jugger = true);
        s.P.TakeDamage(20f);
        s.RunReal(2f);

        // What a finished rewarded video does.
        s.P.QuickRevive();
        // The clock has to run again for the rest of the revive, as the sound and the loss of
        // Strength come after a delay.
        s.F.Rt.Clock.TimeScale = 1f;
        s.P.adWorked = true;
        Assert.Equal(100f, s.P.health);

        // Together with the two seconds before, this makes 5.5 real seconds, past the end of the
        // offer, so a countdown that ignored the finished advertisement would have ended the game
        // by now.
        s.RunReal(3.5f);
        Assert.False(s.GameOver.ActiveSelf);
        Assert.Equal(1f, s.F.Rt.Clock.TimeScale);
        Assert.Equal(1, s.Played("Hallelujah"));
        Assert.False(s.P.jugger);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_later_death_without_the_perk_plays_die_and_ends_the_game_a_second_later()
    {
        // Starts with the offer already used, which makes this a final death.
        var s = new PlayerScene(10f, p => p.adAvailable = false);
        s.Move.Set(1f, 0f);
        s.P.TakeDamage(10f);
        Assert.Equal(1, s.Played("Die"));
        Assert.Equal(1f, s.F.Rt.Clock.TimeScale);
        Assert.False(s.AdPanel.ActiveSelf);

        // The player still moves, turns and fires in that second.
        float x = s.PlayerObj.Position.X;
        s.Aim.Set(0f, 1f);
        // At 0.9 s the game must still be running; the next run reaches 1.05 s, just past the
        // one-second delay.
        s.F.Run(0.9f);
        Assert.True(s.PlayerObj.Position.X > x + 0.5f);
        Assert.Equal(90f, s.PlayerObj.Rotation.Z, 3);
        Assert.NotEmpty(s.Shots);
        Assert.False(s.GameOver.ActiveSelf);

        s.F.Run(0.15f);
        Assert.True(s.GameOver.ActiveSelf);
        Assert.Equal(0f, s.F.Rt.Clock.TimeScale);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_hit_while_dead_runs_the_death_again_but_the_game_ends_once()
    {
        var s = new PlayerScene(10f, p => p.adAvailable = false);
        s.P.TakeDamage(10f);
        s.F.Run(0.5f);
        s.P.TakeDamage(10f);
        Assert.Equal(0f, s.P.health);
        Assert.Equal(2, s.Played("Hurt"));
        Assert.Equal(2, s.Played("Die"));

        // Real time is used because the game clock stops at game over. The span is long enough for
        // the endings of both deaths, due 1 s after each hit, and still the music may start once
        // only.
        s.RunReal(3f);
        Assert.True(s.GameOver.ActiveSelf);
        Assert.Equal(1, s.Played("GameOverMusic"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_finished_advertisement_that_arrives_after_game_over_does_not_revive()
    {
        var s = new PlayerScene(10f);
        s.P.TakeDamage(10f);
        // The offer has run out unanswered and the game has ended, so the call below arrives too
        // late and must leave health at 0 with no blast.
        s.RunReal(5.2f);
        Assert.True(s.GameOver.ActiveSelf);

        s.P.QuickRevive();
        Assert.Equal(0f, s.P.health);
        Assert.Equal(0, s.Under("FireCircle"));
        s.F.AssertNoErrors();
    }
}

public class MovementTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(0.5f, 0.5f, 45f)]
    [InlineData(-0.3f, -0.3f, -135f)]
    public void The_player_faces_the_right_stick(float h, float v, float degrees)
    {
        var s = new PlayerScene();
        s.Aim.Set(h, v);
        s.F.Step();
        // The angle is counted anticlockwise from the right, in degrees, with left as 180 and down
        // as -90. The direction alone counts: (0.5, 0.5) is not a full push but still gives 45.
        Assert.Equal(degrees, s.PlayerObj.Rotation.Z, 3);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Releasing_the_right_stick_keeps_the_aim_and_the_left_stick_never_turns()
    {
        var s = new PlayerScene();
        s.Aim.Set(0f, 1f);
        s.F.Step();
        // A released stick has no direction, and treating it as one would turn the player back to
        // 0. Moving right also points to 0, so an angle still at 90 rules out both mistakes.
        s.Aim.Release();
        s.Move.Set(1f, 0f);
        s.F.Run(1f);
        Assert.Equal(90f, s.PlayerObj.Rotation.Z, 3);
        Assert.True(s.PlayerObj.Position.X > 1f);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.6f, 0.8f)]
    public void The_left_stick_pushes_the_player_its_way_and_the_legs_get_the_speed(float h, float v)
    {
        var s = new PlayerScene();
        s.Move.Set(h, v);
        s.F.Run(1f);
        // The player starts at the origin, so the position is also the distance covered.
        var moved = new Vector2(s.PlayerObj.Position.X, s.PlayerObj.Position.Y);
        Assert.True(moved.Length() > 1f);
        // The stick values have length 1, which makes this product the cosine of the angle between
        // push and path; above 0.99 means within about 8 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(h, v)) > 0.99f);
        float speed = s.P.rb!.Velocity.Length();
        Assert.True(speed > 1f);
        Assert.Equal(speed, s.Legs.GetFloat("Speed"), 3);

        s.Move.Release();
        // With the stick released, the body's drag brings the speed down, and the legs must follow
        // it to near 0.
        s.F.Run(2f);
        Assert.True(s.Legs.GetFloat("Speed") < 0.1f);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Holding_the_stick_while_the_game_is_frozen_does_not_fling_the_player_on_resume()
    {
        var s = new PlayerScene();
        s.Move.Set(1f, 0f);
        s.F.Run(1f);
        float cruising = s.P.rb!.Velocity.Length();

        s.F.Rt.Clock.TimeScale = 0f;
        // Three hundred frames pass with the stick held and game time still. If the push of each
        // frame were stored up, it would be let loose in the two frames after the clock resumes.
        s.F.Step(300);
        s.F.Rt.Clock.TimeScale = 1f;
        s.F.Step(2);
        Assert.True(s.P.rb.Velocity.Length() < cruising * 1.5f, $"{s.P.rb.Velocity.Length()} after {cruising}");
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Jumping_animates_and_plays_its_sound()
    {
        var s = new PlayerScene();
        s.P.Jump();
        Assert.True(s.P.animPlayer!.IsTriggerSet("Jump"));
        Assert.Equal(1, s.Played("Jump"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_repair_cooldown_ends_once_the_clock_passes_it()
    {
        var s = new PlayerScene();
        s.P.canRepair = false;
        // nextRepair is a point on the game clock and not a length of time, hence the sum.
        s.P.nextRepair = s.F.Rt.Clock.Time + 1f;
        s.F.Run(0.9f);
        Assert.False(s.P.canRepair);
        s.F.Run(0.2f);
        Assert.True(s.P.canRepair);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_repair_cooldown_that_ends_on_a_frame_lasts_through_that_frame()
    {
        var s = new PlayerScene();
        // Right after the scene's first frame the next frame's clock is known to the bit.
        s.P.canRepair = false;
        s.P.nextRepair = s.F.Rt.Clock.Time + Fixture.Frame;
        s.F.Step();
        // With the clock exactly equal to nextRepair the player still cannot repair; the flag
        // turns on in the next frame, when the clock is greater.
        Assert.Equal(s.P.nextRepair, s.F.Rt.Clock.Time);
        Assert.False(s.P.canRepair);
        s.F.Step();
        Assert.True(s.P.canRepair);
        s.F.AssertNoErrors();
    }
}

public class MoneyTests
{
    [Theory]
    [InlineData(1000, 950, true, 50, 0)]     // the weapon box plays its own sound
    [InlineData(500, 500, true, 0, 1)]
    [InlineData(500, 501, false, 500, 0)]
    [InlineData(500, 0, true, 500, 1)]
    public void Spending_takes_the_money_only_when_there_is_enough(int money, int price, bool taken, int left, int caChing)
    {
        var s = new PlayerScene(player: p => p.money = money);
        string shownBefore = s.Money.Text;
        Assert.Equal(taken, s.P.SpendMoney(price));
        Assert.Equal(left, s.P.money);
        // A successful purchase rings once, even at price 0, except at 950, where the player stays
        // silent. A refused one makes no sound and leaves the label as it was.
        Assert.Equal(caChing, s.Played("CaChing"));
        // The label is refreshed after the money changed, so it shows the new amount.
        Assert.Equal(taken ? "$" + left : shownBefore, s.Money.Text);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(90, 590)]
    [InlineData(0, 500)]
    [InlineData(400, 900)]
    public void Earning_adds_and_refreshes_the_label(int amount, int after)
    {
        var s = new PlayerScene();
        // The label is emptied first so that earning 0 also proves a refresh: it must read $500
        // again. The expected totals rest on the scene's starting money of 500.
        s.Money.Text = "";
        s.P.EarnMoney(amount);
        Assert.Equal(after, s.P.money);
        Assert.Equal("$" + after, s.Money.Text);
        Assert.Equal(0, s.Played("CaChing"));
        s.F.AssertNoErrors();
    }
}
