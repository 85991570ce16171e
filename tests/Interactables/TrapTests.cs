/*
 * Proves what the laser trap does once its button is pushed: where the beam stands, how long it
 * runs, what it kills and what it costs. Each test builds an EconomyScene, sets a button in it,
 * and starts the trap either with Push or by buying it through the zone. Time is then moved on
 * with Settle, Run or Step before the results are read. The beam is found as a live child of the
 * button with the tag given in the Laser template, so the template and the Beam helper must agree
 * on that tag.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Zombies;
using static Holdout.Tests.Interactables.EconomyScene;
using TrapButton = Holdout.Game.Button;

namespace Holdout.Tests.Interactables;

public class TrapTests
{
    private static readonly Sprite Idle = Pic("Idle"), Pushed = Pic("Pushed");

    /// <summary>The beam as the map has it: a thin trigger, tagged, one unit long before it is stretched.</summary>
    private static readonly Template Laser = new("Laser", o =>
    {
        o.Tag = "LaserTrap";
        // Stretched by 300 along X, the box becomes 300 units long and stays 0.1 thick, which is
        // why a zombie a few units to the side is missed.
        o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector2(1f, 0.1f); });
    });

    /// <summary>
    /// Turns are in degrees about Z and times in seconds. The sprite renderer is fetched, not
    /// added, so this relies on Place having supplied one. The scene is settled before the button
    /// is handed back.
    /// </summary>
    private static TrapButton Trap(EconomyScene s, Vector2 at, float turn = 0f, float time = 10f)
    {
        var o = s.Place("Trap", at, o =>
        {
            o.LocalRotation = new Vector3(0, 0, turn);
            o.Get<SpriteRenderer>()!.Sprite = Idle;
            o.Add<TrapButton>(b => { b.time = time; b.idleSprite = Idle; b.pushedSprite = Pushed; b.laserTrap = Laser; });
        });
        s.Settle();
        return o.Get<TrapButton>()!;
    }

    /// <summary>
    /// Dead children are passed over, so the result is null once the trap has run out.
    /// </summary>
    private static SceneObject? Beam(TrapButton b) => b.Object.Children.FirstOrDefault(c => c.Tag == "LaserTrap" && c.IsLive);

    private static Sprite? Look(TrapButton b) => b.Get<SpriteRenderer>()!.Sprite;

    /// <summary>
    /// A row holds the button's turn, the beam's offset from the button, and the beam's turn. An
    /// upright button expects (-0.3, 2.8) and the turned ones (0.3, -3); the beam's turn is the
    /// button's plus 90, so 45 gives 135.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.3f, 2.8f, 90f)]
    [InlineData(45f, 0.3f, -3f, 135f)]
    [InlineData(180f, 0.3f, -3f, 270f)]
    [InlineData(-90f, 0.3f, -3f, 360f)]    // turned back by 90 is 270 of a turn
    public void The_beam_stands_off_the_button_by_its_turn_stretched_and_turned_a_quarter_more(float turn, float dx, float dy, float beamTurn)
    {
        var s = new EconomyScene();
        var button = Trap(s, new Vector2(5, 5), turn);
        button.Push();

        var beam = Beam(button)!;
        Assert.NotNull(beam);
        Assert.Equal(5 + dx, beam.Position.X, 4);
        Assert.Equal(5 + dy, beam.Position.Y, 4);
        // The angle is compared without wrapping: the row turned by -90 must read 360, and 0 would
        // fail.
        Assert.Equal(beamTurn, beam.Rotation.Z, 3);
        Assert.Equal(new Vector3(300, 1, 1), beam.LocalScale);
        s.F.AssertNoErrors();
    }

    // A button set on a turned wall: its own turn is the wall's and its own together. The beam stands off by
    // that world turn, in world units, and lies a quarter-turn past it; it kills along that line only.
    [Theory]
    [InlineData(90f, 0f, 0.3f, -3f, 180f)]
    [InlineData(45f, 45f, 0.3f, -3f, 180f)]
    [InlineData(90f, -90f, -0.3f, 2.8f, 90f)]     // turned back square on the world: the upright offset
    [InlineData(-30f, 60f, 0.3f, -3f, 120f)]
    public void Under_a_turned_wall_the_beam_goes_by_the_buttons_world_turn(float wallTurn, float turn, float dx, float dy, float beamTurn)
    {
        var s = new EconomyScene();
        var wall = s.F.Add("Wall", new Vector3(5, 5, 0), o => o.LocalRotation = new Vector3(0, 0, wallTurn));
        var o = wall.AddChild(new SceneObject("Trap") { LocalPosition = new Vector3(2, 0, 0), LocalRotation = new Vector3(0, 0, turn) });
        o.Add<BoxCollider>(b => b.Size = new Vector2(0.5f, 0.5f));
        o.Add<SpriteRenderer>(r => r.Sprite = Idle);
        var button = o.Add<TrapButton>(b => { b.time = 10f; b.idleSprite = Idle; b.pushedSprite = Pushed; b.laserTrap = Laser; });
        s.Settle();
        // The wall's turn swings the button too: local (2, 0) under a wall turned by 90 lies at
        // world (5, 7). Offsets are therefore measured from the position read back here.
        var at = o.Position;
        // Unit vectors along the expected beam and square to it. For a beam turn of 180 they are
        // (-1, 0) and (0, -1).
        var along = new Vector2(MathF.Cos(beamTurn * MathF.PI / 180f), MathF.Sin(beamTurn * MathF.PI / 180f));
        var across = new Vector2(-along.Y, along.X);
        var from = new Vector2(at.X + dx, at.Y + dy);
        Enemy Zombie(Vector2 p)
        {
            var z = s.Rt.Clone(ZombieScene.ZombieTemplate(e => e.speed = 0f), new Vector3(p, 0f)).Get<Enemy>()!;
            z.health = 1000f;
            return z;
        }
        // One zombie stands 60 units along the line and the other 3 units off it. Both have speed
        // 0, so neither can walk into or out of the beam.
        var inLine = Zombie(from + along * 60f);
        var beside = Zombie(from + along * 60f + across * 3f);
        s.Settle();

        button.Push();
        var beam = Beam(button)!;
        Assert.Equal(at.X + dx, beam.Position.X, 3);
        Assert.Equal(at.Y + dy, beam.Position.Y, 3);
        // Wrapped into 0 to 360, because turns added through a parent may come out as an equal
        // angle outside that range.
        Assert.Equal(beamTurn, ((beam.Rotation.Z % 360f) + 360f) % 360f, 2);
        s.Settle();
        Assert.False(inLine.Object.IsAlive, "the zombie on the beam's line lives");
        Assert.Equal(1000f, beside.health);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Bought_through_the_zone_the_trap_runs_ten_seconds_with_its_sound_then_goes_quiet()
    {
        // After one sale at 6000 the player still has 7000, enough for another, so an unchanged
        // purse later shows a refusal and not a lack of money.
        var s = new EconomyScene(money: 13000);
        var button = Trap(s, Near);
        Assert.Equal(("button", "Activate trap $6000", true), (s.Zone.touchingCircle, s.Prompt.Text, s.ButtonShown));

        s.Zone.Action();
        Assert.Equal(7000, s.P.money);
        Assert.False(s.ButtonShown);
        Assert.True(button.pushed);
        Assert.Same(Pushed, Look(button));
        Assert.True(s.Playing("LaserKill"));

        s.Settle();
        Assert.False(s.ButtonShown);                   // no prompt while it runs
        s.ActionButton.SetActive(true);                // as if another interactable showed it
        s.Zone.Action();                               // neither charged nor started again
        Assert.Equal(7000, s.P.money);
        Assert.Equal(1, s.Played("LaserKill"));

        s.F.Run(9.7f);
        Assert.True(button.pushed);
        Assert.NotNull(Beam(button));
        Assert.True(s.Playing("LaserKill"));

        // 9.7 and 0.35 seconds make 10.05, just past the trap's ten.
        s.F.Run(0.35f);
        Assert.False(button.pushed);
        Assert.Same(Idle, Look(button));
        Assert.Null(Beam(button));
        Assert.False(s.Playing("LaserKill"));
        Assert.Equal(1, s.Stopped("LaserKill"));
        s.Settle();
        Assert.Equal(("Activate trap $6000", true), (s.Prompt.Text, s.ButtonShown));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Pushing_a_running_trap_again_changes_nothing()
    {
        var s = new EconomyScene();
        var button = Trap(s, new Vector2(5, 5));
        button.Push();
        s.F.Run(4f);
        button.Push();
        Assert.Single(button.Object.Children, c => c.Tag == "LaserTrap" && c.IsLive);
        Assert.Equal(1, s.Played("LaserKill"));
        // 4 and 6.2 seconds make 10.2 since the first push but only 6.2 since the second, so a
        // restarted timer would leave the button pushed.
        s.F.Run(6.2f);                                 // ten seconds from the first push, not the second
        Assert.False(button.pushed);
        Assert.Null(Beam(button));
    }

    [Fact]
    public void A_paused_game_holds_the_trap_where_it_is()
    {
        var s = new EconomyScene();
        var button = Trap(s, new Vector2(5, 5));
        button.Push();
        s.F.Run(5f);
        s.Rt.Clock.TimeScale = 0f;
        s.F.Step(60 * 20);                             // twenty seconds of a paused game
        Assert.True(button.pushed);
        Assert.NotNull(Beam(button));
        Assert.True(s.Playing("LaserKill"));

        s.Rt.Clock.TimeScale = 1f;
        // Only the unpaused time counts: 5 and 4.8 make 9.8, still running, and the next 0.3 ends
        // it.
        s.F.Run(4.8f);
        Assert.True(button.pushed);
        s.F.Run(0.3f);
        Assert.False(button.pushed);
        Assert.Null(Beam(button));
        Assert.Equal(1, s.Stopped("LaserKill"));
    }

    [Fact]
    public void The_beam_kills_a_zombie_far_along_its_line_and_spares_one_beside_it()
    {
        var s = new EconomyScene();
        var button = Trap(s, new Vector2(5, 5));
        // An upright button at (5, 5) puts its beam at x 4.7, standing vertically, so this zombie
        // is on the line and the one at x 8 is 3.3 units clear.
        var inLine = s.Rt.Clone(ZombieScene.ZombieTemplate(e => e.speed = 0f), new Vector3(4.7f, 60f, 0f)).Get<Enemy>()!;
        var beside = s.Rt.Clone(ZombieScene.ZombieTemplate(e => e.speed = 0f), new Vector3(8f, 60f, 0f)).Get<Enemy>()!;
        inLine.health = beside.health = 1000f;
        s.Settle();

        button.Push();
        s.Settle();

        Assert.False(inLine.Object.IsAlive);
        Assert.Equal(1000f, beside.health);
        s.F.AssertNoErrors();
    }
}
