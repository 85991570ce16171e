/*
 * Follows the player's zone as it meets interactables: the key it stores in touchingCircle, the
 * prompt and button it shows, and what Action then buys. Tests put objects in reach with Touch or
 * Place, or move the player with WalkTo, and physics contacts do the rest, so a scene must settle
 * before the zone is read. Action serves the kind that the key names, while the component
 * references in the zone may outlast the contact. Several theories draw their cases from shared
 * tables, each building a fresh scene per case.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using static Holdout.Tests.Interactables.EconomyScene;
using TrapButton = Holdout.Game.Button;

namespace Holdout.Tests.Interactables;

public class ZoneTests
{
    /// <summary>
    /// Adds a perk machine's component only. The name in the prompt is that of the object it sits
    /// on, so a perk called Strength on an object called Tonic reads "Use Tonic".
    /// </summary>
    private static void Perk(SceneObject o, string perkName, int cost = 2500, bool works = true) =>
        o.Add<Perks>(p => { p.perkName = perkName; p.cost = cost; p.works = works; });

    /// <summary>
    /// Columns are a label for failures, a change made to the scene, what the touched object is
    /// made of, the expected key, and the expected prompt. A null prompt means the key is still set
    /// but the button stays hidden, as with a whole window or a perk already owned.
    /// </summary>
    public static TheoryData<string, Action<EconomyScene>, Action<SceneObject>, string, string?> Rows => new()
    {
        { "switch, power off", _ => { }, o => o.Add<Power>(), "power", "Switch Power" },
        { "switch, power already on", s => s.P.power = true, o => o.Add<Power>(), "power", null },
        { "window at half", _ => { }, o => o.Add<Holdout.Game.Window>(w => w.Health = 50f), "window", "Repair Window" },
        { "window whole", _ => { }, o => o.Add<Holdout.Game.Window>(), "window", null },
        { "wall weapon", _ => { }, o => o.Add<WeaponShop>(w => { w.weaponName = "Carbine"; w.price = 600; }), "shop", "Buy Carbine $600" },
        { "trap idle", _ => { }, o => o.Add<TrapButton>(), "button", "Activate trap $6000" },
        { "trap running", _ => { }, o => o.Add<TrapButton>(b => b.pushed = true), "button", null },
        { "door", _ => { }, o => o.Add<Door>(d => d.price = 1250), "door", "Open door $1250" },
        { "teleporter", _ => { }, o => o.Add<Teleporter>(), "teleporter", "Teleport" },
        { "powered teleporter, power off", _ => { }, o => o.Add<Teleporter>(t => t.needsPower = true), "teleporter", "Needs power" },
        { "powered teleporter, power on", s => s.P.power = true, o => o.Add<Teleporter>(t => t.needsPower = true), "teleporter", "Teleport" },
        { "box closed", _ => { }, o => o.Add<MagicBox>(), "magic", "Activate RandomBox $950" },
        { "box open", _ => { }, o => o.Add<MagicBox>(b => { b.active = true; b.weaponNameActive = "Ray Gun"; }), "magic", "Take Ray Gun" },
        { "upgrade machine, weapon already upgraded", s => s.S.punched[1] = true, o => o.Add<PackAPunch>(), "punch", "Upgrade Weapon $7000" },
        { "perk for sale", _ => { }, o => Perk(o, "Strength"), "perk", "Use Tonic $2500" },
        { "perk owned: Strength", s => s.P.jugger = true, o => Perk(o, "Strength"), "perk", null },
        { "perk owned: XtraGun", s => s.S.XtraGun = true, o => Perk(o, "XtraGun"), "perk", null },
        { "perk owned: AngelRevive", s => s.P.quickRevive = true, o => Perk(o, "AngelRevive"), "perk", null },
        { "heal at full health", _ => { }, o => Perk(o, "Medic", 1000), "perk", "Use Tonic $1000" },
        { "perk the game does not know", _ => { }, o => Perk(o, "Speed"), "perk", null },
        { "revive out of service", _ => { }, o => Perk(o, "AngelRevive", works: false), "perk", "Out of Service" },
        { "free perk", _ => { }, o => Perk(o, "XtraGun", 0), "perk", "Use Tonic $0" },   // a price of 0 is still shown
        { "free door", _ => { }, o => o.Add<Door>(d => d.price = 0), "door", "Open door $0" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_interactable_sets_its_key_and_shows_its_prompt_while_its_condition_holds(
        string what, Action<EconomyScene> before, Action<SceneObject> fill, string key, string? prompt)
    {
        var s = new EconomyScene();
        // Runs before the touch, so that power or an owned perk is already in force when the
        // contact begins.
        before(s);
        s.Touch("Tonic", fill);
        Assert.True(key == s.Zone.touchingCircle, $"{what}: key '{s.Zone.touchingCircle}'");
        Assert.True(s.ButtonShown == (prompt != null), $"{what}: button shown {s.ButtonShown}");
        // The scene is new and has shown no other prompt, so a row without one must leave the text
        // empty.
        Assert.Equal(prompt ?? "", s.Prompt.Text);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void An_object_with_several_kinds_ends_on_the_last_rows_key_with_the_last_prompt_shown()
    {
        // The money would cover the door at 100, so the unchanged 5000 at the end shows that the
        // key decided the matter, not the price.
        var s = new EconomyScene(money: 5000);
        var o = s.Touch("Odd", o => { o.Add<Door>(d => d.price = 100); Perk(o, "Speed"); });
        // The unknown perk comes later and takes over the key but has no prompt to show, so the
        // door's text is left standing.
        Assert.Equal(("perk", "Open door $100"), (s.Zone.touchingCircle, s.Prompt.Text));
        Assert.Same(o.Get<Door>(), s.Zone.door);
        s.Zone.Action();                                  // the key says perk: the door is not bought
        Assert.Equal(5000, s.P.money);
    }

    [Fact]
    public void Walking_away_from_an_interactable_hides_the_button_and_clears_the_key()
    {
        var s = new EconomyScene();
        var shop = s.Touch("Wall", o => o.Add<WeaponShop>(w => w.weaponName = "Carbine"));
        Assert.True(s.ButtonShown);
        s.WalkTo(Far);
        Assert.Equal(("", false), (s.Zone.touchingCircle, s.ButtonShown));
        Assert.Same(shop.Get<WeaponShop>(), s.Zone.shop);   // remembered, but the key no longer names it
        s.Zone.Action();
        // Slot 2 would hold another number had a weapon been bought into it; -1 there shows that
        // the press did nothing, although the zone still holds the shop.
        Assert.Equal(new[] { -1, 1, -1 }, s.S.weaponID);
    }

    // Walking off any kind of interactable hides the button and clears the key, whatever it was showing.
    [Theory]
    [MemberData(nameof(Rows))]
    public void Walking_off_any_interactable_clears_the_zone(
        string what, Action<EconomyScene> before, Action<SceneObject> fill, string key, string? prompt)
    {
        var s = new EconomyScene();
        before(s);
        s.Touch("Tonic", fill);
        // Rows without a prompt would otherwise start with the button hidden and pass even if
        // walking away hid nothing.
        s.ActionButton.SetActive(true);     // shown, by this one or another
        s.WalkTo(Far);
        Assert.True(("", false) == (s.Zone.touchingCircle, s.ButtonShown), $"{what} ({key}, {prompt}): key '{s.Zone.touchingCircle}', button {s.ButtonShown}");
    }

    /// <summary>
    /// A zombie or a bullet is made by tag alone and has no interactable component; only the door
    /// gets one.
    /// </summary>
    [Theory]
    [InlineData("Zombie", false)]
    [InlineData("Bullet", false)]
    [InlineData("Door", true)]
    public void Only_the_end_of_a_contact_with_an_interactable_clears_the_zone(string what, bool clears)
    {
        var s = new EconomyScene();
        var thing = s.Touch(what, o => { if (what == "Door") o.Add<Door>(); }, tag: what == "Door" ? null : what);
        // Key and button are set by hand after the contact has begun, so that a wrongful clearing
        // by the zombie or bullet can be seen.
        s.Zone.touchingCircle = "shop";
        s.ActionButton.SetActive(true);

        // Here the thing leaves and the player stands still, which ends the contact just as
        // walking away does.
        thing.Position = new Vector3(Far, 0);
        s.Settle();

        Assert.Equal(clears ? ("", false) : ("shop", true), (s.Zone.touchingCircle, s.ButtonShown));
    }

    [Fact]
    public void Repairing_a_window_pays_each_board_and_hides_the_button_once_it_is_whole()
    {
        var s = new EconomyScene();
        var window = s.Touch("Window", o => o.Add<Holdout.Game.Window>(w => w.Health = 50f)).Get<Holdout.Game.Window>()!;
        s.Zone.Action();
        // One board adds 33.4 to the health, so 50 becomes 83.4, and the button stays for the
        // rest.
        Assert.Equal((83.4f, 505, true), (window.Health, s.P.money, s.ButtonShown));
        s.F.Run(1.1f);
        s.Zone.Action();
        // Another 33.4 would make 116.8, but health stops at 100. The money still rises by the
        // same 5 as before, from 505 to 510, though the last board was only partly needed.
        Assert.Equal((100f, 510, false), (window.Health, s.P.money, s.ButtonShown));
        Assert.Equal(2, s.Played("Hammer"));
    }

    // ---- several at once ----

    private static readonly Dictionary<string, Action<SceneObject>> Things = new()
    {
        ["shop"] = o => o.Add<WeaponShop>(w => { w.weaponName = "Carbine"; w.weaponID = 2; w.price = 600; w.maxAmmo = 90; w.chamberCap = 15; }),
        ["door"] = o => o.Add<Door>(d => d.price = 1250),
        ["perk"] = o => Perk(o, "Strength"),
        ["window"] = o => o.Add<Holdout.Game.Window>(),   // whole: no prompt of its own
    };

    // Spots in the zone's reach and clear of the body, one for each thing walked into.
    private static readonly Vector2[] Spots = { new(1.2f, 0), new(0, 1.2f), new(-1.2f, 0) };

    // Things the zone comes to stand in one after another, all at once in the end. The physics reports the
    // newest contact first, so the thing stood in longest speaks last: its key, and the last prompt shown.
    // Then that first thing is taken away, and the zone goes over to the next oldest.
    [Theory]
    [InlineData("shop door", "shop", "Buy Carbine $600", 4400, "door", "Open door $1250")]
    [InlineData("door shop", "door", "Open door $1250", 3750, "shop", "Buy Carbine $600")]
    [InlineData("window shop", "window", "Buy Carbine $600", 5000, "shop", "Buy Carbine $600")]   // the key names the window, the prompt the shop
    [InlineData("perk shop door", "perk", "Use Tonic $2500", 2500, "shop", "Buy Carbine $600")]
    public void Standing_in_several_the_oldest_contact_names_the_key_and_the_action_serves_that_key(
        string order, string key, string prompt, int moneyAfter, string nextKey, string nextPrompt)
    {
        // The purse covers any one of the things on sale, so the money left tells which was
        // served: 5000 less 600 is 4400 for the shop, less 1250 is 3750 for the door. A whole
        // window takes nothing.
        var s = new EconomyScene(money: 5000);
        var kinds = order.Split(' ');
        var things = new Dictionary<string, SceneObject>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The perk machine is placed under the name Tonic because its prompt is built from the
            // object's name; the other kinds can go by their dictionary key.
            things[kinds[i]] = s.Place(kinds[i] == "perk" ? "Tonic" : kinds[i], Spots[i], Things[kinds[i]]);
            // Settling inside the loop makes the contacts begin one after another. Placed
            // together, they would have no oldest one for the key to follow.
            s.Settle();
        }
        Assert.Equal((key, prompt, true), (s.Zone.touchingCircle, s.Prompt.Text, s.ButtonShown));

        s.Zone.Action();
        Assert.Equal(moneyAfter, s.P.money);
        // The shop in the table sells weapon 2, which goes into the empty third slot; for the
        // other keys that slot must stay at -1.
        Assert.Equal(key == "shop" ? 2 : -1, s.S.weaponID[2]);
        // Not all orders contain a door. Where there is one, it is gone right after the press if
        // it was sold and still live if another thing was served.
        if (things.TryGetValue("door", out var door)) Assert.Equal(key != "door", door.IsLive);
        Assert.Equal(key == "perk", s.P.jugger);

        var first = things[kinds[0]];
        // A sold thing may have removed itself already; one that is still there, such as the shop
        // or the window, is moved out of reach to end its contact.
        if (first.IsLive) first.Position = new Vector3(Far, 0);
        s.Settle();
        Assert.Equal((nextKey, nextPrompt, true), (s.Zone.touchingCircle, s.Prompt.Text, s.ButtonShown));
        s.F.AssertNoErrors();
    }

    // ---- each prompt its own words ----

    public static TheoryData<string, string, Action<SceneObject>, string, Action<SceneObject>, string, string> SamePrice => new()
    {
        { "two wall weapons", "Wall", o => o.Add<WeaponShop>(w => { w.weaponName = "Carbine"; w.price = 600; }),
          "Wall", o => o.Add<WeaponShop>(w => { w.weaponName = "SMG"; w.price = 600; }), "Buy Carbine $600", "Buy SMG $600" },
        { "two perk machines", "Tonic", o => Perk(o, "Strength"), "Brew", o => Perk(o, "Strength"), "Use Tonic $2500", "Use Brew $2500" },
        { "two open boxes", "Box", o => o.Add<MagicBox>(b => { b.active = true; b.weaponNameActive = "Ray Gun"; }),
          "Box", o => o.Add<MagicBox>(b => { b.active = true; b.weaponNameActive = "Blaster"; }), "Take Ray Gun", "Take Blaster" },
        { "one weapon at two prices", "Wall", o => o.Add<WeaponShop>(w => { w.weaponName = "Carbine"; w.price = 600; }),
          "Wall", o => o.Add<WeaponShop>(w => { w.weaponName = "Carbine"; w.price = 750; }), "Buy Carbine $600", "Buy Carbine $750" },
        { "a weapon and a machine of one name and price", "Wall", o => o.Add<WeaponShop>(w => { w.weaponName = "Tonic"; w.price = 2500; }),
          "Tonic", o => Perk(o, "Strength"), "Buy Tonic $2500", "Use Tonic $2500" },
        { "a door and the trap at one price", "Door", o => o.Add<Door>(d => d.price = 6000),
          "Trap", o => o.Add<TrapButton>(), "Open door $6000", "Activate trap $6000" },
    };

    /// <summary>
    /// The pairs share a price, a name or both, so a prompt reused because just one of them matched
    /// would show the wrong words.
    /// </summary>
    [Theory]
    [MemberData(nameof(SamePrice))]
    public void Two_interactables_priced_alike_each_show_their_own_prompt(
        string what, string nameA, Action<SceneObject> a, string nameB, Action<SceneObject> b, string promptA, string promptB)
    {
        var s = new EconomyScene();
        // Puts the second thing at the same offset from Far as the first is from the origin, so
        // walking to Far leaves one contact and begins the other.
        var there = Far + Near;
        s.Place(nameA, Near, a);
        s.Place(nameB, there, b);
        s.Settle();
        Assert.True(promptA == s.Prompt.Text, $"{what}: at the first, '{s.Prompt.Text}'");
        s.WalkTo(Far);
        Assert.True(promptB == s.Prompt.Text, $"{what}: at the second, '{s.Prompt.Text}'");
        // Going back makes the text change a second time, so a prompt that is only right on first
        // meeting would be caught.
        s.WalkTo(Vector2.Zero);
        Assert.True(promptA == s.Prompt.Text, $"{what}: back at the first, '{s.Prompt.Text}'");
        s.F.AssertNoErrors();
    }

    // ---- an interactable that has gone ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_opened_door_is_not_sold_twice_while_the_key_still_names_it(bool sameFrame)
    {
        // 2000 pays for the door twice over at 750, so ending at 1250 shows that the second press
        // was refused and not merely too dear.
        var s = new EconomyScene(money: 2000);
        var cover = s.Place("Cover", new Vector2(10, 10));
        var door = s.Touch("Door", o => o.Add<Door>(d => { d.price = 750; d.covers = new[] { cover }; })).Get<Door>()!;
        var paths = PathService.Of(s.Rt);
        // Scans made while the scene was set up are counted already, so the test compares against
        // this figure and not against zero.
        int scans = paths.ScanCount;

        s.Zone.Action();
        if (!sameFrame)
        {
            s.F.Step(1, 0f);                     // the door goes; no physics step has ended its contact yet
            Assert.False(door.Object.IsAlive);
            Assert.Equal("door", s.Zone.touchingCircle);
        }
        // With sameFrame true this press follows the first with no step between them; otherwise
        // the door is already dead while the key still says door.
        s.Zone.Action();

        Assert.Equal(1250, s.P.money);
        // Leaves time for any path scan set off by the sale to be counted; a door sold twice could
        // show up as two.
        s.F.Run(1.5f);
        Assert.Equal(1, s.Count("scanning"));
        Assert.Equal(scans + 1, paths.ScanCount);
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// Covers the press made in the same frame as the sale and the one made after the machine has
    /// died but before its contact has ended.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sold_heal_is_gone_and_a_second_press_neither_charges_nor_heals(bool sameFrame)
    {
        // 3000 less 800 leaves 2200, enough for another heal, so money alone cannot stop the
        // second press.
        var s = new EconomyScene(health: 37f, money: 3000);
        var machine = s.Touch("Doctor", o => Perk(o, "Medic", 800)).Get<Perks>()!;
        s.Zone.Action();
        Assert.Equal((100f, 2200), (s.P.health, s.P.money));

        // A heal at full health sells nothing in any case. Bringing the player down from 100 to 50
        // makes a wrongful second heal visible in the health.
        s.P.TakeDamage(50f);
        if (!sameFrame)
        {
            // One step of zero length lets the sold machine go without a physics step, which
            // leaves the key on perk for the second press.
            s.F.Step(1, 0f);
            Assert.False(machine.Object.IsAlive);
            Assert.Equal("perk", s.Zone.touchingCircle);
        }
        s.Zone.Action();

        Assert.Equal((50f, 2200), (s.P.health, s.P.money));
        Assert.Equal(1, s.Played("Heal"));
    }

    // ---- the button after a perk press ----

    public static TheoryData<string, Action<EconomyScene>, string, int, int, bool> PerkPresses => new()
    {
        { "sale leaving less than the cost", _ => { }, "Strength", 2500, 2500, false },
        { "sale leaving more than the cost", _ => { }, "Strength", 2500, 10000, false },
        { "sale of a free perk", _ => { }, "XtraGun", 0, 0, false },
        { "sale of the revive", _ => { }, "AngelRevive", 1500, 1500, false },
        { "too little money", _ => { }, "Strength", 2500, 2499, true },
        { "perk already held", s => s.P.jugger = true, "Strength", 2500, 10000, true },
        { "heal at full health", _ => { }, "Medic", 1000, 5000, true },
        { "revive out of service", s => s.Zone.perk!.works = false, "AngelRevive", 1500, 5000, true },
    };

    /// <summary>
    /// The last column says whether the button stays. A purse of exactly 2500 buys a perk at 2500
    /// and hides the button; 2499 buys nothing and leaves it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PerkPresses))]
    public void A_perk_sale_hides_the_button_and_a_press_that_sells_nothing_leaves_it(
        string what, Action<EconomyScene> before, string perkName, int cost, int money, bool stays)
    {
        var s = new EconomyScene(money: money);
        s.Touch("Tonic", o => Perk(o, perkName, cost));
        // Runs after the touch, unlike in the table of prompts, because the out-of-service row
        // reaches through Zone.perk, which is set only by the contact.
        before(s);
        // Starts all rows from a visible button, so that hiding it can only be the work of the
        // press.
        s.ActionButton.SetActive(true);
        s.Zone.Action();
        Assert.True(s.ButtonShown == stays, $"{what}: button shown {s.ButtonShown}");
    }
}
