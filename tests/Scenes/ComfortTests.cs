/*
 * Presses the settings buttons of the menu and map scenes and reads the result from what they
 * affect: volumes, camera shake, the hurt clip, the muzzle flash and the text scale. Start builds
 * a whole runtime with a fixed seed, and Press both insists that the button accepts the press and
 * plays one frame. The order of presses therefore matters, because a button on a panel that is not
 * open fails the test.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Tests.Scenes;

/// <summary>The comfort settings, pressed through their own buttons in the real scenes, each taking effect at once.</summary>
public class ComfortTests
{
    private static Runtime Start(string scene)
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 2, StartScene = scene, EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        rt.Step(1f / 60);
        rt.Step(1f / 60);
        return rt;
    }

    /// <summary>
    /// Hidden buttons are included because the tests also ask whether a button is not visible.
    /// </summary>
    private static Button ButtonNamed(Runtime rt, string name) =>
        rt.FindAll<Button>(includeInactive: true).First(b => b.Object.Name == name);

    private static void Press(Runtime rt, string name)
    {
        Assert.True(ButtonNamed(rt, name).Press(), name + " should be shown and pressable");
        rt.Step(1f / 60);
    }

    /// <summary>
    /// Leaves the game paused, so a test that needs the clock to run has to go back and resume
    /// first.
    /// </summary>
    private static void OpenFromPause(Runtime rt)
    {
        Press(rt, "PauseButton");
        Press(rt, "SettingsButton");
    }

    [Fact]
    public void The_menu_and_the_pause_panel_open_the_settings_and_back_returns_to_each()
    {
        var menu = Start("menu");
        Press(menu, "SettingsButton");
        Assert.True(ButtonNamed(menu, "FlashButton").Visible);
        Assert.False(ButtonNamed(menu, "PlayButton").Visible);
        Press(menu, "SettingsBackButton");
        Assert.True(ButtonNamed(menu, "PlayButton").Visible);

        var map = Start("map");
        OpenFromPause(map);
        Assert.False(ButtonNamed(map, "ResumeButton").Visible);
        Press(map, "SettingsBackButton");
        Assert.True(ButtonNamed(map, "ResumeButton").Visible);
        Assert.Equal(0f, map.Clock.TimeScale);   // still paused
    }

    [Fact]
    public void Music_and_effects_are_heard_at_their_own_volumes_from_the_next_press()
    {
        var rt = Start("map");
        var music = rt.FindAll<AudioSource>(includeInactive: true).First(s => s.Clip?.Name == "BackgroundMusic");
        var hurt = rt.FindAll<AudioSource>(includeInactive: true).First(s => s.Clip?.Name == "Hurt");
        OpenFromPause(rt);
        // A press moves a volume by a tenth: three take music from 1 to 0.7, one takes effects to
        // 0.9. The heard volume is the source's own Volume times that setting, compared to three
        // decimals to allow for float rounding.
        for (int i = 0; i < 3; i++) Press(rt, "MusicRowDown");
        Press(rt, "EffectsRowDown");
        Assert.Equal(music.Volume * 0.7f, music.HeardVolume, 3);
        Assert.Equal(hurt.Volume * 0.9f, hurt.HeardVolume, 3);
        Assert.Equal("MUSIC  70%", rt.FindAll<Label>(includeInactive: true).First(l => l.Object.Name == "MusicRow").Text);
        // From 0.9 the first press reaches full, and the other eleven must be accepted without
        // going past it.
        for (int i = 0; i < 12; i++) Press(rt, "EffectsRowUp");
        Assert.Equal(1f, Comfort.Of(rt).EffectsVolume);   // never above full
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_shake_and_flashes_follow_their_switches(bool on)
    {
        var rt = Start("map");
        // The switches start on, so only the false case has to open the settings.
        if (!on)
        {
            OpenFromPause(rt);
            Press(rt, "ShakeButton");
            Press(rt, "FlashButton");
            Press(rt, "SettingsBackButton");
            Press(rt, "ResumeButton");
        }
        var player = rt.FindFirst<Player>()!;
        var shake = rt.FindFirst<CameraShake>()!;
        // Hurts without killing, as the player starts with 100 health.
        player.TakeDamage(60f);
        rt.Step(1f / 60);
        Assert.Equal(on, shake.Offset != Vector2.Zero);
        Assert.Equal("Hurt", player.Object.Get<Animator>()!.CurrentStateName);
        // The Hurt state is entered either way; with flashes off its clip simply has no tracks to
        // animate.
        Assert.Equal(on, player.Object.Get<Animator>()!.CurrentClip!.Tracks.Length > 0);   // the blink, or a steady hurt
        // A shot: the muzzle flash shows only with flashes on.
        var aim = rt.FindAll<Joystick>(includeInactive: true).First(j => j.Role == "aim");
        var flash = rt.FindAll<MuzzleFlash>().Single().Object.Get<SpriteRenderer>()!;
        bool seen = false;
        // Firing goes on for up to half a second and ends at the first flash seen. With flashes
        // off all 30 frames must pass without one.
        for (int i = 0; i < 30 && !seen; i++)
        {
            aim.Set(1, 0);
            rt.Step(1f / 60);
            seen |= flash.Enabled;
        }
        Assert.Equal(on, seen);
    }

    [Fact]
    public void Large_text_makes_the_interface_write_larger_at_once()
    {
        var rt = Start("menu");
        Assert.Equal(1f, UiLayout.TextScale(rt));
        Press(rt, "SettingsButton");
        Press(rt, "TextButton");
        Assert.Equal(1.3f, UiLayout.TextScale(rt));
        Assert.Equal("LARGE TEXT: ON", ButtonNamed(rt, "TextButton").Text);
    }
}
