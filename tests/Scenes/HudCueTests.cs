/*
 * Puts the map scene into the states a player has to notice and checks what the display shows for
 * them. The tests set weapon slots, money or the round directly, step some frames and read the
 * labels' visibility, text and colour. Layout is checked by arithmetic on rectangles: the banner
 * against the other plates in screen pixels, and the floating amounts and damage figures against
 * one another in world units.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>The states a player must see on the real map scene: a dry weapon, a new round, a price out of reach, two amounts at once.</summary>
public class HudCueTests
{
    private const float Frame = 1f / 60f;

    private static Runtime Start(int seed = 11)
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        rt.Step(Frame);
        return rt;
    }

    private static void Step(Runtime rt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Step(Frame);
    }

    /// <summary>
    /// Looks among hidden objects too, because signs and banners are fetched while they are off.
    /// Throws unless exactly one matches.
    /// </summary>
    private static T Named<T>(Runtime rt, string name) where T : Behaviour =>
        rt.FindAll<T>(includeInactive: true).Single(b => b.Object.Name == name);

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 40, false)]   // an empty magazine with rounds in reserve reloads: not dry
    [InlineData(3, 0, false)]
    public void A_dry_weapon_reads_dry_beside_its_unchanged_figures_until_it_is_refilled(int chamber, int reserve, bool dry)
    {
        var rt = Start();
        var controller = rt.FindFirst<Controller>()!;
        var shooting = rt.FindWithTag("Player")!.Get<Shooting>()!;
        // Slot 1 is the weapon in hand at the start. The slot's figures and the controller's label
        // are set to the same numbers, so the weapon and the text agree.
        shooting.chamber[1] = chamber;
        shooting.ammo[1] = reserve;
        controller.UpdateAmmo(chamber, reserve, "Pistol");
        Step(rt);
        var ammo = controller.AmmoText!;
        var sign = Named<Label>(rt, "NoAmmo");
        Assert.Equal($"Pistol  {chamber} / {reserve}", ammo.Text);
        Assert.Equal(dry, sign.Object.ActiveInHierarchy);
        Assert.Equal(dry, ammo.Color == DryAmmoLook.Dry);

        // The max-ammo power-up fills every weapon: the sign goes and the figures are white again.
        rt.FindWithTag("Player")!.Get<Player>()!.GetDrop(3);
        Step(rt);
        Assert.False(sign.Object.ActiveInHierarchy);
        Assert.Equal(Color.White, ammo.Color);
    }

    [Fact]
    public void Each_new_round_is_announced_for_a_moment_over_nothing_the_player_must_see()
    {
        var rt = Start();
        var controller = rt.FindFirst<Controller>()!;
        var banner = Named<Label>(rt, "RoundBanner");
        // Five seconds, enough for the banner of round 1 to have gone, so that what shows later
        // belongs to round 2.
        Step(rt, 300);
        Assert.False(banner.Object.ActiveInHierarchy, "the first round's banner is still up after five seconds");

        controller.NextRound();
        Step(rt, 30);
        Assert.True(banner.Object.ActiveInHierarchy);
        Assert.Equal("ROUND 2", banner.Text);
        Assert.Equal("ROUND 2", controller.RoundText!.Text);

        // High in the middle: clear of the player at the centre of the view and of every plate of the display.
        const float w = 1280, h = 720;
        var r = UiLayout.RectOf(banner, w, h);
        // The view is taken as 16 units high, so a unit is 45 pixels. The banner's lower edge must
        // stay above 360 - 67.5 = 292.5, with y growing downwards.
        float unit = h / 16f;
        Assert.True(r.Y + r.H < h / 2 - 1.5f * unit, $"the banner {r} reaches down to the player");
        foreach (var name in new[] { "RoundText", "Money", "AmmoText", "NoAmmo", "HealthBar", "InstaKill" })
        {
            // Plates that are hidden now are checked as well, since they may be showing when a
            // round begins.
            var e = rt.FindAll<UiElement>(includeInactive: true).First(x => x.Object.Name == name);
            var o = UiLayout.RectOf(e, w, h);
            // Two rectangles are apart if one ends before the other starts on either axis;
            // touching edges count as apart.
            bool apart = o.X >= r.X + r.W || r.X >= o.X + o.W || o.Y >= r.Y + r.H || r.Y >= o.Y + o.H;
            Assert.True(apart, $"the banner {r} covers {name} {o}");
        }

        Step(rt, 240);
        Assert.False(banner.Object.ActiveInHierarchy, "the banner stays");
    }

    public static TheoryData<string, int> Prices => new()
    {
        { "WorkshopDoor", 750 },
        { "Carbine", 600 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_prompt_turns_red_while_the_price_is_out_of_reach_and_its_text_stays(string thing, int price)
    {
        var rt = Start();
        var player = rt.FindWithTag("Player")!;
        var p = player.Get<Player>()!;
        // The type is tested with the name because other behaviours on the same object would match
        // the name alone.
        var at = rt.FindAll<Behaviour>().First(b => b.Object.Name == thing && (b is Door || b is WeaponShop)).Object.Position2D;
        var prompt = Named<Label>(rt, "Prompt");
        var texts = new List<string>();
        // Just short, exact, plenty, then nothing: the exact price must be enough, and the last
        // amount shows that the red comes back. For the door these are 740, 750, 1250 and 0.
        foreach (var money in new[] { price - 10, price, price + 500, 0 })
        {
            p.money = money;
            // Places the player 1.2 units from the thing, on the side facing (33.5, 32.5). It is
            // done again for each amount so that the prompt is always within reach.
            player.Position = new Vector3(at + Vector2.Normalize(new Vector2(33.5f, 32.5f) - at) * 1.2f, 0);
            Step(rt, 10);
            Assert.True(rt.FindFirst<Controller>()!.buyButton!.ActiveSelf, $"no prompt by {thing}");
            texts.Add(prompt.Text);
            Assert.Equal(money < price, prompt.Color == PromptPrice.Short);
        }
        // One distinct text over all four amounts means that only the colour reacts to the money.
        Assert.Single(texts.Distinct());
        Assert.Contains("$" + price, texts[0]);
    }

    [Fact]
    public void Two_amounts_that_come_together_can_both_be_read_and_gains_and_payments_differ_in_colour()
    {
        var rt = Start();
        var controller = rt.FindFirst<Controller>()!;
        var money = controller.Money!.Object;
        var font = GameAssets.Get().Font;
        for (int round = 0; round < 16; round++)
        {
            // A killing hit pays its hit and its kill in the same frame.
            controller.UpdateMoney(10);
            controller.UpdateMoney(90);
            // Rounds 0, 4, 8 and 12 add a payment, so three amounts are alive at once there and
            // two otherwise.
            if (round % 4 == 0) controller.UpdateMoney(-950);
            Step(rt);
            // Counting the live amounts also proves that those of the round before are gone.
            var live = money.Children.Where(c => c.IsAlive && c.Get<MoneyTxt>() != null).Select(c => c.GetInChildren<WorldText>()!).ToList();
            Assert.True((round % 4 == 0 ? 3 : 2) == live.Count, $"round {round}: {string.Join(",", live.Select(t => t.Text))}");
            foreach (var t in live) Assert.Equal(t.Text.StartsWith('-') ? MoneyAmountLook.Payment : MoneyAmountLook.Gain, t.Color);
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    var d = live[i].Object.Position2D - live[j].Object.Position2D;
                    // Half the sum of both widths, scaled from font size 40 to the text's Size:
                    // widths of 60 and 100 at Size 0.5 give 160 / 80 * 0.5 = 1 unit. Texts cover
                    // each other only if they are closer than this in x and closer than one Size
                    // in y.
                    float wide = (font.Measure(live[i].Text, 40).X + font.Measure(live[j].Text, 40).X) / 80f * live[i].Size;
                    Assert.False(MathF.Abs(d.X) < wide && MathF.Abs(d.Y) < live[i].Size,
                                 $"\"{live[i].Text}\" and \"{live[j].Text}\" cover each other ({d})");
                }
            Step(rt, 60);   // gone after 0.8 s
        }
    }

    [Fact]
    public void The_damage_figures_of_zombies_crowded_under_one_burst_can_each_be_read()
    {
        var rt = Start();
        var templates = new Templates(GameAssets.Get());
        var font = GameAssets.Get().Font;
        var at = new Vector3(rt.FindWithTag("Player")!.Position2D + new Vector2(0, 4), 0);
        for (int burst = 0; burst < 12; burst++)
        {
            // Four zombies shoulder to shoulder (a zombie is under a unit wide), each hit in the same frame, as the enemy shows it: a child of the zombie.
            var texts = new List<WorldText>();
            var crowd = new List<SceneObject>();
            for (int z = 0; z < 4; z++)
            {
                // Bare objects without behaviours, so they stay 0.8 apart and only the figures can
                // move.
                var zombie = rt.Add(new SceneObject("Crowd") { LocalPosition = at + new Vector3(z * 0.8f, 0, 0) });
                crowd.Add(zombie);
                var t = rt.Clone(templates.DamageText, zombie.Position, Vector3.Zero, zombie).GetInChildren<WorldText>()!;
                // Gives 100, 117, 134 and 151: three digits each, and distinct in a failure
                // message.
                t.Text = (100 + 17 * z).ToString();
                texts.Add(t);
            }
            // The figures get one frame to take their places before they are measured.
            Step(rt);
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                {
                    var d = texts[i].Object.Position2D - texts[j].Object.Position2D;
                    float wide = (font.Measure(texts[i].Text, 40).X + font.Measure(texts[j].Text, 40).X) / 80f * texts[i].Size;
                    Assert.False(MathF.Abs(d.X) < wide && MathF.Abs(d.Y) < texts[i].Size, $"\"{texts[i].Text}\" and \"{texts[j].Text}\" cover each other ({d}) in burst {burst}: " + string.Join(" ", texts.Select(t => $"{t.Text}@{t.Object.Position2D}+{t.Object.LocalPosition.Y}")));
                }
            // The figures are children of the crowd and go with it; the step after this clears
            // them before the next burst.
            foreach (var o in crowd) rt.Destroy(o);
            Step(rt);
        }
    }
}
