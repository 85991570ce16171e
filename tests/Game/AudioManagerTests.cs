/*
 * Checks the audio manager: its sources, lookup by name, muting and its survival across scene
 * loads. Menu registers a menu scene that creates a manager and an empty map scene, loads the menu
 * and steps one frame, so the manager is awake when a test fetches it from the runtime. Tests then
 * call Play, Stop or Mute and read the runtime's audio record, listener volume and log. Leaving
 * the menu and loading it again is how a second manager comes about.
 */
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class AudioManagerTests
{
    /// <summary>
    /// Silent samples at 44100 a second, so the default clip lasts one second and is still playing
    /// a few frames after its start.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(44100 * seconds)]);

    /// <summary>
    /// The clip gets a name of its own, "Hammer.clip" for "Hammer", so that a check on played clips
    /// cannot pass by matching the sound's name.
    /// </summary>
    private static Sound S(string name, bool loop = false) => new() { name = name, clip = Clip(name + ".clip"), loop = loop };

    /// <summary>A menu scene with the audio manager in it, as the game builds it, loaded on frame one.</summary>
    private static Fixture Menu(Func<Sound[]> sounds, bool mute = false, Action<Runtime>? more = null)
    {
        var f = new Fixture();
        // The builder runs again at each load of scene 0. Taking the sounds as a function gives a
        // second manager fresh Sound objects instead of the ones the first still uses.
        f.Rt.RegisterScene(0, "Menu", rt =>
        {
            rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a => { a.sounds = sounds(); a.mute = mute; });
            more?.Invoke(rt);
        });
        f.Rt.RegisterScene(1, "Map", _ => { });
        f.Rt.LoadScene(0);
        f.Step();
        return f;
    }

    private static Sound[] Default() => new[] { S("MenuMusic", loop: true), S("CaChing"), S("Hammer") };

    [Fact]
    public void The_first_wake_makes_a_source_per_sound_and_plays_the_menu_music()
    {
        var f = Menu(Default);
        var am = f.Rt.FindFirst<AudioManager>()!;
        Assert.All(am.sounds, s => Assert.NotNull(s.source));
        Assert.Equal(3, am.Object.GetAll<AudioSource>().Count());
        Assert.True(am.sounds[0].source!.Loop);
        Assert.Equal(new[] { "MenuMusic.clip" }, f.Rt.Audio.Played);
        Assert.True(am.sounds[0].source!.IsPlaying);
        Assert.Same(am, am.instance);
    }

    /// <summary>
    /// Searches during its own wake, the moment at which a duplicate manager in the same scene
    /// could be found by mistake.
    /// </summary>
    private sealed class LooksUp : Behaviour
    {
        public AudioManager? Found;
        protected override void OnWake() => Found = FindFirst<AudioManager>();
    }

    [Fact]
    public void A_later_duplicate_removes_itself_is_never_found_and_the_first_plays_on()
    {
        var f = Menu(Default, more: rt => rt.Add(new SceneObject("Looker")).Add<LooksUp>());
        var first = f.Rt.FindFirst<AudioManager>()!;
        f.Rt.Audio.ListenerVolume = 1f;
        // Muting moves the state away from its default, so a duplicate that reset the flag or the
        // volume would be noticed after the reload.
        first.Mute();
        f.Rt.LoadScene(1);
        f.Step();
        f.Rt.LoadScene(0);
        f.Step();

        Assert.Single(f.Rt.FindAll<AudioManager>(includeInactive: true));
        Assert.Same(first, f.Rt.FindFirst<AudioManager>());
        Assert.Same(first, f.Rt.FindByName("Looker")!.Get<LooksUp>()!.Found);
        Assert.Equal(1, f.Rt.Audio.PlayCount("MenuMusic.clip"));   // not restarted by the duplicate
        Assert.True(first.mute);
        Assert.Equal(0f, f.Rt.Audio.ListenerVolume);
        Assert.Empty(f.Rt.Log.Texts(LogLevel.Warning));            // it goes silently
        f.AssertNoErrors();
    }

    [Fact]
    public void Playing_a_playing_sound_restarts_its_one_source()
    {
        var f = Menu(Default);
        var am = f.Rt.FindFirst<AudioManager>()!;
        am.Play("CaChing");
        f.Step(5);
        am.Play("CaChing");
        Assert.Equal(2, f.Rt.Audio.PlayCount("CaChing.clip"));
        // Two starts are on record but only one source is sounding, so the second call reused the
        // source instead of adding one.
        Assert.Single(f.Rt.Audio.Playing, s => s.Clip!.Name == "CaChing.clip");
    }

    [Fact]
    public void Of_two_sounds_with_one_name_only_the_first_is_played_or_stopped()
    {
        var f = Menu(() => new[] { S("MenuMusic"), new Sound { name = "Hit", clip = Clip("first") }, new Sound { name = "Hit", clip = Clip("second") } });
        var am = f.Rt.FindFirst<AudioManager>()!;
        am.Play("Hit");
        // The second "Hit" cannot be reached by name, so its source is started directly; Stop must
        // then silence the first and leave this one playing.
        am.sounds[2].source!.Play();
        am.Stop("Hit");
        Assert.False(am.sounds[1].source!.IsPlaying);
        Assert.True(am.sounds[2].source!.IsPlaying);
        Assert.Equal(new[] { "MenuMusic.clip", "first", "second" }, f.Rt.Audio.Played);
    }

    [Theory]
    [InlineData("caching")]
    [InlineData("CaChing ")]
    [InlineData("")]
    [InlineData("Nope")]
    public void Names_are_compared_exactly_and_an_unknown_one_warns_and_does_nothing(string name)
    {
        var f = Menu(Default);
        var am = f.Rt.FindFirst<AudioManager>()!;
        int before = f.Rt.Audio.Record.Count;
        am.Play(name);
        am.Stop(name);
        Assert.Equal(before, f.Rt.Audio.Record.Count);
        // One warning comes from Play and one from Stop. The name is appended unchanged, so a
        // trailing space stays in the text.
        Assert.Equal(new[] { "No hay tal sonido: " + name, "No hay tal sonido: " + name }, f.Rt.Log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, 1, 0f, true)]
    [InlineData(false, 2, 1f, false)]
    [InlineData(true, 1, 1f, false)]    // configured muted: the first toggle clears the flag, volume stays 1
    [InlineData(true, 2, 0f, true)]
    public void Mute_toggles_by_the_flag_alone(bool configured, int toggles, float volume, bool muted)
    {
        var f = Menu(Default, mute: configured);
        var am = f.Rt.FindFirst<AudioManager>()!;
        // A configured mute flag does not touch the volume on waking. From a set flag the first
        // toggle therefore gives false and volume 1, and the second gives true and 0.
        Assert.Equal(1f, f.Rt.Audio.ListenerVolume);
        for (int i = 0; i < toggles; i++) am.Mute();
        Assert.Equal(volume, f.Rt.Audio.ListenerVolume);
        Assert.Equal(muted, am.mute);
    }

    [Fact]
    public void Two_runtimes_keep_their_own_audio_manager()
    {
        var a = Menu(Default);
        var b = Menu(Default);
        // The instance belongs to a runtime rather than to the process; a shared one would make
        // the second fixture's manager remove itself as a duplicate.
        Assert.NotSame(a.Rt.FindFirst<AudioManager>(), b.Rt.FindFirst<AudioManager>());
        Assert.Same(b.Rt.FindFirst<AudioManager>(), b.Rt.FindFirst<AudioManager>()!.instance);
    }
}
