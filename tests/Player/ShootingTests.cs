/*
 * Drives the player's shooting code through a small scene and checks when shots leave, how reloads
 * move rounds from the reserve to the magazine, and how the change button picks a weapon slot.
 * Each test builds its own PlayerScene, acts through the aim or by calling CallReload and
 * GetWeaponChangeInput, lets game time pass with Step or Run, then reads the slot arrays, recorded
 * shots, sounds or text. The weapons callback runs before the start fills the magazines, so a test
 * that needs a part-filled magazine writes chamber after the scene is built.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Players;

public class FiringTests
{
    [Fact]
    public void A_tenth_of_a_second_weapon_fires_at_most_once_per_interval_and_stops_on_release()
    {
        // With an empty reserve and 100 rounds loaded, a second of fire at 0.1 s cannot empty the
        // magazine, so no reload breaks the rhythm.
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 1, "Rifle", 2, ammo: 0, cap: 100, rate: 0.1f, reload: 1f));
        s.Aim.Set(1f, 0f);
        s.F.Run(1f);
        // One second holds ten intervals, but a shot can leave only on a frame, so gaps are
        // rounded up and the count may fall a little short of ten.
        Assert.InRange(s.Shots.Count, 8, 10);
        for (int i = 1; i < s.Shots.Count; i++)
            Assert.True(s.Shots[i].time - s.Shots[i - 1].time >= 0.1f - 1e-4f, $"shot {i} after {s.Shots[i].time - s.Shots[i - 1].time}");
        Assert.Equal(100 - s.Shots.Count, s.S.chamber[1]);

        s.Aim.Release();
        int fired = s.Shots.Count;
        s.F.Run(0.5f);
        Assert.Equal(fired, s.Shots.Count);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_shot_waits_for_the_clock_to_pass_the_interval_not_only_to_reach_it()
    {
        var s = new PlayerScene();
        // Right after the scene's first frame the next frame's clock is known to the bit: the interval ends on it.
        s.S.nextFire = s.F.Rt.Clock.Time + Fixture.Frame;
        s.Aim.Set(1f, 0f);
        s.F.Step();
        // Exact equality is the premise of the test: were the clock one bit past nextFire, a shot
        // would already be due.
        Assert.Equal(s.S.nextFire, s.F.Rt.Clock.Time);
        Assert.Empty(s.Shots);
        s.F.Step();
        Assert.Single(s.Shots);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void An_interval_shorter_than_a_frame_fires_once_per_frame()
    {
        // With a rate of 0 the next shot is due at the very time of the last one. The clock must
        // pass that time, so the following frame is the earliest that can fire.
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 1, "Hose", 2, ammo: 0, cap: 100, rate: 0f, reload: 1f));
        s.Aim.Set(0f, -1f);
        s.F.Step(30);
        Assert.Equal(30, s.Shots.Count);
        Assert.Equal(30, s.Shots.Select(x => x.time).Distinct().Count());
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_first_shot_leaves_on_the_first_aimed_frame_at_the_muzzle_at_the_top_of_the_scene_and_goes_after_five_seconds()
    {
        var s = new PlayerScene();
        // Two seconds without aim must neither fire nor delay the first shot, which has to leave
        // within the single step after Aim.Set.
        s.F.Run(2f);
        Assert.Empty(s.Shots);
        s.Aim.Set(0f, 1f);
        s.F.Step();
        var shot = Assert.Single(s.Shots).shot;
        Assert.Null(shot.Parent);
        Assert.Equal(s.FirePoint.Position.X, shot.Position.X, 4);
        Assert.Equal(s.FirePoint.Position.Y, shot.Position.Y, 4);
        Assert.Equal(90f, shot.Rotation.Z, 3);
        // The muzzle sits 0.6 units from the player along the aim, here straight up.
        Assert.True(Vector2.Distance(new Vector2(0f, 0.6f), shot.Position2D - s.PlayerObj.Position2D) < 1e-4f);

        s.Aim.Release();
        // The two runs bracket the five-second removal: still there after 4.9 s, gone after 5.1 s.
        s.F.Run(4.9f);
        Assert.True(shot.IsLive);
        s.F.Run(0.2f);
        Assert.False(shot.IsAlive);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_weapons_with_a_shooting_animation_set_the_trigger(bool shootAnim, bool triggered)
    {
        var s = new PlayerScene(weapons: w => w.shootAnim[1] = shootAnim);
        s.Aim.Set(1f, 0f);
        s.F.Step();
        Assert.Single(s.Shots);
        Assert.Equal(triggered, s.Arms.IsTriggerSet("Shoot"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_ammunition_text_follows_every_shot()
    {
        var s = new PlayerScene();
        Assert.Equal("Pistol  10 / 30", s.Ammo.Text);
        s.Aim.Set(1f, 0f);
        s.F.Step();
        Assert.Equal("Pistol  9 / 30", s.Ammo.Text);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_start_fills_every_magazine()
    {
        // Slots 1 and 2 are given 0 and 1 rounds beforehand, so 10 and 6 can only come from the
        // start filling them to capacity.
        var s = new PlayerScene(weapons: w =>
        {
            PlayerScene.SetSlot(w, 2, "Shotgun", 5, ammo: 20, cap: 6, rate: 0.5f, reload: 2f);
            w.chamber[1] = 0;
            w.chamber[2] = 1;
        });
        Assert.Equal(new[] { 0, 10, 6 }, s.S.chamber);
        s.F.AssertNoErrors();
    }
}

public class ReloadTests
{
    [Fact]
    public void Emptying_the_magazine_reloads_by_itself_and_the_last_rounds_leave_it_dry()
    {
        // At a rate of 0, ten frames spend the ten rounds, and the frame of the last shot already
        // starts the reload. The reserve holds only 4, so that many are loaded and 10 + 4 = 14
        // shots is all the weapon has.
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 1, "Pistol", 1, ammo: 4, cap: 10, rate: 0f, reload: 1f));
        s.Aim.Set(1f, 0f);
        s.F.Step(10);
        Assert.Equal(0, s.S.chamber[1]);
        Assert.True(s.S.reloading);
        Assert.True(s.S.animRldBtn!.GetBool("Reloading"));

        s.F.Run(0.9f);                 // no shot while the reload waits
        Assert.Equal(10, s.Shots.Count);
        s.F.Run(0.15f);
        Assert.False(s.S.reloading);
        Assert.False(s.S.animRldBtn.GetBool("Reloading"));
        Assert.Equal(1, s.Played("Reload"));

        s.F.Step(10);
        Assert.Equal(14, s.Shots.Count);
        Assert.Equal(0, s.S.chamber[1]);
        Assert.Equal(0, s.S.ammo[1]);
        Assert.False(s.S.reloading);   // dry: nothing left to load
        s.F.Run(2f);
        Assert.Equal(14, s.Shots.Count);
        Assert.Equal(1, s.Played("Reload"));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// The rounds moved are the smaller of the gap to 10 and the reserve. With 7 loaded and 30 in
    /// reserve, 3 move and 10 / 27 remain; with 5 and 3, the gap is 5 but only 3 exist, giving 8 /
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, 0)]
    [InlineData(7, 30, 10, 27)]
    [InlineData(0, 30, 10, 20)]
    [InlineData(5, 3, 8, 0)]
    [InlineData(9, 1, 10, 0)]
    public void A_reload_fills_what_is_missing_from_the_reserve(int inMagazine, int reserve, int magazine, int left)
    {
        var s = new PlayerScene(weapons: w => w.ammo[1] = reserve);
        s.S.chamber[1] = inMagazine;
        s.S.CallReload();
        Assert.True(s.S.reloading);
        s.F.Run(1.05f);
        Assert.Equal(magazine, s.S.chamber[1]);
        Assert.Equal(left, s.S.ammo[1]);
        Assert.Equal($"Pistol  {magazine} / {left}", s.Ammo.Text);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Three_shots_then_the_reload_button_gives_a_full_magazine_and_27_in_reserve()
    {
        var s = new PlayerScene();
        s.Aim.Set(1f, 0f);
        s.F.Run(0.5f);
        s.Aim.Release();
        // Fixes the count the later numbers rest on: three rounds are missing, so the reserve goes
        // from 30 to 27.
        Assert.Equal(3, s.Shots.Count);
        s.S.CallReload();
        s.F.Run(1.05f);
        Assert.Equal(10, s.S.chamber[1]);
        Assert.Equal(27, s.S.ammo[1]);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(10, 30)]   // full magazine
    [InlineData(4, 0)]     // empty reserve
    public void A_reload_that_has_nothing_to_do_ends_at_once(int inMagazine, int reserve)
    {
        var s = new PlayerScene(weapons: w => w.ammo[1] = reserve);
        s.S.chamber[1] = inMagazine;
        s.S.CallReload();
        // Checked before any frame runs: the call itself must refuse, not a wait that later finds
        // nothing to load.
        Assert.False(s.S.reloading);
        s.F.Run(1.2f);
        Assert.Equal(inMagazine, s.S.chamber[1]);
        Assert.Equal(0, s.Played("Reload"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_second_reload_request_while_one_waits_changes_nothing()
    {
        var s = new PlayerScene();
        s.S.chamber[1] = 2;
        s.S.CallReload();
        s.F.Run(0.5f);
        // The second request comes halfway through. If it restarted the wait, the reload would
        // still be running at 1.05 s, the moment checked below.
        s.S.CallReload();
        s.F.Run(0.55f);
        Assert.False(s.S.reloading);    // the first wait decides when it ends
        Assert.Equal(10, s.S.chamber[1]);
        Assert.Equal(22, s.S.ammo[1]);
        s.F.Run(1f);
        Assert.Equal(1, s.Played("Reload"));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// Two things silence the sound: a capacity of 1, and id 11 even with a capacity of 10. The
    /// last row has neither, so it is the one that sounds.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(10, 11, 0)]
    [InlineData(10, 4, 1)]
    public void Single_round_weapons_and_weapon_11_reload_silently(int cap, int id, int sounds)
    {
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 1, "Launcher", id, ammo: 5, cap: cap, rate: 0.2f, reload: 0.5f));
        s.Aim.Set(1f, 0f);
        s.F.Step();
        s.Aim.Release();
        // With a capacity of 1 the shot has emptied the magazine and started a reload by itself,
        // so this call is a repeated request that changes nothing; with 10 it starts the reload.
        s.S.CallReload();
        s.F.Run(0.6f);
        Assert.Equal(cap, s.S.chamber[1]);
        Assert.Equal(sounds, s.Played("Reload"));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// A reload ends on the time of the weapon that began it, but fills nothing if another weapon
    /// is selected by then. Here the pistol's wait runs out at about 1 s although the shotgun's own
    /// reload takes 2 s.
    /// </summary>
    [Fact]
    public void Changing_weapon_during_a_reload_loads_neither_weapon()
    {
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 2, "Shotgun", 5, ammo: 20, cap: 6, rate: 0.5f, reload: 2f));
        s.S.chamber[1] = 0;
        s.S.chamber[2] = 0;
        s.S.CallReload();
        s.F.Run(0.3f);
        s.S.GetWeaponChangeInput();
        Assert.Equal(2, s.S.currentWeapon);
        s.Aim.Set(1f, 0f);

        s.F.Run(0.65f);
        Assert.True(s.S.reloading);
        s.F.Run(0.1f);                 // the pistol's reload time is over
        Assert.False(s.S.reloading);
        Assert.Equal(0, s.S.chamber[1]);
        Assert.Equal(30, s.S.ammo[1]);
        Assert.Equal(0, s.S.chamber[2]);
        Assert.Equal(20, s.S.ammo[2]);
        Assert.Empty(s.Shots);
        Assert.Equal(0, s.Played("Reload"));
        Assert.Equal("Shotgun  0 / 20", s.Ammo.Text);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void No_shot_leaves_while_a_reload_waits_even_from_a_loaded_weapon()
    {
        // The shotgun is full from the start and has a rate of 0, so once it is selected the
        // pending reload is the only thing that holds its fire.
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 2, "Shotgun", 5, ammo: 20, cap: 6, rate: 0f, reload: 2f));
        s.S.chamber[1] = 7;
        s.S.CallReload();
        s.Aim.Set(1f, 0f);
        s.F.Run(0.3f);
        Assert.Empty(s.Shots);
        s.S.GetWeaponChangeInput();          // the shotgun is loaded, but the pistol's reload still holds
        s.F.Run(0.6f);
        Assert.Empty(s.Shots);
        s.F.Run(0.15f);
        Assert.NotEmpty(s.Shots);
        Assert.Equal(7, s.S.chamber[1]);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Changing_to_an_empty_magazine_with_reserve_reloads_it()
    {
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 2, "Shotgun", 5, ammo: 20, cap: 6, rate: 0.5f, reload: 2f));
        s.S.chamber[2] = 0;
        s.S.GetWeaponChangeInput();
        // The change itself starts the reload, with no frame and no request in between.
        Assert.True(s.S.reloading);
        s.F.Run(2.05f);
        Assert.Equal(6, s.S.chamber[2]);
        Assert.Equal(14, s.S.ammo[2]);
        s.F.AssertNoErrors();
    }
}

public class WeaponChangeTests
{
    /// <summary>
    /// Each press takes the next selectable slot in the order 1, 2, 0. An id of -1 leaves a slot
    /// without a weapon. With all three available the presses give 2, 0, 1; with slot 2 empty, 0,
    /// 1, 0; with slot 1 alone, it is chosen again each time.
    /// </summary>
    [Theory]
    [InlineData(false, -1, -1, new[] { 1, 1, 1 })]
    [InlineData(false, -1, 5, new[] { 2, 1, 2 })]
    [InlineData(false, 3, 5, new[] { 2, 1, 2 })]     // slot 0 needs the perk
    [InlineData(true, -1, 5, new[] { 2, 1, 2 })]     // and a weapon in it
    [InlineData(true, 3, 5, new[] { 2, 0, 1 })]
    [InlineData(true, 3, -1, new[] { 0, 1, 0 })]
    public void The_change_button_cycles_1_2_0_over_the_slots_that_can_be_selected(bool xtraGun, int id0, int id2, int[] order)
    {
        var s = new PlayerScene(weapons: w =>
        {
            w.XtraGun = xtraGun;
            if (id0 != -1) PlayerScene.SetSlot(w, 0, "Extra", id0, ammo: 10, cap: 5, rate: 0.3f, reload: 1f);
            if (id2 != -1) PlayerScene.SetSlot(w, 2, "Second", id2, ammo: 10, cap: 5, rate: 0.3f, reload: 1f);
        });
        Assert.Equal(1, s.Played("SwitchGun"));   // the start shows the weapon too
        var seen = new List<int>();
        foreach (var _ in order)
        {
            s.S.GetWeaponChangeInput();
            seen.Add(s.S.currentWeapon);
        }
        Assert.Equal(order, seen);
        // A press that lands on the same weapon plays the sound too, as in the first row.
        Assert.Equal(1 + order.Length, s.Played("SwitchGun"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_change_shows_the_new_weapon_everywhere_and_fires_it()
    {
        var s = new PlayerScene(weapons: w => PlayerScene.SetSlot(w, 2, "Shotgun", 5, ammo: 20, cap: 6, rate: 0.5f, reload: 2f));
        Assert.Same(s.S.overriders[1], s.Arms.Overrides);
        Assert.Same(s.S.weaponspr[1], s.Gun.Sprite);

        s.S.GetWeaponChangeInput();
        Assert.Same(s.S.overriders[2], s.Arms.Overrides);
        Assert.Same(s.S.weaponspr[2], s.Gun.Sprite);
        Assert.Equal("Shotgun  6 / 20", s.Ammo.Text);

        s.Aim.Set(1f, 0f);
        s.F.Step();
        // The shot takes its round from the selected slot alone: 6 becomes 5 while the pistol
        // stays at 10.
        Assert.Equal(5, s.S.chamber[2]);
        Assert.Equal(10, s.S.chamber[1]);
        s.F.AssertNoErrors();
    }
}
