/*
 * Tests the perk machines and the power switch through the same path the player uses: touch, read
 * the prompt, press the key with Zone.Action, then compare money, perk flags, icons, sounds and
 * pictures. Machine builds a perk machine already in contact, while Switch merely places a power
 * switch, so its callers must settle or walk to it first. Refused purchases matter as much as paid
 * ones here, and they are recognised by unchanged money. Switch is also used by the teleporter
 * tests.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using static Holdout.Tests.Interactables.EconomyScene;
using PlayerCharacter = Holdout.Game.Player;

namespace Holdout.Tests.Interactables;

public class PerkTests
{
    /// <summary>
    /// The pictures are shared static objects so that tests can compare them by reference and tell
    /// exactly which one a machine shows.
    /// </summary>
    private static readonly Sprite Working = Pic("Working"), Broken = Pic("Broken");

    /// <summary>
    /// The object's name and perkName are separate: the prompt shows the former ("Use Doctor
    /// $800"), while the latter decides what is sold ("Medic"). Without a name the two are the
    /// same.
    /// </summary>
    private static Perks Machine(EconomyScene s, string perkName, int cost, string? name = null, bool works = true) =>
        s.Touch(name ?? perkName, o =>
        {
            o.Get<SpriteRenderer>()!.Sprite = Working;
            o.Add<Perks>(p => { p.perkName = perkName; p.cost = cost; p.works = works; p.onService = Working; p.outOfService = Broken; });
        }).Get<Perks>()!;

    /// <summary>
    /// Each row holds the perk name, the index of its icon among the children of the perk display,
    /// and a test for whether the player has it. The checks differ because XtraGun is kept with the
    /// weapons and the others on the player.
    /// </summary>
    public static TheoryData<string, int, Func<EconomyScene, bool>> Lasting => new()
    {
        { "Strength", 1, s => s.P.jugger },
        { "XtraGun", 2, s => s.S.XtraGun },
        { "AngelRevive", 0, s => s.P.quickRevive },
    };

    /// <summary>
    /// Two presses at 2500 must leave 7500 of 10000; a second charge would leave 5000. The loop
    /// checks all three icons, so a wrong icon lit beside the right one also fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lasting))]
    public void A_lasting_perk_bought_twice_is_charged_once(string perkName, int icon, Func<EconomyScene, bool> held)
    {
        var s = new EconomyScene(money: 10000);
        Machine(s, perkName, 2500);
        s.Zone.Action();
        s.Zone.Action();
        Assert.True(held(s));
        Assert.Equal(7500, s.P.money);
        Assert.Equal((1, 1), (s.Played("Drink"), s.Played("CaChing")));
        for (int i = 0; i < 3; i++) Assert.Equal(i == icon, s.Ps.Perks.GetChild(i).ActiveSelf);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void The_revive_machine_stays_out_of_service_until_the_next_round_begins()
    {
        var s = new EconomyScene(money: 10000);
        var machine = Machine(s, "AngelRevive", 1500, "Angel");
        // The controller is given the machine so that it can put it back in service when a new
        // round starts.
        s.C.Revive = machine;

        s.Zone.Action();
        Assert.Equal((false, 8500), (machine.works, s.P.money));
        Assert.Same(Broken, machine.Get<SpriteRenderer>()!.Sprite);

        // Spending the revive first matters: if the perk were still held, the refusal below could
        // come from that and not from the machine being out of service.
        s.P.TakeDamage(200f);                 // the revive is used at once
        Assert.False(s.P.quickRevive);
        s.Settle();
        Assert.Equal(("Out of Service", true), (s.Prompt.Text, s.ButtonShown));
        s.Zone.Action();
        Assert.Equal((false, 8500), (s.P.quickRevive, s.P.money));

        // Setting the kills equal to the round's zombies stands for clearing the round, and the
        // next frame moves the controller on to round 2. The purchase then works again, taking
        // 8500 down to 7000.
        s.C.Kills = s.C.RoundZombies;         // the round's last kill: a new round begins
        s.F.Step();
        Assert.Equal(2, s.C.Round);
        Assert.True(machine.works);
        Assert.Same(Working, machine.Get<SpriteRenderer>()!.Sprite);
        s.Zone.Action();
        Assert.Equal((true, 7000), (s.P.quickRevive, s.P.money));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// Healing goes to 100 whatever the starting health, and costs 800 of the 1000. Unlike the
    /// lasting perks it plays its own sound, not the drink, and the machine is gone after the next
    /// frame.
    /// </summary>
    [Fact]
    public void The_heal_at_37_pays_fills_up_and_the_machine_goes()
    {
        var s = new EconomyScene(health: 37f, money: 1000);
        var machine = Machine(s, "Medic", 800, "Doctor");
        Assert.Equal("Use Doctor $800", s.Prompt.Text);
        s.Zone.Action();
        Assert.Equal((100f, 200), (s.P.health, s.P.money));
        Assert.Equal(1, s.Played("Heal"));
        Assert.Equal(0, s.Played("Drink"));
        s.F.Step();
        Assert.False(machine.Object.IsAlive);
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// Money is plentiful in every row, so a refusal can only come from the perk itself. Adding the
    /// three sound counts works as one check because none can be below zero.
    /// </summary>
    [Theory]
    [InlineData("Medic", 100f)]   // nothing to heal
    [InlineData("Speed", 50f)]    // a perk the game does not know
    [InlineData("", 50f)]
    public void A_machine_with_nothing_to_sell_charges_nothing(string perkName, float health)
    {
        var s = new EconomyScene(health: health, money: 5000);
        var machine = Machine(s, perkName, 1000, "Machine");
        s.Zone.Action();
        Assert.Equal((5000, health), (s.P.money, s.P.health));
        Assert.Equal(0, s.Played("CaChing") + s.Played("Drink") + s.Played("Heal"));
        // A used heal machine disappears by the next frame, so the frame is needed before its
        // survival means anything.
        s.F.Step();
        Assert.True(machine.Object.IsAlive);
    }

    /// <summary>
    /// Being out of service changes the prompt but does not block the sale of Strength, whereas the
    /// revive machine above refuses in the same state.
    /// </summary>
    [Fact]
    public void A_machine_of_another_kind_placed_out_of_service_still_sells()
    {
        var s = new EconomyScene(money: 3000);
        Machine(s, "Strength", 2500, works: false);
        Assert.Equal("Out of Service", s.Prompt.Text);
        s.Zone.Action();
        Assert.True(s.P.jugger);
    }

    // ---- the power switch ----

    private static readonly Sprite On = Pic("On"), Off = Pic("Off");

    /// <summary>
    /// The switch carries its own AudioSource, so the record names the object "Switch" as the
    /// source, which a test below checks. The default place is within the player's reach; pass a
    /// position to keep it out of contact at first.
    /// </summary>
    internal static Power Switch(EconomyScene s, Vector2? at = null) =>
        s.Place("Switch", at ?? Near, o =>
        {
            o.Get<SpriteRenderer>()!.Sprite = Off;
            o.Add<AudioSource>(a => a.Clip = new AudioClip("PowerOn", new float[4410]));
            o.Add<Power>(p => { p.On = On; p.Off = Off; });
        }).Get<Power>()!;

    [Fact]
    public void Switching_the_power_on_is_free_plays_the_switch_itself_and_hides_the_button()
    {
        var s = new EconomyScene();
        var power = Switch(s);
        s.Settle();
        Assert.Equal(("power", "Switch Power", true), (s.Zone.touchingCircle, s.Prompt.Text, s.ButtonShown));
        // The record holds every sound of the scene, so its length is remembered and only later
        // entries are examined.
        int sounds = s.Rt.Audio.Record.Count;

        s.Zone.Action();

        Assert.True(s.P.power);
        Assert.Same(On, power.sprRend!.Sprite);
        Assert.False(s.ButtonShown);
        Assert.Equal(500, s.P.money);
        var played = Assert.Single(s.Rt.Audio.Record.Skip(sounds));
        Assert.Equal(("Switch", "PowerOn", AudioAction.Play), (played.Source, played.Clip, played.Action));

        s.Settle();
        Assert.False(s.ButtonShown);        // power on: the switch shows no prompt
        s.ActionButton.SetActive(true);     // as if another interactable showed it
        s.Zone.Action();                    // the key still says power: it goes on again
        Assert.Equal((2, false), (s.Rt.Audio.PlayCount("PowerOn"), s.ButtonShown));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Switching_the_power_off_shows_the_off_picture_in_silence()
    {
        var s = new EconomyScene(player: p => p.power = true);
        var power = Switch(s, Far);
        s.F.Step();
        // Silence is proved by the record keeping its length across the direct call to PowerOff.
        int sounds = s.Rt.Audio.Record.Count;
        power.PowerOff(s.P);
        Assert.False(s.P.power);
        Assert.Same(Off, power.sprRend!.Sprite);
        Assert.Equal(sounds, s.Rt.Audio.Record.Count);
    }
}
