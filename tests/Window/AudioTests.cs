using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>
/// The game's sound heard for real: played by the window into a PulseAudio null sink of the test's
/// own and recorded from its monitor. Where no audio server runs, these skip and say so.
/// </summary>
[Collection(DisplayCollection.Name)]
public class AudioTests
{
    // Where the buttons are in a 1280×720 window.
    private const int MenuX = 640, PlayY = 338, SettingsY = 518, MusicDownX = 420, MusicDownY = 182, SettingsBackY = 633;
    private const int WatchAdY = 518;
    /// <summary>The music is louder than this (RMS); silence is far below it.</summary>
    private const double Heard = 0.02, Silent = 0.002;

    private static void Need()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the audio test is skipped");
        Skip.IfNot(LiveGame.HasXdotool(), "xdotool is not installed — the audio test is skipped");
        var why = SoundRecorder.Missing();
        Skip.If(why != null, $"{why} — the audio test is skipped");
    }

    private static int Frames(double seconds) => SoundRecorder.FramesOf(seconds);

    /// <summary>The recording over the next <paramref name="seconds"/>, from now.</summary>
    private static double Listen(SoundRecorder rec, double seconds)
    {
        int from = rec.Frames;
        rec.WaitFor(from + Frames(seconds));
        return rec.Rms(from, from + Frames(seconds));
    }

    /// <summary>Taps and tells whether a sound starts within the next <paramref name="seconds"/>.</summary>
    private static bool TapHeard(LiveGame game, SoundRecorder rec, int x, int y, double seconds, double level)
    {
        game.Move(x, y);
        Thread.Sleep(80);
        int from = rec.Frames;
        LiveGame.X("click", "1");
        rec.WaitFor(from + Frames(seconds));
        return rec.Onset(from, from + Frames(seconds), level) != null;
    }

    private static void Keep(SoundRecorder rec, string name) => rec.Save(Path.Combine(Path.GetTempPath(), $"holdout-{name}-{Guid.NewGuid():N}.wav"));

    [SkippableFact]
    public void The_menu_music_starts_with_the_first_frame_volume_zero_silences_it_but_not_the_clicks_and_play_and_a_shot_are_heard()
    {
        Need();
        using var rec = new SoundRecorder();
        using var game = new LiveGame(rec.GameEnvironment);
        try
        {
            game.Ready();
            Assert.True(game.Saw("trace: sound MenuMusic ", 2000), "the menu music was never played: " + game.Trace);
            // Ready() comes back a moment after the first frame: the music is in the second that follows.
            Assert.True(Listen(rec, 1.0) > Heard, "the menu music is not heard after the first frame");

            game.Press("SettingsButton", MenuX, SettingsY);
            for (int i = 1; i <= 10; i++) game.Press("MusicRowDown", MusicDownX, MusicDownY);
            Thread.Sleep(400);
            double quiet = Listen(rec, 1.0);
            Assert.True(quiet < Silent, $"with the music at 0 the menu still sounds ({quiet:F4})");
            // The effects keep their volume: the button's own click is heard.
            Assert.True(TapHeard(game, rec, MusicDownX, MusicDownY, 0.4, 0.005), "a click is not heard with the music at 0");

            game.Press("SettingsBackButton", MenuX, SettingsBackY);
            Thread.Sleep(300);
            Assert.True(TapHeard(game, rec, MenuX, PlayY, 0.6, 0.01), "PLAY's sound is not heard");
            Assert.True(game.Saw("trace: scene Map", 6000), "PLAY did not start the game: " + game.Trace);
            Thread.Sleep(1500);

            // The shots, at the top right, off every button. A groan at the same moment would hide a
            // shot's start, so a shot counts only where the moment before it was quiet.
            int heard = 0, tried = 0;
            for (int i = 0; i < 6 && tried < 3; i++)
            {
                int before = rec.Frames;
                if (rec.Rms(before - Frames(0.15), before) > Silent) { Thread.Sleep(700); continue; }
                tried++;
                if (TapHeard(game, rec, 1000, 200, 0.35, 0.01)) heard++;
                Thread.Sleep(500);
            }
            Assert.True(tried > 0, "no quiet moment for a shot in the map");
            Assert.Equal(tried, heard);
        }
        catch { Keep(rec, "menu-audio"); throw; }
    }

    [SkippableFact]
    public void Pausing_the_advertisement_offer_and_the_advertisement_leave_the_music_playing()
    {
        Need();
        using var rec = new SoundRecorder();
        // A player standing in the Hall is down after about 25 seconds: the offer, then the advertisement.
        using var game = new LiveGame(rec.GameEnvironment, "--start", "map", "--seed", "1");
        try
        {
            game.Ready();
            Thread.Sleep(800);
            Assert.True(Listen(rec, 1.0) > Heard, "the game's music is not heard");

            game.Key("Escape");
            Assert.True(game.Saw("trace: timescale 0", 4000), "Esc did not pause: " + game.Trace);
            Thread.Sleep(400);
            Assert.True(Listen(rec, 1.0) > Heard, "the music stopped with the pause");
            game.Key("Escape");
            Assert.True(game.Saw("trace: timescale 1", 4000, 2), "Esc did not resume: " + game.Trace);

            Assert.True(game.Saw("trace: timescale 0", 60_000, 2), "the player standing still was never down: " + game.Trace);
            Thread.Sleep(300);
            Assert.True(Listen(rec, 1.0) > Heard, "the music stopped with the advertisement offer");
            game.Press("WatchButton", MenuX, WatchAdY);
            Thread.Sleep(500);
            Assert.True(Listen(rec, 1.5) > Heard, "the music stopped with the advertisement");
        }
        catch { Keep(rec, "pause-audio"); throw; }
    }

    [SkippableFact]
    public void With_no_audio_server_the_game_says_so_once_and_goes_on()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        Skip.IfNot(OperatingSystem.IsLinux(), "no sound server is made to vanish but on Linux");
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-silent-{Guid.NewGuid():N}.png");
        var empty = Path.Combine(Path.GetTempPath(), $"holdout-no-alsa-{Guid.NewGuid():N}.conf");
        File.WriteAllText(empty, "");
        var env = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:/nonexistent/holdout/native",   // no PulseAudio (or PipeWire) to reach
            ["ALSA_CONFIG_PATH"] = empty,                             // and no ALSA device either
        };
        try
        {
            var run = Executable.Run(TimeSpan.FromSeconds(60), env, "--screenshot", shot, "--frames", "20");
            Assert.True(run.ExitCode == 0, run.Out + run.Err);
            Assert.True(File.Exists(shot), "no frame was drawn");
            var all = (run.Out + "\n" + run.Err).Split('\n');
            var said = all.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA")).ToArray();
            Assert.True(said.Length == 1, "said about the sound:\n" + string.Join("\n", said));
            Assert.Contains("no audio device", said[0]);
        }
        finally
        {
            File.Delete(empty);
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
