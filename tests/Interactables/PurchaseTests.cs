/*
 * Covers buying weapons and upgrading them, both by direct calls to BuyWeapon and through the wall
 * shop and upgrade machine in the player's zone. The scene starts with a pistol, identifier 1, in
 * slot 1 of three; -1 marks an empty slot. A purchase picks a slot, overwrites all the arrays at
 * that index and puts it in hand, while an upgrade rewrites the slot in hand and sets its punched
 * mark. Since the weapon data lives in parallel arrays, the tests check the other slots and fields
 * as well as the expected one.
 */
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Players;
using static Holdout.Tests.Interactables.EconomyScene;

namespace Holdout.Tests.Interactables;

public class PurchaseTests
{
    /// <summary>
    /// These are shared so that Assert.Same can show the very objects passed to the purchase
    /// arriving in the slot.
    /// </summary>
    private static readonly Template Shot = new("Slug", _ => { });
    private static readonly Sprite RifleSprite = Pic("Rifle");
    private static readonly AnimOverrides RifleSet = new("RifleSet");

    /// <summary>Buys the rifle (identifier 9) for a price.</summary>
    private static void BuyRifle(EconomyScene s, int price = 1200, int id = 9) =>
        s.P.BuyWeapon("Rifle", price, id, 90, 30, 0.1f, 2.5f, Shot, RifleSprite, RifleSet, true);

    private static string Ammo(EconomyScene s) => s.Ps.Ammo.Text;

    // slot 0 filled, slot 2 filled, the extra-gun perk, the slot in hand → the slot the rifle goes into
    [Theory]
    [InlineData(false, false, false, 1, 2)]   // the free slot 2 first
    [InlineData(false, false, true, 1, 2)]    // slot 2 before slot 0, even with the perk
    [InlineData(false, true, true, 2, 0)]     // slot 0 opens only with the perk
    [InlineData(false, true, false, 2, 2)]    // without it the weapon in hand is replaced
    [InlineData(false, true, false, 1, 1)]
    [InlineData(true, true, true, 0, 0)]      // every slot full: the one in hand
    public void A_purchase_goes_into_slot_2_then_slot_0_with_the_perk_else_over_the_weapon_in_hand(
        bool slot0, bool slot2, bool xtraGun, int inHand, int expected)
    {
        // The optional weapons go in while the scene is being built, with identifiers 4 and 6, so
        // they can be told from the pistol (1) and the rifle (9).
        var s = new EconomyScene(money: 2000, weapons: w =>
        {
            w.XtraGun = xtraGun;
            if (slot0) PlayerScene.SetSlot(w, 0, "Shotgun", id: 4, ammo: 20, cap: 2, rate: 1f, reload: 3f);
            if (slot2) PlayerScene.SetSlot(w, 2, "Uzi", id: 6, ammo: 200, cap: 40, rate: 0.05f, reload: 2f);
        });
        s.S.currentWeapon = inHand;
        // The target slot is marked as upgraded beforehand, so the later check for false proves
        // that the purchase clears the mark.
        s.S.punched[expected] = true;
        // A copy is needed because the purchase writes into weaponID itself; holding the array
        // would compare it with its own new contents.
        var before = s.S.weaponID.ToArray();
        int switches = s.Played("SwitchGun");

        BuyRifle(s);

        Assert.Equal(expected, s.S.currentWeapon);
        // The target must now hold 9 and the other two slots their old identifiers. With slot 2
        // filled and the perk, for example, { -1, 1, 6 } becomes { 9, 1, 6 }.
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected ? 9 : before[i], s.S.weaponID[i]);
        // Both the chamber (30) and the reserve (90) come full; the first load is not taken out of
        // the reserve.
        Assert.Equal(("Rifle", 90, 90, 30, 30), (s.S.weaponName[expected], s.S.ammo[expected], s.S.maxAmmo[expected], s.S.chamber[expected], s.S.chamberCap[expected]));
        Assert.Equal((0.1f, 2.5f, true, false), (s.S.fireRate[expected], s.S.reloadTime[expected], s.S.shootAnim[expected], s.S.punched[expected]));
        Assert.Same(Shot, s.S.bullet[expected]);
        Assert.Same(RifleSprite, s.S.weaponspr[expected]);
        Assert.Same(RifleSet, s.S.overriders[expected]);
        // What the player sees: the new gun in hand, its ammunition, the money, one ring and one switch.
        Assert.Same(RifleSprite, s.Ps.Gun.Sprite);
        Assert.Same(RifleSet, s.Ps.Arms.Overrides);
        Assert.Equal("Rifle  30 / 90", Ammo(s));
        Assert.Equal(800, s.P.money);
        Assert.Equal("$800", s.Ps.Money.Text);
        Assert.Equal(new[] { "-1200" }, s.Floats());
        Assert.Equal(1, s.Played("CaChing"));
        Assert.Equal(switches + 1, s.Played("SwitchGun"));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// The first row is one under the price of 1200. In the second the money is ample, but the
    /// identifier matches the weapon in hand, and that match alone refuses the sale although the
    /// name and values are the rifle's.
    /// </summary>
    [Theory]
    [InlineData(1199, 9)]   // a dollar short
    [InlineData(5000, 1)]   // the pistol in hand again: no refill through a purchase
    public void A_refused_purchase_changes_nothing_and_plays_nothing(int money, int id)
    {
        var s = new EconomyScene(money: money);
        // The ammunition is set to odd low amounts so that any refill by a refused purchase would
        // show.
        s.S.chamber[1] = 3;
        s.S.ammo[1] = 7;
        int switches = s.Played("SwitchGun");
        string ammo = Ammo(s);

        BuyRifle(s, id: id);

        Assert.Equal(money, s.P.money);
        Assert.Equal(new[] { -1, 1, -1 }, s.S.weaponID);
        Assert.Equal((1, 3, 7), (s.S.currentWeapon, s.S.chamber[1], s.S.ammo[1]));
        Assert.Equal(ammo, Ammo(s));
        Assert.Empty(s.Floats());
        Assert.Equal(0, s.Played("CaChing"));
        Assert.Equal(switches, s.Played("SwitchGun"));
    }

