/*
 * Checks floor power-ups from the draw of their kind, through their time on the floor, to what the
 * player gains. Some tests clone a drop into a running scene and step frames, so that its kind,
 * age and touches come from the game itself. Others call GetDrop on the player with a kind number,
 * which leaves out the floor and the physics and tests the effect alone. Kinds 1 and 2 mean
 * instant kill, 3 and 4 full ammunition, 5 the hammer. Timed effects are checked shortly before
 * and shortly after the moment they should change.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Players;

/// <summary>Power-ups: what lies on the floor, for how long, and what taking one gives.</summary>
public class DropTests
{
    /// <summary>
    /// Three separate instances with identical pixels: the picture test compares by reference, so
    /// sharing one sprite would let a wrong choice pass.
    /// </summary>
    private static readonly Sprite Insta = new("PowerInstantKill", 1, 1, new byte[4]),
                                   Ammo = new("PowerMaxAmmo", 1, 1, new byte[4]),
                                   Hammer = new("PowerHammer", 1, 1, new byte[4]);

    private static Template DropTemplate() => new("Drop", o =>
    {
        o.Add<SpriteRenderer>();
        o.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
        o.Add<Drops>(d => { d.instaKill = Insta; d.maxAmmo = Ammo; d.hammer = Hammer; });
    });

    /// <summary>A drop of a chosen kind, by drawing until the seeded random gives it.</summary>
    private static Drops DropOfKind(Fixture f, int kind, Vector3 at)
    {
        // With about one draw in five giving the rarest kind, 200 misses in a row are practically
        // impossible, so the exception below points to a broken draw and not to bad luck.
        for (int i = 0; i < 200; i++)
        {
            var d = f.Rt.Clone(DropTemplate(), at).Get<Drops>()!;
            // The kind is read only after a frame has run on the clone. A rejected clone is
            // destroyed and another frame stepped, so it is out of the way before the next one
            // lands on the same spot; the search therefore uses up game time.
            f.Step();
            if (d.Kind == kind) return d;
            d.Object.Runtime!.Destroy(d.Object);
            f.Step();
        }
        throw new InvalidOperationException("no drop of kind " + kind);
    }

    [Fact]
    public void Kinds_come_out_two_fifths_instant_kill_two_fifths_ammunition_one_fifth_hammer_each_with_its_picture()
    {
        var f = new Fixture(seed: 99);
        // Drops with radius 0.5 placed 2 apart leave a gap of 1, so none touches its neighbour.
        // With 3000 draws, a share of 0.4 has a standard deviation near 0.009, which the margin of
        // 0.03 covers more than three times.
        var drops = Enumerable.Range(0, 3000).Select(i => f.Rt.Clone(DropTemplate(), new Vector3(i * 2, 0, 0)).Get<Drops>()!).ToList();
        f.Step();
        Assert.All(drops, d => Assert.InRange(d.Kind, 1, 5));
        Assert.Equal(5, drops.Select(d => d.Kind).Distinct().Count());
        double Share(Func<int, bool> kind) => drops.Count(d => kind(d.Kind)) / (double)drops.Count;
        Assert.InRange(Share(k => k <= 2), 0.37, 0.43);
        Assert.InRange(Share(k => k is 3 or 4), 0.37, 0.43);
        Assert.InRange(Share(k => k == 5), 0.17, 0.23);
        foreach (var d in drops)
            Assert.Same(d.Kind <= 2 ? Insta : d.Kind <= 4 ? Ammo : Hammer, d.Object.Get<SpriteRenderer>()!.Sprite);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_drop_nobody_takes_is_gone_seventeen_seconds_after_it_fell()
    {
        var f = new Fixture();
        var d = f.Rt.Clone(DropTemplate(), Vector3.Zero);
        // The two runs stop at 16.9 and 17.1 s, one on either side of the seventeen-second limit.
        f.Run(16.9f);
        Assert.True(d.IsLive);
        f.Run(0.2f);
        Assert.False(d.IsAlive);
        f.AssertNoErrors();
    }

    [Fact]
    public void Walking_over_a_drop_takes_it_with_a_sound_and_the_zone_or_a_zombie_never_does()
    {
        var s = new PlayerScene();
        var zone = s.PlayerObj.AddChild(new SceneObject("Zone"));
        zone.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        var d = DropOfKind(s.F, 3, new Vector3(2.5f, 0, 0));   // inside the zone's reach, clear of the body
        // The zombie stands 0.3 from the drop while their radii add up to 0.9, so they overlap
        // from the start. The half second that follows gives both the zombie and the zone time to
        // take the drop wrongly.
        var zombie = s.F.Add("Zombie", new Vector3(2.5f, 0.3f, 0), o =>
        {
            o.Tag = "Zombie";
            o.Add<Body>(b => b.FreezeRotation = true);
            o.Add<CircleCollider>(c => c.Radius = 0.4f);
        });
        s.F.Run(0.5f);
        Assert.True(d.Object.IsLive);
        Assert.Equal(0, s.Played("PickUp"));
        // Body and drop touch at a distance of 0.45 + 0.5 = 0.95, so the player has to walk from 0
        // to about x = 1.55. That comes before contact with the zombie's starting place, at about
        // x = 1.7.
        s.Move.Set(1, 0);
        s.F.Run(1f);
        Assert.False(d.Object.IsAlive);
        Assert.Equal(1, s.Played("PickUp"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void A_taken_drop_gives_its_power_up_once_even_when_touched_twice_at_once()
    {
        var s = new PlayerScene();
        // Two shapes on the player: the physics reports two touches in the same step.
        s.PlayerObj.Add<BoxCollider>(b => b.Size = new Vector2(0.8f, 0.8f));
        s.F.Step();
        var d = DropOfKind(s.F, 5, new Vector3(3, 0, 0));
        // The hammer is used because its pay adds up: a drop counted twice would show as 800 more,
        // whereas a second refill of ammunition would look just like the first.
        int money = s.P.money;
        s.PlayerObj.Position = d.Object.Position;   // both shapes land on it in the same step
        s.F.Run(0.5f);
        Assert.False(d.Object.IsAlive);
        Assert.Equal(1, s.Played("PickUp"));
        Assert.Equal(money + 400, s.P.money);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Instant_kill_ends_thirty_seconds_after_each_pickup_and_a_later_one_never_extends_an_earlier()
    {
        var s = new PlayerScene();
        var icon = new SceneObject("InstaKill");
        s.F.Rt.Add(icon);
        icon.SetActive(false);
        s.C.InstaKill = icon;
        // Pickups at 0, 10 and 35 s: off at 30 (the first's end), on again at 35, cut off at 40 (the second's end).
        var checks = new (float at, bool on)[] { (0.1f, true), (29.9f, true), (30.1f, false), (35.1f, true), (39.9f, true), (40.1f, false), (66f, false) };
        var pickups = new Queue<float>(new[] { 0f, 10f, 35f });
        // Building the scene has already stepped a frame, so times are measured from here and not
        // from zero.
        float t0 = s.F.Rt.Clock.Time;
        foreach (var (at, on) in checks)
        {
            while (s.F.Rt.Clock.Time - t0 < at)
            {
                // A pickup is given before the step of the first frame that reaches its time. The
                // 1e-4 allowance keeps rounding in the summed clock from delaying it by a frame.
                if (pickups.Count > 0 && s.F.Rt.Clock.Time - t0 >= pickups.Peek() - 1e-4f) { pickups.Dequeue(); s.P.GetDrop(1); }
                s.F.Step();
            }
            Assert.True(on == s.P.instaKill, $"at {at} s instant kill should be {(on ? "on" : "off")}");
            Assert.Equal(on, icon.ActiveSelf);
        }
        Assert.Equal(3, s.Played("PickUp"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Full_ammunition_fills_every_slot_even_an_empty_one_and_shows_the_weapon_in_hand()
    {
        var s = new PlayerScene(weapons: w =>
        {
            PlayerScene.SetSlot(w, 2, "Carbine", id: 2, ammo: 90, cap: 15, rate: 0.2f, reload: 1.6f);
            w.maxAmmo[0] = 12; w.chamberCap[0] = 3;   // an empty slot still gets its numbers
        });
        // Slots 1 and 2 are put below their limits first, as SetSlot leaves them full and a refill
        // would otherwise change nothing. Changing currentWeapon directly leaves the label for
        // GetDrop to update.
        s.S.ammo[1] = 4; s.S.chamber[1] = 2;
        s.S.ammo[2] = 0; s.S.chamber[2] = 7;
        s.S.currentWeapon = 2;
        s.P.GetDrop(3);
        // Reserves rise to maxAmmo and chambers to chamberCap, slot by slot. Slot 0 goes to 12 and
        // 3 although its weapon id is still -1, so the refill must not skip slots without a
        // weapon.
        Assert.Equal(new[] { 12, 30, 90 }, s.S.ammo);
        Assert.Equal(new[] { 3, 10, 15 }, s.S.chamber);
        Assert.Equal("Carbine  15 / 90", s.Ammo.Text);
        Assert.Equal(1, s.Played("PickUp"));
        s.F.AssertNoErrors();
    }

    // Each kind gives its one power-up and nothing of the others.
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, false, false)]
    [InlineData(3, false, true, false)]
    [InlineData(4, false, true, false)]
    [InlineData(5, false, false, true)]
    public void Each_drop_kind_gives_its_own_power_up(int kind, bool instaKill, bool fullAmmo, bool hammer)
    {
        var s = new PlayerScene();
        var icon = s.F.Rt.Add(new SceneObject("InstaKill"));
        icon.SetActive(false);
        s.C.InstaKill = icon;
        var windows = s.F.Rt.Add(new SceneObject("Windows"));
        var window = windows.AddChild(new SceneObject("Window")).Add<Holdout.Game.Window>(w => w.Health = 10f);
        s.P.windows = windows;
        // Everything a power-up could change starts away from its full value: ammunition 4 and 2,
        // window health 10, icon off. An effect leaking from another kind would therefore show
        // below.
        s.S.ammo[1] = 4; s.S.chamber[1] = 2;
        s.F.Step();
        int money = s.P.money;

        s.P.GetDrop(kind);

        Assert.Equal((instaKill, instaKill), (s.P.instaKill, icon.ActiveSelf));
        Assert.Equal(fullAmmo ? (30, 10) : (4, 2), (s.S.ammo[1], s.S.chamber[1]));
        Assert.Equal(hammer ? 100f : 10f, window.Health);
        Assert.Equal(hammer ? money + 400 : money, s.P.money);
        Assert.Equal(1, s.Played("PickUp"));
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(new[] { 100f, 100f })]
    [InlineData(new[] { 0f, 50f })]
    public void The_hammer_restores_every_active_window_and_pays_400_whatever_their_state(float[] healths)
    {
        var s = new PlayerScene();
        var windows = new SceneObject("Windows");
        var boarded = new Sprite("Window0", 1, 1, new byte[4]);
        Holdout.Game.Window Add(SceneObject parent, float h) =>
            parent.AddChild(new SceneObject("Window")).Add<Holdout.Game.Window>(w => { w.Health = h; w.Window0 = boarded; });
        var inRow = healths.Select(h => Add(windows, h)).ToList();
        // This window sits one level further down, so a search through direct children alone would
        // miss it.
        var deeper = Add(windows.AddChild(new SceneObject("Wing")), 10f);
        var off = windows.AddChild(new SceneObject("Closed"));
        var hidden = Add(off, 20f);
        // Switching off the parent makes the window beneath it inactive too, though the window
        // itself was never switched off.
        off.SetActive(false);
        var elsewhere = Add(s.F.Rt.Add(new SceneObject("Elsewhere")), 30f);
        foreach (var w in inRow.Append(deeper)) w.Object.Add<SpriteRenderer>();
        s.F.Rt.Add(windows);
        s.P.windows = windows;
        s.F.Step();
        int money = s.P.money;

        s.P.GetDrop(5);
        // Health and picture are checked together: a window at full health must also show Window0.
        // The row with two windows already at 100 proves that the pay does not depend on any
        // repair being needed.
        Assert.All(inRow.Append(deeper), w => { Assert.Equal(100f, w.Health); Assert.Same(boarded, w.Renderer!.Sprite); });
        Assert.Equal(20f, hidden.Health);      // only windows that are active
        Assert.Equal(30f, elsewhere.Health);   // only those under the player's windows
        Assert.Equal(money + 400, s.P.money);
        Assert.Equal(1, s.Played("PickUp"));
        s.F.AssertNoErrors();
    }
}

/// <summary>How a power-up on the floor shows its last seconds.</summary>
public class DropLookTests
{
    [Fact]
    public void A_drop_shows_steady_then_blinks_for_its_last_three_seconds()
    {
        var f = new Fixture();
        // Uses the game's own drop template, so the blink is tested on the components that ship
        // with it and not on the hand-built drop of the tests above.
        var o = f.Rt.Clone(new Holdout.Content.Templates(Holdout.Content.GameAssets.Get()).Drop, Vector3.Zero);
        var icon = o.Get<SpriteRenderer>()!;
        var alphas = new List<(float t, byte a)>();
        // At sixty frames a second, 60 * 17 - 5 = 1015 frames end at about 16.9 s, just before the
        // drop vanishes, so its renderer can still be read on the last pass.
        for (int i = 0; i < 60 * 17 - 5; i++) { f.Step(); alphas.Add((f.Rt.Clock.Time, icon.Tint.A)); }
        // Blinking should begin at 17 - 3 = 14 s; samples within 0.1 s of that moment are ignored
        // on both sides.
        Assert.All(alphas.Where(x => x.t < 13.9f), x => Assert.Equal(255, x.a));
        var last = alphas.Where(x => x.t > 14.1f).Select(x => x.a).ToList();
        Assert.Contains((byte)255, last);
        Assert.Contains(last, a => a < 100);   // off and on again: a blink
        f.AssertNoErrors();
    }
}
