/*
 * Checks when a playing sound ends. With no audio output the runtime times the clip itself in real
 * time; with one, the sound plays on until the output reports it finished.
 */
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>How long a sound plays, and what the sound card is told each frame.</summary>
public class SoundTimeTests
{
    /// <summary>
    /// At 1000 samples a second, half a second is 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("Shot", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Without_a_sound_card_a_one_shot_plays_for_its_length_of_real_time_even_while_the_game_stands_still()
    {
        var f = new Fixture();
        var s = f.Add("Gun").Add<AudioSource>(a => a.Clip = Clip(0.5f));
        var loop = f.Add("Hum").Add<AudioSource>(a => { a.Clip = Clip(0.5f); a.Loop = true; });
        f.Step(1, 0.125f);
        f.Rt.Clock.TimeScale = 0f;
        s.Play();
        loop.Play();
        // Three frames make 0.375 s and the fourth exactly 0.5, as 0.125 has no rounding error in
        // binary.
        f.Step(3, 0.125f);
        Assert.True(s.IsPlaying);
        f.Step(1, 0.125f);
        Assert.False(s.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void The_sound_card_is_updated_every_frame_with_the_sounds_still_playing()
    {
        var output = new HeardOutput();
        var rt = new Runtime(1, audioOutput: output);
        var s = rt.Add(new SceneObject("Gun")).Add<AudioSource>(a => a.Clip = Clip(1f));
        rt.Step(Fixture.Frame);
        s.Play();
        rt.Step(Fixture.Frame);
        rt.Step(Fixture.Frame);
        output.Finish(s);
        rt.Step(Fixture.Frame);
        // One entry per step: before Play, two while playing, and one after Finish, long before
        // the one-second clip would have run out.
        Assert.Equal(new[] { 0, 1, 1, 0 }, output.UpdatedWith);
        Assert.Empty(rt.Audio.Playing);
    }
}
