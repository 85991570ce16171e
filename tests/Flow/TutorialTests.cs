/*
 * Tests two menu pieces: the tutorial that pages through panels and the button that switches sound
 * and picture. Book wires a Tutorial to twelve page objects and a counter label, and its tests
 * call Next and Previous and read back which pages are active. SoundButton wires a ButtonHandler
 * to an image, two sprites and an AudioManager that may already be muted. Both helpers step one
 * frame before handing over, so the tests start with components that are awake.
 */
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Flow;

/// <summary>The tutorial's pages and counter, and the sound button's picture.</summary>
public class TutorialTests
{
    /// <summary>
    /// Holds twelve entries for eleven pages, so that an index equals its page number: Pages[2]
    /// goes with "2/11", and entry 0 is never a page.
    /// </summary>
    private sealed class Book
    {
        public readonly Fixture F = new();
        public readonly SceneObject[] Pages = new SceneObject[12];
        public readonly Tutorial T;
        public readonly Label Counter;

        public Book()
        {
            var root = new SceneObject("Tutorial");
            for (int i = 0; i < Pages.Length; i++) Pages[i] = root.AddChild(new SceneObject("Page" + i));
            // Entry 0 starts hidden and must stay so; page 1 is the one shown.
            for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == 1);
            Counter = root.AddChild(new SceneObject("Counter")).Add<Label>(l => l.Text = "1/11");
            var pages = Pages;
            var counter = Counter;
            // The panels and label are set before the root joins the runtime, so the tutorial has
            // them when it wakes.
            T = root.Add<Tutorial>(t => { t.panels = pages; t.text = counter; });
            F.Rt.Add(root);
            F.Step();
        }

        /// <summary>
        /// Returns the indexes of the active pages, not just the first, so a page left open beside
        /// the new one fails the comparison, as does entry 0 coming on.
        /// </summary>
        public int[] Shown() => Enumerable.Range(0, Pages.Length).Where(i => Pages[i].ActiveSelf).ToArray();
    }

    [Fact]
    public void Paging_walks_pages_1_to_11_and_stops_at_both_ends_without_touching_entry_0()
    {
        var b = new Book();
        // At page 1 a step back must neither wrap to 11 nor open entry 0.
        b.T.Previous();
        Assert.Equal(new[] { 1 }, b.Shown());
        Assert.Equal("1/11", b.Counter.Text);

        b.T.Next();
        Assert.Equal("2/11", b.Counter.Text);
        Assert.Equal(new[] { 2 }, b.Shown());
        for (int page = 3; page <= 11; page++)
        {
            b.T.Next();
            Assert.Equal(new[] { page }, b.Shown());
            Assert.Equal(page + "/11", b.Counter.Text);
        }
        // One press beyond the last page must leave page 11 and its counter as they are.
        b.T.Next();
        Assert.Equal(new[] { 11 }, b.Shown());
        Assert.Equal("11/11", b.Counter.Text);

        for (int page = 10; page >= 1; page--)
        {
            b.T.Previous();
            Assert.Equal(new[] { page }, b.Shown());
        }
        b.T.Previous();
        Assert.Equal(new[] { 1 }, b.Shown());
        Assert.Equal("1/11", b.Counter.Text);
        b.F.AssertNoErrors();
    }

    private static (Fixture f, ButtonHandler h, Image picture, AudioManager am, Sprite on, Sprite off) SoundButton(bool mutedBefore)
    {
        var f = new Fixture();
        var am = f.Rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a =>
            a.sounds = new[] { new Sound { name = "MenuMusic", clip = new AudioClip("MenuMusic", new float[4410]) } });
        // Muting comes before the button exists, so the handler has to read the manager's flag on
        // waking to pick the right picture.
        if (mutedBefore) am.Mute();
        var on = new Sprite("On", 1, 1, new byte[4]);
        var off = new Sprite("Off", 1, 1, new byte[4]);
        var button = new SceneObject("SoundButton");
        var picture = button.Add<Image>();
        var h = button.Add<ButtonHandler>(x => { x.button = button; x.sprite1 = on; x.sprite2 = off; });
        f.Rt.Add(button);
        f.Step();
        return (f, h, picture, am, on, off);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_button_wakes_showing_the_switch_and_each_press_turns_picture_and_sound_together(bool mutedBefore)
    {
        var (f, h, picture, am, on, off) = SoundButton(mutedBefore);
        Assert.Same(mutedBefore ? off : on, picture.Sprite);

        // A press calls both, as the menu's button does.
        h.SwitchSprite();
        // SwitchSprite changes only the picture and Mute only the sound, so both are needed per
        // press. Starting unmuted, one press gives the "Off" sprite, a set flag and volume 0; the
        // second press returns to the start.
        h.Mute();
        Assert.Same(mutedBefore ? on : off, picture.Sprite);
        Assert.Equal(!mutedBefore, am.mute);
        Assert.Equal(mutedBefore ? 1f : 0f, f.Rt.Audio.ListenerVolume);

        h.SwitchSprite();
        h.Mute();
        Assert.Same(mutedBefore ? off : on, picture.Sprite);
        Assert.Equal(mutedBefore, am.mute);
        f.AssertNoErrors();
    }
}