    /// <summary>
    /// Only the weapon in hand is compared with the one being bought. Slot 2 is taken and slot 0 is
    /// closed without the perk, so the rifle replaces the pistol in slot 1.
    /// </summary>
    [Fact]
    public void A_copy_held_in_the_other_slot_does_not_stop_the_purchase()
    {
        var s = new EconomyScene(money: 3000, weapons: w => PlayerScene.SetSlot(w, 2, "Rifle", id: 9, ammo: 5, cap: 30, rate: 0.1f, reload: 2.5f));
        BuyRifle(s);
        Assert.Equal(new[] { -1, 9, 9 }, s.S.weaponID);   // the pistol in hand is lost to the second rifle
        Assert.Equal(1, s.S.currentWeapon);
        Assert.Equal(1800, s.P.money);
    }

    /// <summary>
    /// The price limit is inclusive: 1200 buys at 1200, while 1199 is refused in the test above.
    /// </summary>
    [Fact]
    public void Money_equal_to_the_price_buys_the_weapon_and_leaves_nothing()
    {
        var s = new EconomyScene(money: 1200);
        BuyRifle(s);
        Assert.Equal(9, s.S.weaponID[2]);
        Assert.Equal(0, s.P.money);
        Assert.Equal("$0", s.Ps.Money.Text);
    }

    [Fact]
    public void A_weapon_priced_like_the_box_still_rings()
    {
        // Only the box's own price is silent; a purchase always rings.
        var s = new EconomyScene(money: 1000);
        BuyRifle(s, price: 950);
        Assert.Equal((50, 1), (s.P.money, s.Played("CaChing")));
        Assert.Equal(new[] { "-950" }, s.Floats());
    }

    [Fact]
    public void A_wall_weapon_is_bought_through_the_zone_and_shows_its_own_picture()
    {
        var s = new EconomyScene(money: 1500);
        // The picture is a child with its own renderer, added before the shop so that the shop
        // finds it and can give it the weapon's sprite.
        var picture = new SceneObject("Picture");
        picture.Add<SpriteRenderer>();
        var shop = s.Touch("RifleWall", o =>
        {
            o.AddChild(picture);
            o.Add<WeaponShop>(w =>
            {
                w.spr = RifleSprite; w.weaponName = "Rifle"; w.weaponID = 9; w.price = 1200; w.maxAmmo = 90; w.chamberCap = 30;
                w.fireRate = 0.1f; w.reloadTime = 2.5f; w.bullet = Shot; w.overrider = RifleSet; w.shootAnim = true;
            });
        });
        Assert.Same(RifleSprite, picture.Get<SpriteRenderer>()!.Sprite);
        Assert.Equal(("shop", "Buy Rifle $1200", true), (s.Zone.touchingCircle, s.Prompt.Text, s.ButtonShown));

        // Slot 2 is free, so the rifle goes there and 1500 drops to 300. The button stays shown,
        // since the shop remains and can be used again.
        s.Zone.Action();
        Assert.Equal((2, 9, 300), (s.S.currentWeapon, s.S.weaponID[2], s.P.money));
        Assert.True(s.ButtonShown);
        // Bought again while in hand: refused, free.
        s.Zone.Action();
        Assert.Equal(300, s.P.money);
        Assert.Equal(1, s.Played("CaChing"));
        Assert.NotNull(shop);
        s.F.AssertNoErrors();
    }

    // ---- the upgrade machine ----

    private static readonly Sprite Better = Pic("PistolPlus");
    private static readonly Template HotShot = new("HotSlug", _ => { });

    /// <summary>
    /// The machine's arrays are indexed by weapon identifier, not by slot: entry 9 is applied to
    /// the rifle in slot 2. The rifle's entry leaves out the bullet and sprite, so the tests do not
    /// look at those for it.
    /// </summary>
    private static SceneObject Machine(EconomyScene s) => s.Touch("Upgrade", o => o.Add<PackAPunch>(m =>
    {
        m.weaponName[1] = "Pistol+"; m.maxAmmo[1] = 80; m.chamberCap[1] = 16; m.fireRate[1] = 0.1f; m.reloadTime[1] = 0.5f; m.bullet[1] = HotShot; m.spr[1] = Better;
        m.weaponName[9] = "Rifle+"; m.maxAmmo[9] = 200; m.chamberCap[9] = 60; m.fireRate[9] = 0.05f; m.reloadTime[9] = 1f;
    }));

