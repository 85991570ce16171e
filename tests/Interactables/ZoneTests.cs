using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using static Holdout.Tests.Interactables.EconomyScene;
using TrapButton = Holdout.Game.Button;

namespace Holdout.Tests.Interactables;

public class ZoneTests
{
    private static void Perk(SceneObject o, string perkName, int cost = 2500, bool works = true) =>
        o.Add<Perks>(p => { p.perkName = perkName; p.cost = cost; p.works = works; });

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
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_interactable_sets_its_key_and_shows_its_prompt_while_its_condition_holds(
        string what, Action<EconomyScene> before, Action<SceneObject> fill, string key, string? prompt)
    {
        var s = new EconomyScene();
        before(s);
        s.Touch("Tonic", fill);
        Assert.True(key == s.Zone.touchingCircle, $"{what}: key '{s.Zone.touchingCircle}'");
        Assert.True(s.ButtonShown == (prompt != null), $"{what}: button shown {s.ButtonShown}");
        Assert.Equal(prompt ?? "", s.Prompt.Text);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void An_object_with_several_kinds_ends_on_the_last_rows_key_with_the_last_prompt_shown()
    {
        var s = new EconomyScene(money: 5000);
        var o = s.Touch("Odd", o => { o.Add<Door>(d => d.price = 100); Perk(o, "Speed"); });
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
        Assert.Equal(new[] { -1, 1, -1 }, s.S.weaponID);
    }

    [Theory]
    [InlineData("Zombie", false)]
    [InlineData("Bullet", false)]
    [InlineData("Door", true)]
    public void Only_the_end_of_a_contact_with_an_interactable_clears_the_zone(string what, bool clears)
    {
        var s = new EconomyScene();
        var thing = s.Touch(what, o => { if (what == "Door") o.Add<Door>(); }, tag: what == "Door" ? null : what);
        s.Zone.touchingCircle = "shop";
        s.ActionButton.SetActive(true);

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
        Assert.Equal((83.4f, 505, true), (window.Health, s.P.money, s.ButtonShown));
        s.F.Run(1.1f);
        s.Zone.Action();
        Assert.Equal((100f, 510, false), (window.Health, s.P.money, s.ButtonShown));
        Assert.Equal(2, s.Played("Hammer"));
    }

    // ---- an interactable that has gone ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_opened_door_is_not_sold_twice_while_the_key_still_names_it(bool sameFrame)
    {
        var s = new EconomyScene(money: 2000);
        var cover = s.Place("Cover", new Vector2(10, 10));
        var door = s.Touch("Door", o => o.Add<Door>(d => { d.price = 750; d.covers = new[] { cover }; })).Get<Door>()!;
        var paths = PathService.Of(s.Rt);
        int scans = paths.ScanCount;

        s.Zone.Action();
        if (!sameFrame)
        {
            s.F.Step(1, 0f);                     // the door goes; no physics step has ended its contact yet
            Assert.False(door.Object.IsAlive);
            Assert.Equal("door", s.Zone.touchingCircle);
        }
        s.Zone.Action();

        Assert.Equal(1250, s.P.money);
        s.F.Run(1.5f);
        Assert.Equal(1, s.Count("scanning"));
        Assert.Equal(scans + 1, paths.ScanCount);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sold_heal_is_gone_and_a_second_press_neither_charges_nor_heals(bool sameFrame)
    {
        var s = new EconomyScene(health: 37f, money: 3000);
        var machine = s.Touch("Doctor", o => Perk(o, "Medic", 800)).Get<Perks>()!;
        s.Zone.Action();
        Assert.Equal((100f, 2200), (s.P.health, s.P.money));

        s.P.TakeDamage(50f);
        if (!sameFrame)
        {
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

    [Theory]
    [MemberData(nameof(PerkPresses))]
    public void A_perk_sale_hides_the_button_and_a_press_that_sells_nothing_leaves_it(
        string what, Action<EconomyScene> before, string perkName, int cost, int money, bool stays)
    {
        var s = new EconomyScene(money: money);
        s.Touch("Tonic", o => Perk(o, perkName, cost));
        before(s);
        s.ActionButton.SetActive(true);
        s.Zone.Action();
        Assert.True(s.ButtonShown == stays, $"{what}: button shown {s.ButtonShown}");
    }
}
