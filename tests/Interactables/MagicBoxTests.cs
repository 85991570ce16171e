/*
 * Checks the random weapon box from opening to closing: what it offers, what it charges, and how
 * it ends when the weapon is taken, refused or left. Box places one within reach of the player's
 * zone in an EconomyScene. Some tests then use Zone.Action as the player would, where the first
 * call pays and opens and the next one takes the weapon. Others call BuyRandom and TakeWeapon
 * directly and set weaponID or active by hand to reach a chosen case. The active flag separates
 * the two stages, and the timed tests run the clock past the seven seconds the box stays open.
 */
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Players;
using static Holdout.Tests.Interactables.EconomyScene;

namespace Holdout.Tests.Interactables;

public class MagicBoxTests
{
    /// <summary>
    /// Shared instances, because the tests compare the box's picture by reference.
    /// </summary>
    private static readonly Sprite Closed = Pic("BoxClosed"), Opened = Pic("BoxOpen");

    /// <summary>A box whose row n holds weapon "W{n}" with n rounds, and animation sets "Set0" to "Set4".</summary>
    private static MagicBox Box(EconomyScene s, out SceneObject offered)
    {
        // Held in a local because a lambda may not use an out parameter, and the lambdas below
        // need the child.
        var child = new SceneObject("Offered");
        child.Add<SpriteRenderer>();
        offered = child;
        var o = s.Touch("RandomBox", o =>
        {
            o.AddChild(child);
            o.Get<SpriteRenderer>()!.Sprite = Closed;
            o.Add<MagicBox>(b =>
            {
                b.closed = Closed;
                b.opened = Opened;
                b.childAnim = child;
                b.dustExplosion = new Template("BoxDust", _ => { });
                // The row number is the weapon's identifier and each row has its own name and
                // ammunition, so a taken weapon can be traced to its row: row 4 gives "W4", 40
                // rounds of ammunition, a chamber of 4 and shootAnim true.
                for (int n = 0; n < 20; n++)
                {
                    b.weaponName[n] = "W" + n;
                    b.spr[n] = Pic("W" + n);
                    b.maxAmmo[n] = 10 * n;
                    b.chamberCap[n] = n;
                    b.fireRate[n] = 0.5f;
                    b.reloadTime[n] = 1f;
                    b.shootAnim[n] = n % 2 == 0;
                }
                for (int i = 0; i < 5; i++) b.overriders[i] = new AnimOverrides("Set" + i);
            });
        });
        return o.Get<MagicBox>()!;
    }

    private static Sprite? Look(MagicBox b) => b.Get<SpriteRenderer>()!.Sprite;

