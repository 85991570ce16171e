/*
 * Counts clip plays and looks at sprites to check the small cues of the game. Start builds a menu
 * or map scene with real assets and plays one frame, Named finds a button on show and Plays reads
 * how often a clip has sounded. The egg test instead uses a bare Fixture with one wall, and the
 * halo test sets up the player and lets the map scene run before it looks at the machine.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Tests.Scenes;

/// <summary>What the real scenes give a player to hear and see beyond the named sounds: button clicks, the pause chime, an egg's puff, the halo on a machine.</summary>
public class CueTests
{
    private const float Frame = 1f / 60f;

    private static Runtime Start(string scene)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 4, StartScene = scene, EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        rt.Step(Frame);
        return rt;
    }

    /// <summary>
    /// Throws unless exactly one visible button has the name, so finding it also proves that it is
    /// on show.
    /// </summary>
    private static Button Named(Runtime rt, string name) =>
        rt.FindAll<Button>().Single(b => b.Object.Name == name && b.Visible);

    private static int Plays(Runtime rt, string clip) => rt.Audio.PlayCount(clip);

    [Theory]
    [InlineData("menu", "TutorialButton", "Click")]
    [InlineData("menu", "SettingsButton", "Click")]
    [InlineData("menu", "SoundButton", "Click")]
    [InlineData("map", "PauseButton", "Pause")]
    public void A_menu_button_sounds_once_as_it_is_pressed(string scene, string button, string clip)
    {
        // No frame is stepped between the press and the count, so the sound has to come from the
        // press itself.
        var rt = Start(scene);
        Assert.True(Named(rt, button).Press());
        Assert.Equal(1, Plays(rt, clip));
        // The pause button chimes instead of clicking.
        if (clip != "Click") Assert.Equal(0, Plays(rt, "Click"));
    }

    [Fact]
    public void Play_sounds_its_own_clip_and_no_click_and_the_pause_panel_clicks_at_time_scale_zero()
    {
        var rt = Start("menu");
        Named(rt, "PlayButton").Press();
        Assert.Equal((1, 0), (Plays(rt, "Play"), Plays(rt, "Click")));

        var map = Start("map");
        Named(map, "PauseButton").Press();
        // The pause panel needs this frame before its Resume button is pressed. The pause chimed,
        // so the one click counted below belongs to Resume.
        map.Step(Frame);
        Assert.Equal(0f, map.Clock.TimeScale);
        Named(map, "ResumeButton").Press();
        Assert.Equal(1, Plays(map, "Click"));
    }

    [Fact]
    public void An_egg_bursts_on_a_wall_in_feathers_with_a_puff()
    {
        var f = new Fixture(3);
        // The wall is 1 wide and centred on x = 3, so its near face is at 2.5, in the path of an
        // egg let go at the origin.
        f.Add("Wall", new Vector3(3, 0, 0), o => o.Add<BoxCollider>(b => b.Size = new Vector2(1, 4)));
        var egg = new Templates(GameAssets.Get()).Bullet(Weapons.Get(15));
        f.Rt.Clone(egg, Vector3.Zero, Vector3.Zero);
        f.Run(1f);
        f.AssertNoErrors();
        Assert.Equal(1, f.Rt.Audio.PlayCount("Feathers"));
    }

    /// <summary>
    /// Each row changes only what it names on a freshly started player. A machine stays dark for
    /// lack of money (10), for nothing to heal (health 100) or for a perk already owned.
    /// </summary>
    public static TheoryData<string, Action<Player>, bool> Halos => new()
    {
        { "Medic", p => { p.money = 5000; p.health = 40; }, true },
        // A heal at full health would sell nothing, though its prompt still shows.
        { "Medic", p => { p.money = 5000; p.health = 100; }, false },
        { "Medic", p => { p.money = 10; p.health = 40; }, false },
        { "Strength", p => p.money = 5000, true },
        { "Strength", p => { p.money = 5000; p.jugger = true; }, false },
        { "XtraGun", p => { p.money = 5000; p.weapons!.XtraGun = true; }, false },
        { "AngelRevive", p => { p.money = 5000; p.quickRevive = true; }, false },
    };

    [Theory]
    [MemberData(nameof(Halos))]
    public void A_perk_machine_glows_only_while_a_press_would_sell(string perk, Action<Player> set, bool lit)
    {
        var rt = Start("map");
        var player = rt.FindFirst<Player>()!;
        set(player);
        // Half a second for the halo to follow the player's new state; any alpha above zero then
        // counts as lit.
        for (int i = 0; i < 30; i++) rt.Step(Frame);
        var machine = rt.FindAll<Perks>().Single(m => m.perkName == perk);
        var halo = machine.Object.Find("Glow")!.Get<SpriteRenderer>()!;
        Assert.Equal(lit, halo.Tint.A > 0);
    }
}