    [Fact]
    public void An_upgrade_keeps_the_identifier_and_animation_set_fills_up_and_marks_the_slot()
    {
        // shootAnim is switched on first, because the upgrade must carry it over, and a value of
        // true shows that it was not reset.
        var s = new EconomyScene(money: 7500, weapons: w => w.shootAnim[1] = true);
        // The set is remembered before the upgrade so that the same object can be expected
        // afterwards.
        var set = s.S.overriders[1];
        // Nearly empty ammunition makes the filling visible: 2 becomes 80 and 1 becomes 16, the
        // upgraded maximum and chamber size.
        s.S.ammo[1] = 2;
        s.S.chamber[1] = 1;
        Machine(s);
        Assert.Equal(("punch", "Upgrade Weapon $7000"), (s.Zone.touchingCircle, s.Prompt.Text));

        s.Zone.Action();

        Assert.Equal(500, s.P.money);
        Assert.Equal((1, "Pistol+", 80, 80, 16, 16), (s.S.weaponID[1], s.S.weaponName[1], s.S.ammo[1], s.S.maxAmmo[1], s.S.chamber[1], s.S.chamberCap[1]));
        Assert.Equal((0.1f, 0.5f, true, true), (s.S.fireRate[1], s.S.reloadTime[1], s.S.punched[1], s.S.shootAnim[1]));
        Assert.Same(set, s.S.overriders[1]);
        Assert.Same(HotShot, s.S.bullet[1]);
        Assert.Same(Better, s.Ps.Gun.Sprite);
        Assert.Equal("Pistol+  16 / 80", Ammo(s));
        Assert.Equal(1, s.Count("upgrade"));
        Assert.Equal(2, s.Played("CaChing"));   // the machine's price and the upgrade each ring
        Assert.True(s.ButtonShown);
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// Each row blocks the sale for one reason alone: 6999 is one under the price with a plain
    /// pistol, and 20000 is ample but the slot is already marked.
    /// </summary>
    [Theory]
    [InlineData(6999, false)]   // too little money
    [InlineData(20000, true)]   // the weapon in hand is already upgraded
    public void The_upgrade_machine_refuses_without_charging(int money, bool punched)
    {
        var s = new EconomyScene(money: money);
        s.S.punched[1] = punched;
        Machine(s);
        Assert.Equal("Upgrade Weapon $7000", s.Prompt.Text);   // the prompt shows either way
        s.Zone.Action();
        Assert.Equal(money, s.P.money);
        Assert.Equal("Pistol", s.S.weaponName[1]);
        Assert.Equal(0, s.Count("upgrade"));
    }

    /// <summary>
    /// The mark belongs to a slot, so upgrading the pistol must not stop the rifle from being
    /// upgraded, and a new weapon in the slot must start unmarked.
    /// </summary>
    [Fact]
    public void The_upgrade_stays_with_its_slot_and_a_new_purchase_into_that_slot_clears_it()
    {
        var s = new EconomyScene(money: 30000, weapons: w => PlayerScene.SetSlot(w, 2, "Rifle", id: 9, ammo: 90, cap: 30, rate: 0.1f, reload: 2.5f));
        Machine(s);
        s.Zone.Action();                           // the pistol in hand
        Assert.Equal((true, false), (s.S.punched[1], s.S.punched[2]));

        // Calling this directly moves the hand from slot 1 to slot 2. The machine is still in
        // contact, so the next press applies to the rifle.
        s.S.GetWeaponChangeInput();                // the rifle in hand: not yet upgraded
        s.Zone.Action();
        Assert.Equal((true, true, "Rifle+"), (s.S.punched[1], s.S.punched[2], s.S.weaponName[2]));
        s.Zone.Action();                           // already done: free and nothing
        // Two upgrades at 7000 take 30000 down to 16000; a charge for the third press would leave
        // 9000.
        Assert.Equal(16000, s.P.money);

        // Slot 2 is in hand, slot 1 is filled and slot 0 is closed without the perk, so the
        // shotgun must land on the rifle. Its identifier 4 differs from 9, so the purchase is not
        // refused as a repeat.
        s.P.BuyWeapon("Shotgun", 500, 4, 20, 2, 1f, 3f, Shot, null, null, false);   // over the upgraded rifle
        Assert.Equal((4, false), (s.S.weaponID[2], s.S.punched[2]));
        s.Zone.Action();                           // the new weapon can be upgraded in its turn
        // After the 500 for the shotgun, 15500 is left, enough for a third upgrade. Entry 4 was
        // not filled in by the helper, so only the mark and the count are checked.
        Assert.True(s.S.punched[2]);
        Assert.Equal(3, s.Count("upgrade"));
    }
}
