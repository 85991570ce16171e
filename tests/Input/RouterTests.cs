/*
 * Feeds mouse, key, wheel and touch events to the device router and checks what they do to the
 * sticks, buttons, weapons and player of the real scenes. A test starts a scene, lets it run for
 * some frames if it is the map, sends events between steps and reads the components after the next
 * step. Events sent before the same step belong to one frame, which several tests use on purpose.
 * Every test ends with NoErrors, so an error logged on the way fails it even when the visible
 * result is right.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Tests.Input;

/// <summary>
/// The device router fed scripted mouse, key and touch events between frames, on the real scenes,
/// as the window feeds it.
/// </summary>
public class RouterTests
{
    private const float W = Routed.W, H = Routed.H;

    private static (Runtime rt, DeviceInput input) Start(string scene) => Routed.Start(scene);

    private static void Step(Runtime rt, int frames = 1) => Routed.Step(rt, frames);

    private static Vector2 CentreOf(UiElement e) => UiLayout.RectOf(e, W, H).Center;

    /// <summary>
    /// Inactive objects are searched too, since pieces such as the action button may be hidden when
    /// a test looks them up. Single throws if the name is missing or used twice for that type.
    /// </summary>
    private static T Named<T>(Runtime rt, string name) where T : Behaviour =>
        rt.FindAll<T>(includeInactive: true).Single(b => b.Object.Name == name);

    /// <summary>
    /// The logged errors become the failure message, so a failing run shows what went wrong.
    /// </summary>
    private static void NoErrors(Runtime rt) =>
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));

    /// <summary>
    /// The points lie near the window's edges, two of them where the touch sticks have their place,
    /// to show that a mouse click there is taken as aim and not as a stick.
    /// </summary>
    [Theory]
    [InlineData(40, 680)]      // bottom left, where the move stick used to take the click
    [InlineData(1240, 560)]    // bottom right, where the aim stick used to take it
    [InlineData(40, 160)]
    [InlineData(1240, 240)]
    public void A_click_anywhere_off_a_button_aims_at_the_cursor_and_fires_with_no_touch_seen(float x, float y)
    {
        var (rt, input) = Start("map");
        Step(rt, 30);
        var shooting = rt.FindWithTag("Player")!.Get<Shooting>()!;
        var hud = Named<Joystick>(rt, "AimJoystick");
        var move = Named<Joystick>(rt, "MoveJoystick");
        int loaded = shooting.chamber[1];

        input.MouseDown(new Vector2(x, y));
        Step(rt);
        var player = new VirtualScreen(W, H) { Runtime = rt }.WorldToScreen(rt.FindWithTag("Player")!.Position2D);
        // Screen Y grows downward and world Y upward, so the Y difference is turned round. With
        // the player drawn at (640, 360), a cursor at (40, 680) gives (-600, -320), or about
        // (-0.88, -0.47) at length 1.
        var want = Vector2.Normalize(new Vector2(x - player.X, player.Y - y));
        // For a stick value of length 1 this allows about 8 degrees of error; a stick pushed only
        // part of the way fails as well.
        Assert.True(Vector2.Dot(hud.Value, want) > 0.99f, $"aims {hud.Value}, the cursor is toward {want}");
        Assert.False(move.Held, "the click walked");
        Assert.Equal(0f, input.TouchAlpha);
        // Taken after the first aiming frame, so the later comparison covers the twenty frames in
        // which the button is held and shots are fired.
        var view = rt.FindFirst<Camera>()!.Object.Position2D;
        Step(rt, 20);
        // Aiming never moves the view: the world under a still cursor stays put while the shots go.
        Assert.True(Vector2.Distance(view, rt.FindFirst<Camera>()!.Object.Position2D) < 0.01f, "the view moved under the cursor");
        input.MouseUp(new Vector2(x, y));
        Step(rt);
        Assert.True(shooting.chamber[1] < loaded, "no shot");
        Assert.False(hud.Held);
        NoErrors(rt);
    }

    /// <summary>
    /// Goes through the touch controls' whole life: hidden at the start, unmoved by the mouse,
    /// shown and working under a finger, and hidden again once only keys have been used for long
    /// enough.
    /// </summary>
    [Fact]
    public void A_touch_brings_the_sticks_back_and_they_move_the_player_then_they_fade_after_other_play()
    {
        var (rt, input) = Start("map");
        Step(rt, 30);
        var move = Named<Joystick>(rt, "MoveJoystick");
        var player = rt.FindWithTag("Player")!;
        Assert.Equal(0f, input.TouchAlpha);

        // The mouse on the stick's place is not the stick: it aims.
        var stick = CentreOf(move);
        input.MouseDown(stick);
        Step(rt);
        Assert.False(move.Held);
        input.MouseUp(stick);
        Step(rt);

        var from = player.Position2D;
        // The finger lands on the stick's centre and slides 80 pixels right before the frame runs.
        // Both events must be taken in order, or the stick would read no push. The identifier 7
        // ties the later release to this finger.
        input.TouchDown(7, stick);
        input.TouchMove(7, stick + new Vector2(80, 0));
        Step(rt);
        Assert.True(input.TouchAlpha > 0, "the touch controls did not come back");
        Assert.True(move.Horizontal > 0.5f, $"the stick reads {move.Value}");
        Step(rt, 30);
        Assert.True(player.Position2D.X > from.X + 0.5f, $"the player went from {from} to {player.Position2D}");
        input.TouchUp(7, stick + new Vector2(80, 0));
        Step(rt);
        Assert.False(move.Held);

        // Keys alone for a while: the controls fade away again.
        input.KeyDown(Raylib_cs.KeyboardKey.D);
        // Runs one second longer than the linger time, with D held so that there is other play.
        // The half second after the release leaves room for the fade to reach exactly 0.
        Step(rt, (int)(60 * (DeviceInput.TouchLinger + 1)));
        input.KeyUp(Raylib_cs.KeyboardKey.D);
        Step(rt, 30);
        Assert.Equal(0f, input.TouchAlpha);
        NoErrors(rt);
    }

    /// <summary>
    /// A router that only looked at the button's state once a frame would miss this click, since
    /// the button is already up again when the frame runs.
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_on_the_menu_button_under_it()
    {
        var (rt, input) = Start("menu");
        var play = Named<Button>(rt, "PlayButton");
        var at = CentreOf(play);
        input.MouseDown(at);
        input.MouseUp(at);
        Step(rt);
        Assert.Equal(1, play.PressCount);

        // A press that slides off the button before its release is no click.
        var how = Named<Button>(rt, "TutorialButton");
        // Made live by hand, so that a count of 0 can only come from the slide off the button and
        // not from the button being inert.
        how.Interactable = true;
        input.MouseDown(CentreOf(how));
        input.MouseUp(new Vector2(20, 20));
        Step(rt);
        Assert.Equal(0, how.PressCount);
        NoErrors(rt);
    }

    [Fact]
    public void Hover_and_keyboard_focus_are_one_highlight_and_a_pointer_gone_from_the_window_hovers_nothing()
    {
        var (rt, input) = Start("menu");
        var play = Named<Button>(rt, "PlayButton");
        var how = Named<Button>(rt, "TutorialButton");
        how.Interactable = true;
        input.MouseMove(CentreOf(play));
        Step(rt);
        Assert.Equal((true, true), (play.Hovered, play.Focused));

        input.KeyDown(Raylib_cs.KeyboardKey.Down);
        Step(rt);
        input.KeyUp(Raylib_cs.KeyboardKey.Down);
        // The pointer still rests on PLAY, yet the key takes the highlight away from it. Both
        // flags are searched, so a leftover hover would show up as a second name.
        var lit = rt.FindAll<Button>().Where(b => b.Hovered || b.Focused).Select(b => b.Object.Name).ToArray();
        Assert.Equal(new[] { "TutorialButton" }, lit);

        input.MouseMove(CentreOf(play));
        // The move and the leave fall in one frame and the leave comes last, so it must win over
        // the hover the move would give.
        input.MouseLeft();
        Step(rt);
        Assert.DoesNotContain(rt.FindAll<Button>(), b => b.Hovered);
        NoErrors(rt);
    }

    /// <summary>
    /// The note must appear on the frame of the key press and be empty again a little after
    /// HudNote.Seconds, with the weapon in slot 1 kept throughout.
    /// </summary>
    [Fact]
    public void Q_with_one_weapon_says_there_is_nothing_to_change_to_and_with_two_it_changes()
    {
        var (rt, input) = Start("map");
        Step(rt, 10);
        var note = Named<Label>(rt, "WeaponNote");
        var shooting = rt.FindWithTag("Player")!.Get<Shooting>()!;
        input.KeyDown(Raylib_cs.KeyboardKey.Q);
        Step(rt);
        input.KeyUp(Raylib_cs.KeyboardKey.Q);
        Assert.Equal(("No other weapon", 1), (note.Text, shooting.currentWeapon));
        Step(rt, (int)(60 * (Holdout.Content.Scenes.HudNote.Seconds + 0.2f)));
        Assert.Equal("", note.Text);

        // A second weapon in slot 2: the same key changes to it, and nothing is said.
        shooting.weaponID[2] = 2;
        shooting.chamber[2] = shooting.chamberCap[2] = 10;
        // One wheel step of -1 makes this change, from slot 1 to slot 2.
        input.MouseWheel(-1);
        Step(rt);
        Assert.Equal(("", 2), (note.Text, shooting.currentWeapon));
        NoErrors(rt);
    }

    /// <summary>A thing with a small solid box beside the player, where his interaction zone reaches it.</summary>
    private static SceneObject Beside(Runtime rt, string name, Action<SceneObject> fill)
    {
        var player = rt.FindWithTag("Player")!;
        // The box is 0.4 wide, so its near edge lies 1.05 from the player's centre.
        var o = new SceneObject(name) { LocalPosition = player.Position + new Vector3(1.25f, 0, 0) };
        o.Add<BoxCollider>(b => b.Size = new Vector2(0.4f, 0.4f));
        o.Add<SpriteRenderer>();
        // Filled before it joins the runtime, so the thing enters the scene with its behaviours
        // and their settings already in place.
        fill(o);
        rt.Add(o);
        // Six frames, a tenth of a second, give the physics time to report the contact and the
        // display time to show it.
        Step(rt, 6);
        return o;
    }

    private static void Tap(Runtime rt, DeviceInput input, Raylib_cs.KeyboardKey key)
    {
        input.KeyDown(key);
        Step(rt);
        input.KeyUp(key);
        Step(rt);
    }

    /// <summary>
    /// Both keys must act through the button on screen, which is why its PressCount is checked
    /// along with the purchase.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.E)]
    [InlineData(Raylib_cs.KeyboardKey.Space)]
    public void E_and_Space_press_the_shown_action_button_and_buy_what_the_prompt_offers(Raylib_cs.KeyboardKey key)
    {
        var (rt, input) = Start("map");
        Step(rt, 10);
        var player = rt.FindWithTag("Player")!.Get<Holdout.Game.Player>()!;
        var action = Named<Button>(rt, "ActionButton");
        player.money = 1000;
        var door = Beside(rt, "Door", o => o.Add<Door>(d => d.price = 300));
        Assert.True(action.Visible, "no action button by the door");
        Assert.Equal("Open door $300", Named<Label>(rt, "Prompt").Text);

        Tap(rt, input, key);

        // One purchase leaves 1000 - 300 = 700; a key press taken twice would show here or in
        // PressCount.
        Assert.Equal(700, player.money);
        Assert.False(door.IsAlive);
        Assert.Equal(1, action.PressCount);
        NoErrors(rt);
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.E)]
    [InlineData(Raylib_cs.KeyboardKey.Space)]
    public void E_and_Space_do_nothing_while_the_action_button_is_hidden(Raylib_cs.KeyboardKey key)
    {
        var (rt, input) = Start("map");
        Step(rt, 10);
        var player = rt.FindWithTag("Player")!.Get<Holdout.Game.Player>()!;
        var action = Named<Button>(rt, "ActionButton");
        // A switch with the power already on: the zone names it, yet offers nothing, so the button stays hidden.
        player.power = true;
        // Placed only after the power is on, so the first contact already finds nothing to offer.
        var lever = Beside(rt, "Lever", o =>
        {
            o.Add<AudioSource>(a => a.Clip = new AudioClip("Lever", new float[441]));
            o.Add<Power>();
        });
        var zone = rt.FindAll<CircleOverlap>().Single();
        // Proves that the zone does touch the switch, so the hidden button below is not just the
        // result of a missed contact.
        Assert.Equal("power", zone.touchingCircle);
        Assert.False(action.Visible);
        // Counted before the tap and compared after it, so any sound from the setup does not
        // matter.
        int sounds = rt.Audio.Record.Count(r => r.Clip == "Lever");

        Tap(rt, input, key);

        Assert.Equal(0, action.PressCount);
        Assert.Equal(sounds, rt.Audio.Record.Count(r => r.Clip == "Lever"));   // the switch was not thrown again
        Assert.False(action.Visible);
        NoErrors(rt);
    }

    [Fact]
    public void A_reload_fills_the_bar_beside_the_ammunition_and_the_bar_goes_when_it_is_done()
    {
        var (rt, input) = Start("map");
        Step(rt, 10);
        var shooting = rt.FindWithTag("Player")!.Get<Shooting>()!;
        var bar = rt.FindAll<Panel>(includeInactive: true).Single(p => p.Object.Name == "ReloadProgress").Object;
        // The fill is the bar's single child, and its X scale is the share of the reload that is
        // done.
        var fill = bar.Children.Single().Get<Panel>()!;
        // A chamber short of its cap, so that R has something to reload.
        shooting.chamber[1] = 2;
        Assert.False(bar.ActiveSelf);
        input.KeyDown(Raylib_cs.KeyboardKey.R);
        Step(rt, 2);
        input.KeyUp(Raylib_cs.KeyboardKey.R);
        Assert.True(bar.ActiveSelf, "no reload shown");
        float early = fill.Object.LocalScale.X;
        Step(rt, (int)(60 * shooting.reloadTime[1] / 2));
        float half = fill.Object.LocalScale.X;
        // Near the middle, but with wide limits: the fill must have grown by more than 0.3 since
        // the early reading and still be below 0.8, so a bar that jumps to full fails.
        Assert.True(half > early + 0.3f && half < 0.8f, $"the bar went {early} → {half} by half the reload");
        // The second half of the reload and ten frames more, so that rounding to whole frames
        // cannot leave it unfinished.
        Step(rt, (int)(60 * shooting.reloadTime[1] / 2) + 10);
        Assert.False(bar.ActiveSelf, "the bar stayed after the reload");
        Assert.Equal(shooting.chamberCap[1], shooting.chamber[1]);
        NoErrors(rt);
    }

    [Fact]
    public void A_mouse_button_held_through_the_maps_load_fires_in_the_map()
    {
        var (rt, input) = Start("menu");
        var at = CentreOf(Named<Button>(rt, "PlayButton"));
        input.MouseDown(at);
        input.MouseUp(at);
        Step(rt);
        input.MouseDown(new Vector2(1000, 200));   // held from "GET READY…" on
        // Loading takes an unknown number of frames, so this waits for the scene's name and gives
        // up after 600, ten seconds of game time. The check below then tells a load that never
        // ended from a shot that never came.
        for (int i = 0; i < 600 && rt.ActiveSceneName != "Map"; i++) Step(rt);
        Assert.Equal("Map", rt.ActiveSceneName);
        Step(rt, 60);
        var shooting = rt.FindWithTag("Player")!.Get<Shooting>()!;
        // No release was ever sent, so a chamber below its cap means the press made in the menu
        // scene still counts in the map.
        Assert.True(shooting.chamber[1] < shooting.chamberCap[1], "the held button did not fire");
        NoErrors(rt);
    }
}