    /// <summary>
    /// The same three slot values in different orders, so each slot has to be checked and an empty
    /// one, -1, must not upset the search.
    /// </summary>
    [Theory]
    [InlineData(3, 7, -1)]
    [InlineData(-1, 3, 7)]
    [InlineData(7, -1, 3)]
    public void The_box_never_offers_a_weapon_the_player_carries(int slot0, int slot1, int slot2)
    {
        var s = new EconomyScene();
        s.S.weaponID[0] = slot0;
        s.S.weaponID[1] = slot1;
        s.S.weaponID[2] = slot2;
        var box = Box(s, out _);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // Called directly, this opens the box without a charge: the player's 500 would not pay
            // the price of 950 even once.
            box.BuyRandom(s.P);
            seen.Add(box.weaponID);
            // An open box ignores BuyRandom, so it is shut by hand before the next draw.
            box.active = false;
        }
        // Identifiers 1 to 19 without 3 and 7 leave 17, and each must turn up at least once in the
        // 2000 draws. Row 0 is never offered, while 1 is, since the slots no longer hold it.
        var expected = Enumerable.Range(1, 19).Except(new[] { 3, 7 });
        Assert.Equal(expected, seen.Order());
    }

    [Fact]
    public void Opening_shows_the_weapon_over_the_box_with_a_puff_of_dust_and_no_purchase_ring()
    {
        var s = new EconomyScene(money: 1000);
        var box = Box(s, out var offered);
        Assert.False(offered.ActiveSelf);
        Assert.Equal(("magic", "Activate RandomBox $950"), (s.Zone.touchingCircle, s.Prompt.Text));

        s.Zone.Action();

        Assert.Equal(50, s.P.money);
        Assert.Equal(new[] { "-950" }, s.Floats());
        Assert.Equal((1, 0), (s.Played("Magic"), s.Played("CaChing")));
        int n = box.weaponID;
        Assert.Equal((true, "W" + n), (box.active, box.weaponNameActive));
        Assert.Same(Opened, Look(box));
        Assert.True(offered.ActiveSelf);
        Assert.Equal("W" + n, offered.Get<SpriteRenderer>()!.Sprite!.Name);
        var dust = s.Rt.FindByName("BoxDust");
        Assert.NotNull(dust);
        // The dust stands on its own in the scene and is not a child of the box.
        Assert.Null(dust!.Parent);
        s.Settle();
        Assert.Equal("Take W" + n, s.Prompt.Text);

        box.BuyRandom(s.P);                                   // already open: nothing new
        Assert.Equal((n, 1), (box.weaponID, s.Played("Magic")));
        s.F.Run(0.3f);
        Assert.False(dust.IsAlive);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Left_open_the_box_shuts_seven_seconds_later_with_its_sound_and_the_price_is_gone()
    {
        var s = new EconomyScene(money: 950);
        var box = Box(s, out var offered);
        s.Zone.Action();
        // Stops just short of the seven seconds; the next run passes them, at 7.1 in all.
        s.F.Run(6.9f);
        Assert.True(box.active);
        Assert.Equal(0, s.Played("CloseBox"));

        s.F.Run(0.2f);
        Assert.Equal(1, s.Played("CloseBox"));
        Assert.False(box.active);
        Assert.Same(Closed, Look(box));
        Assert.False(offered.ActiveSelf);
        // A routine that ran to its end clears this field, while one cut short by a take stays
        // here, stopped.
        Assert.Null(box.CloseRoutine);
        Assert.Equal(0, s.P.money);
        Assert.Equal(new[] { -1, 1, -1 }, s.S.weaponID);
        Assert.Equal("Activate RandomBox $950", s.Prompt.Text);
    }

    [Fact]
    public void Taking_the_weapon_at_six_seconds_is_free_and_the_box_shuts_at_once_without_its_closing_sound()
    {
        var s = new EconomyScene(money: 950);
        var box = Box(s, out var offered);
        s.Zone.Action();
        int n = box.weaponID;
        s.F.Run(6f);
        int switches = s.Played("SwitchGun");

        s.Zone.Action();

        // The weapon goes into the empty slot 2 and into the hand, with row n's values copied
        // across.
        Assert.Equal((2, n, "W" + n, 10 * n, n), (s.S.currentWeapon, s.S.weaponID[2], s.S.weaponName[2], s.S.ammo[2], s.S.chamber[2]));
        Assert.Equal(0, s.P.money);
        Assert.Equal(new[] { "-950", "0" }, s.Floats());      // the take floats a nought
        Assert.Equal(1, s.Played("CaChing"));                 // the take rings; the box's price did not
        Assert.Equal(switches + 1, s.Played("SwitchGun"));
        Assert.False(box.active);
        Assert.Same(Closed, Look(box));
        Assert.False(offered.ActiveSelf);
        Assert.False(box.CloseRoutine!.IsRunning);

        // Runs to eight seconds after the opening, past the moment when the closing sound would
        // have come.
        s.F.Run(2f);
        Assert.Equal(0, s.Played("CloseBox"));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// The first opening's timer must end with the take. Left running, it would shut the second
    /// offer one second after it was bought.
    /// </summary>
    [Fact]
    public void A_box_opened_again_after_a_take_keeps_its_full_seven_seconds()
    {
        var s = new EconomyScene(money: 1900);
        var box = Box(s, out _);
        s.Zone.Action();
        s.F.Run(6f);
        s.Zone.Action();                                      // taken
        s.Zone.Action();                                      // and bought again at once
        Assert.True(box.active);
        s.F.Run(1.5f);                                        // past the first opening's seven seconds
        Assert.True(box.active);
        Assert.Equal(0, s.Played("CloseBox"));
        // Now 7.2 seconds after the second opening, so that opening's own timer has shut the box,
        // with the only closing sound.
        s.F.Run(5.7f);
        Assert.False(box.active);
        Assert.Equal(1, s.Played("CloseBox"));
    }

    /// <summary>
    /// Identifiers 16 to 19 get sets 1 to 4, the identifier less 15; the lower ones tried here, 5
    /// and 15, get set 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(18, 3)]
    [InlineData(19, 4)]
    public void The_heavy_weapons_come_with_their_own_animation_sets(int weapon, int set)
    {
        var s = new EconomyScene();
        var box = Box(s, out _);
        box.weaponID = weapon;
        box.active = true;
        box.TakeWeapon(s.P);
        Assert.Equal(weapon, s.S.weaponID[2]);
        Assert.Equal("Set" + set, s.S.overriders[2]!.Name);
        Assert.Equal(weapon % 2 == 0, s.S.shootAnim[2]);
    }

    [Fact]
    public void A_weapon_the_inventory_refuses_still_closes_the_box()
    {
        var s = new EconomyScene();
        var box = Box(s, out var offered);
        box.BuyRandom(s.P);
        box.weaponID = 1;                                     // the pistol, bought elsewhere meanwhile and in hand
        box.TakeWeapon(s.P);
        Assert.Equal(new[] { -1, 1, -1 }, s.S.weaponID);
        // Still "Pistol" and not the box's "W1", so the refused weapon did not overwrite the slot.
        Assert.Equal("Pistol", s.S.weaponName[1]);
        Assert.False(box.active);
        Assert.False(offered.ActiveSelf);
        Assert.Equal(0, s.Played("CaChing"));
        s.F.Run(8f);
        Assert.Equal(0, s.Played("CloseBox"));
    }

    /// <summary>
    /// UpgradeWeapon gives the weapon a new name and new numbers, so the box has to leave it out by
    /// weaponID and not by name.
    /// </summary>
    [Fact]
    public void An_upgraded_weapon_keeps_its_identifier_so_the_box_still_leaves_it_out()
    {
        var s = new EconomyScene(weapons: w => PlayerScene.SetSlot(w, 1, "W4", id: 4, ammo: 40, cap: 4, rate: 0.5f, reload: 1f));
        s.P.UpgradeWeapon("W4+", 99, 9, 0.2f, 1f, null, null);
        var box = Box(s, out _);
        for (int i = 0; i < 500; i++)
        {
            box.BuyRandom(s.P);
            Assert.NotEqual(4, box.weaponID);
            box.active = false;
        }
    }
}
