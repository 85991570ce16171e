/*
 * Checks that a recorded game, played again from its text, reaches the same state hashes, and that
 * damaged replay text is refused or cut as it should be. Record puts a ReplayRecorder between an
 * input feed and a game and returns the file's text with the hashes; Replay parses such text,
 * feeds it to a fresh game and returns the hashes of that one. Both step the game through Play, so
 * their lists line up frame for frame. The caller must give Replay a game made with the same seed
 * and options as the recorded one, because the helper does not take them from the header.
 */
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Platform;
using Holdout.Tests.Support;

namespace Holdout.Tests.Reliability;

/// <summary>A recorded game played back is the same game, frame for frame, and the state hash tells.</summary>
public class ReplayTests
{
    private const float Frame = 1f / 60f;
    private static readonly MapDefinition Outpost = MapFile.LoadDefault().Map!;

    internal static Runtime NewGame(int seed, string ads = "ready", string start = "map") =>
        GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = start, Ads = ads, EchoLog = false }, GameAssets.Get(), Outpost);

    /// <summary>Steps a game, taking the state hash every 60th frame.</summary>
    internal static List<ulong> Play(Runtime rt, int frames, Func<float>? delta = null)
    {
        var hashes = new List<ulong>();
        for (int f = 1; f <= frames; f++)
        {
            // The delegate is asked once per frame, just before the step; without one, each frame
            // is a sixtieth of a second.
            rt.Step(delta?.Invoke() ?? Frame);
            // Counting starts at 1, so the hashes fall after frames 60, 120 and so on: 150 frames
            // give 2, fewer than 60 give none.
            if (f % 60 == 0) hashes.Add(StateHash.Of(rt));
        }
        // A game that logged an error fails here, even if its hashes would have matched.
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));
        return hashes;
    }

    internal static (string Text, List<ulong> Hashes) Record(Runtime rt, IInputFeed feed, int frames, Func<float>? delta = null)
    {
        var file = new MemoryStream();
        // The seed for the header is read from the game itself, so the two cannot disagree.
        using var rec = new ReplayRecorder(rt, file, ReplayHeader.For(Outpost, new GameOptions(), rt.Random.Seed, ""), feed);
        rt.InputFeed = rec;
        var hashes = Play(rt, frames, delta);
        // Disposed before the stream is read, because the recorder may still hold the last frames
        // back. The using declaration covers a Play that throws, and MemoryStream.ToArray works
        // even on a closed stream.
        rec.Dispose();
        return (System.Text.Encoding.UTF8.GetString(file.ToArray()), hashes);
    }

    internal static List<ulong> Replay(string text, Runtime rt)
    {
        var (header, frames) = ReplayFile.Parse(text, "game.replay", out var error);
        Assert.True(header != null, error);
        // Null means that the recording fits this map and build; otherwise the replay would be
        // refused.
        Assert.Null(header!.Mismatch(Outpost));
        var player = new ReplayPlayer(frames!);
        rt.InputFeed = player;
        // The player serves twice: the game reads its input from it, and this delegate takes the
        // frame lengths from it. Running out before frames.Count steps is an error, not a quiet
        // end.
        var hashes = Play(rt, frames!.Count, () => player.TryNextDelta(out var d) ? d : throw new InvalidOperationException("the replay ran out"));
        Assert.False(player.Diverged);
        return hashes;
    }

    [Fact]
    public void A_bot_game_of_120_seconds_replays_to_the_same_hash_at_every_60th_frame()
    {
        var (text, recorded) = Record(NewGame(11), new Bot(), 120 * 60);
        var replayed = Replay(text, NewGame(11));
        Assert.Equal(120, recorded.Count);
        Assert.Equal(recorded, replayed);
        // The bot did things worth replaying: it moved, aimed and pressed.
        Assert.Contains("p:", text);
        Assert.Contains("s:", text);
    }

    [Fact]
    public void A_game_with_uneven_frames_and_random_input_on_every_screen_replays_exactly()
    {
        // Real frames are never even: the replay keeps each one's length.
        var jitter = new Random(5);
        // Frame lengths run from 0.008 to 0.038 s. The replay below is not given the jitter, so
        // equal hashes mean that the lengths came from the file.
        var (text, recorded) = Record(NewGame(12, ads: "skip", start: "menu"), new Holdout.Desktop.DeviceMonkey(12), 60 * 60, () => (float)(0.008 + jitter.NextDouble() * 0.03));
        Assert.Contains("dt=", text);
        Assert.Equal(recorded, Replay(text, NewGame(12, ads: "skip", start: "menu")));
    }

    [Fact]
    public void The_hash_follows_the_seed_and_the_input()
    {
        var once = Play(With(NewGame(21), new Bot()), 1800);
        var again = Play(With(NewGame(21), new Bot()), 1800);
        var otherSeed = Play(With(NewGame(22), new Bot()), 1800);
        // The same seed as the first game but no feed, so a different hash can come from nothing
        // but the input.
        var noInput = Play(NewGame(21), 1800);
        Assert.Equal(once, again);
        // The last hash is compared, when differences have had the longest time to grow.
        Assert.NotEqual(once[^1], otherSeed[^1]);
        Assert.NotEqual(once[^1], noInput[^1]);
    }

    [Fact]
    public void A_replay_missing_one_press_is_another_game()
    {
        var (text, recorded) = Record(NewGame(13), new Bot(), 60 * 60);
        var lines = text.Split('\n').ToList();
        int i = lines.FindIndex(l => l.Contains("p:", StringComparison.Ordinal));
        // Takes the presses out of the first line that has any. A line left empty becomes ".", the
        // frame without input, so the frame count stays the same: "p:X" turns into ".", "s:A=1,0
        // p:X" into "s:A=1,0".
        lines[i] = string.Join(' ', lines[i].Split(' ').Where(t => !t.StartsWith("p:", StringComparison.Ordinal))) is { Length: > 0 } rest ? rest : ".";
        var (header, frames) = ReplayFile.Parse(string.Join('\n', lines), "cut.replay", out _);
        var rt = NewGame(13);
        var player = new ReplayPlayer(frames!);
        rt.InputFeed = player;
        var hashes = new List<ulong>();
        // Steps the game here instead of calling Replay, which asserts that the player did not
        // diverge; this altered game may well do so. The loop ends when the player has no more
        // frames.
        for (int f = 1; player.TryNextDelta(out var d); f++)
        {
            rt.Step(d);
            if (f % 60 == 0) hashes.Add(StateHash.Of(rt));
        }
        Assert.NotEqual(recorded[^1], hashes[^1]);
    }

    [Theory]
    [InlineData("not a replay\n", "game.replay:1: not a holdout replay")]
    [InlineData("holdout-replay 9\n", "game.replay:1: replay format 9")]
    [InlineData("holdout-replay 1\nversion x\nmap 00 M\nseed one\n", "game.replay:4: the seed \"one\"")]
    [InlineData("holdout-replay 1\nversion x\nmap 00 M\nseed 1\nstart map\nads ready\noptions \nframes\ns:A=2,x\n", "game.replay:9: the stick value")]
    [InlineData("holdout-replay 1\nversion x\nmap 00 M\nseed 1\nstart map\nads ready\noptions \nframes\n.\nend 2\n", "game.replay:10: the end line says \"2\" frames, but 1 were read")]
    // A frame no longer than the longest frame the game counts: the clock never runs off to infinity.
    [InlineData(Head + ".\ndt=1e37\n", "game.replay:10: the frame length 1e37 s is longer than a frame can be: at most 0.25 s")]
    [InlineData(Head + "dt=1e30\n", "game.replay:9: the frame length 1e30 s is longer than a frame can be")]
    [InlineData(Head + "dt=0.26\n", "game.replay:9: the frame length 0.26 s is longer than a frame can be")]
    [InlineData(Head + "dt=-0.01\n", "game.replay:9: the frame length \"-0.01\" is not a number of seconds")]
    [InlineData(Head + "dt=NaN\n", "game.replay:9: the frame length \"NaN\" is not a number of seconds")]
    [InlineData(Head + "s:A=1e30,0\n", "game.replay:9: the stick value \"1e30,0\" is off the stick")]
    [InlineData(Head + "x\n", "game.replay:9: \"x\" is not a frame length")]
    [InlineData(Head + ".\nend 1\n.\n", "game.replay:11: nothing may follow the 'end' line")]
    [InlineData("holdout-replay 1\nversion x\nmap 00 M\nseed 2147483648\n", "game.replay:4: the seed 2147483648 is out of range")]
    [InlineData("holdout-replay 1\nversion x\n", "game.replay:2: the file ends before its 'map' line")]
    [InlineData("", "game.replay:1: the file is empty")]
    public void A_broken_replay_file_is_refused_with_its_line(string text, string message)
    {
        var (header, _) = ReplayFile.Parse(text, "game.replay", out var error);
        Assert.Null(header);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_recording_cut_short_plays_to_its_last_whole_frame()
    {
        // The monkey moves the sticks all through, so the cut lands among frames.
        var (text, _) = Record(NewGame(14), new Holdout.Desktop.DeviceMonkey(14), 600);
        // The search starts in the middle of the text, so whole frames lie before the cut and
        // recorded ones are lost after it.
        int stick = text.IndexOf("s:", text.Length / 2, StringComparison.Ordinal);
        Assert.True(stick > 0, "the recording moves a stick");
        int cut = stick + 5;   // mid-token, as a killed game leaves it
        // Neither the torn last line nor the missing end line is an error: the whole frames before
        // them are returned.
        var (header, frames) = ReplayFile.Parse(text[..cut], "cut.replay", out var error);
        Assert.True(header != null, error);
        Assert.InRange(frames!.Count, 1, 599);
    }

    /// <summary>
    /// A constant, so that the attributes above can build on it. Adding or removing a line here
    /// shifts the line numbers they expect.
    /// </summary>
    private const string Head = "holdout-replay 1\nversion x\nmap 00 M\nseed 1\nstart map\nads ready\noptions \nframes\n";

    /// <summary>
    /// Returns the game it was given, so that a feed can be set inside an expression.
    /// </summary>
    private static Runtime With(Runtime rt, IInputFeed feed) { rt.InputFeed = feed; return rt; }
}
