/*
 * Plays the menu, tutorial, pause and settings screens with scripted key, mouse, pad and touch
 * events, then checks page text, button focus and which presses count. Each test takes its own
 * runtime and device input from Start, feeds events to the input and steps the runtime, because
 * the router hands them on when a frame runs. Key and Click wrap that order of event and step, so
 * most checks can read the state straight after them. AllPages turns the tutorial by calling it
 * directly, while the paging tests go through the real buttons.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Raylib_cs;
using Button = Holdout.Platform.Button;

namespace Holdout.Tests.Input;

/// <summary>The menus as a desktop, pad or touch player meets them, through the router, on the real scenes.</summary>
public class MenuTests
{
    /// <summary>
    /// Click turns element rectangles into mouse positions with this size, so it must stay the size
    /// of the screen that Routed builds.
    /// </summary>
    private const float W = Routed.W, H = Routed.H;

    private static (Runtime rt, DeviceInput input) Start(string scene) => Routed.Start(scene);

    private static void Step(Runtime rt, int frames = 1) => Routed.Step(rt, frames);

    private static T Named<T>(Runtime rt, string name) where T : Behaviour =>
        rt.FindAll<T>(includeInactive: true).Single(b => b.Object.Name == name);

    /// <summary>
    /// Press and release each get their own frame, so two calls in a row count as two presses and
    /// move the focus twice.
    /// </summary>
    private static void Key(Runtime rt, DeviceInput input, KeyboardKey k)
    {
        input.KeyDown(k);
        Step(rt);
        input.KeyUp(k);
        Step(rt);
    }

    /// <summary>
    /// The position is worked out anew from the layout on each call, and the events are sent even
    /// if the button is inert, which the paging test relies on.
    /// </summary>
    private static void Click(Runtime rt, DeviceInput input, UiElement e)
    {
        var at = UiLayout.RectOf(e, W, H).Center;
        input.MouseDown(at);
        input.MouseUp(at);
        Step(rt, 2);
    }

    /// <summary>Every page's text, as shown with these devices in use.</summary>
    private static string AllPages(Runtime rt, DeviceInput input, bool touch, bool pad)
    {
        // The touch has to pass through a frame before any page is read, or the wording would
        // still be for a player without touch.
        if (touch) { input.TouchDown(7, new Vector2(600, 650)); Step(rt); input.TouchUp(7, new Vector2(600, 650)); }
        input.Gamepad(pad, Vector2.Zero, Vector2.Zero);
        var text = new List<string>();
        var tutor = rt.FindFirst<Tutorial>(includeInactive: true)!;
        // Pages count from 1. The text is taken before Next is called, so whatever the call after
        // the last page does cannot alter the result.
        for (int page = 1; page <= Tutorial.Pages; page++)
        {
            Step(rt);
            text.Add(tutor.panels[page]!.Find("Text")!.Get<Label>()!.Text);
            tutor.Next();
        }
        return string.Join("\n", text);
    }

    /// <summary>
    /// The four rows cover each mix of touch and pad. Keyboard and mouse help must stand in all of
    /// them, while touch and pad words must appear exactly when that device is in use.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_how_to_pages_speak_of_the_devices_in_use(bool touch, bool pad)
    {
        var (rt, input) = Start("menu");
        Named<Button>(rt, "TutorialButton").Press();
        var all = AllPages(rt, input, touch, pad);
        Assert.Contains("W A S D", all);
        Assert.Contains("left mouse button", all);
        Assert.Equal(touch, all.Contains("joystick"));
        Assert.Equal(touch, all.Contains("Touch:"));
        Assert.Equal(pad, all.Contains("Gamepad") || all.Contains("gamepad"));
        Assert.DoesNotContain("{", all);
        // Whatever shows fits the page's column.
        var font = GameAssets.Get().Font;
        // The joined text is split so that each line is measured alone; half a unit is left for
        // rounding in the font's widths.
        foreach (var line in all.Split('\n')) Assert.True(font.Measure(line, MenuScene.PageTextSize).X <= MenuScene.PageTextWidth + 0.5f, line);
    }

    /// <summary>
    /// Inert means two things here: Interactable is false, and a click on the button leaves both
    /// the page and PressCount as they were.
    /// </summary>
    [Fact]
    public void Previous_on_the_first_page_and_next_on_the_last_look_inert_and_do_nothing()
    {
        var (rt, input) = Start("menu");
        Click(rt, input, Named<Button>(rt, "TutorialButton"));
        var previous = Named<Button>(rt, "PreviousButton");
        var next = Named<Button>(rt, "NextButton");
        var counter = rt.FindFirst<Tutorial>()!.text!;
        Assert.Equal((false, true), (previous.Interactable, next.Interactable));
        Click(rt, input, previous);
        Assert.Equal(("1/11", 0), (counter.Text, previous.PressCount));

        // Thirteen clicks for eleven pages: ten lead from page 1 to page 11 and the last three
        // land on an inert button, so PressCount must stop at ten.
        for (int i = 0; i < Tutorial.Pages + 2; i++) Click(rt, input, next);
        Assert.Equal("11/11", counter.Text);
        Assert.Equal((true, false), (previous.Interactable, next.Interactable));
        Assert.Equal(Tutorial.Pages - 1, next.PressCount);
        Click(rt, input, previous);
        Assert.Equal("10/11", counter.Text);
        Assert.True(next.Interactable);
    }

    [Fact]
    public void Paging_by_keyboard_onto_the_last_page_keeps_a_focus_on_the_plate()
    {
        var (rt, input) = Start("menu");
        Key(rt, input, KeyboardKey.Down);   // PLAY
        Key(rt, input, KeyboardKey.Down);   // HOW TO PLAY
        Key(rt, input, KeyboardKey.Enter);
        // The tutorial opened by a key: NEXT, its first live button, has the focus; Enter pages on.
        Assert.Equal("NextButton", rt.FindAll<Button>().Single(b => b.Focused).Object.Name);
        for (int i = 1; i < Tutorial.Pages; i++) Key(rt, input, KeyboardKey.Enter);
        Assert.Equal("11/11", rt.FindFirst<Tutorial>()!.text!.Text);
        // NEXT goes inert on the last page, so the focus must pass to the other button. Single
        // also fails if no button or more than one is focused.
        Assert.Equal("PreviousButton", rt.FindAll<Button>().Single(b => b.Focused).Object.Name);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the event that opens the pause, and the
    /// button expected to have the focus.
    /// </summary>
    public static TheoryData<string, Action<DeviceInput>, string?> Openers => new()
    {
        { "Esc", i => i.KeyDown(KeyboardKey.Escape), "ResumeButton" },
        { "the pad's Start", i => i.PadPressed(GamepadButton.MiddleRight), "ResumeButton" },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void A_pause_opened_by_a_key_or_the_pad_focuses_its_first_button(string how, Action<DeviceInput> open, string? focused)
    {
        var (rt, input) = Start("map");
        Step(rt, 20);
        open(input);
        Step(rt, 3);
        // Sent for the pad's row too, where no key was down.
        input.KeyUp(KeyboardKey.Escape);
        Assert.Equal(0f, rt.Clock.TimeScale);
        var lit = rt.FindAll<Button>().Where(b => b.Focused).Select(b => b.Object.Name).ToArray();
        // The whole list is compared, so a second focused button fails as surely as a missing one.
        Assert.True(new[] { focused } .SequenceEqual(lit), $"after {how}: {string.Join(",", lit)}");
    }

    [Fact]
    public void A_pause_opened_by_the_mouse_focuses_nothing_and_settings_opened_by_keys_focus_their_first_button()
    {
        var (rt, input) = Start("map");
        Step(rt, 20);
        Click(rt, input, Named<Button>(rt, "PauseButton"));
        Assert.Equal(0f, rt.Clock.TimeScale);
        Assert.DoesNotContain(rt.FindAll<Button>(), b => b.Focused);

        // Down to SETTINGS by keys, then Enter: the settings panel opens with its first button lit.
        for (int i = 0; i < 4; i++) Key(rt, input, KeyboardKey.Down);
        // Four presses of Down from no focus lead here, so a button added above SETTINGS changes
        // the count. The frames run with the time scale at 0, so key focus must not depend on game
        // time.
        Assert.Equal("SettingsButton", rt.FindAll<Button>().Single(b => b.Focused).Object.Name);
        Key(rt, input, KeyboardKey.Enter);
        Assert.Equal("MusicRowDown", rt.FindAll<Button>().Single(b => b.Focused).Object.Name);
    }
}
