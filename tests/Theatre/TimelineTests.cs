using Holdout.Content.Replays;
using Holdout.Desktop;

namespace Holdout.Tests.Theatre;

/// <summary>The timeline shows the replay's rounds, kills and downs where they happened, and its points stand for their frames.</summary>
public class TimelineTests
{
    [Theory]
    // The whole timeline marked by the parked game that plays to the end...
    [InlineData("fighting", 3, new long[0])]
    // ...by the game on screen alone, played through by seeks...
    [InlineData("fighting", 0, new long[] { 4000, 10800 })]
    // ...and by whichever game gets there first, the screen jumping about meanwhile.
    [InlineData("fighting", 3, new long[] { 9000, 100, 10800, 50 })]
    [InlineData("standing", 2, new long[] { 9000 })]
    public void The_timeline_marks_the_rounds_kills_and_downs_of_the_replay(string name, int workers, long[] seeks)
    {
        var game = RecordedGame.Named(name);
        using var seeker = game.Seeker(workers, parkEvery: 3600);
        foreach (var s in seeks) seeker.Seek(s);
        Assert.True(seeker.WaitForParks());
        Assert.True(seeker.Marks.Complete);
        Assert.Equal(game.Rounds, seeker.Marks.Rounds);
        Assert.Equal(game.Kills, seeker.Marks.Kills);
        Assert.Equal(game.Downs, seeker.Marks.Downs);
    }

    [Fact]
    public void The_recorded_games_have_what_the_timeline_marks()
    {
        // Else the test above could pass with nothing to mark.
        Assert.True(RecordedGame.Fighting.Rounds.Count >= 3, "rounds");
        Assert.Equal(1, RecordedGame.Fighting.Rounds[0].Round);
        Assert.True(RecordedGame.Fighting.Kills.Count >= 10, "kills");
        Assert.NotEmpty(RecordedGame.Standing.Downs);
        // A second game: its first round is marked again.
        Assert.True(RecordedGame.Standing.Rounds.Count(r => r.Round == 1) >= 2, string.Join(", ", RecordedGame.Standing.Rounds));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(2560, 1440)]
    public void A_click_on_a_round_mark_seeks_to_that_round_s_start(int w, int h)
    {
        var game = RecordedGame.Fighting;
        var line = TheatreTimeline.For(w, h, game.Frames);
        Assert.InRange(line.Left, 0, w / 2f);
        Assert.InRange(line.Right, w / 2f, w);
        foreach (var r in game.Rounds)
            Assert.Equal(r.Frame, line.FrameAt(line.XOf(r.Frame)));
        Assert.Equal(line.Left, line.XOf(0), 3);
        Assert.Equal(line.Right, line.XOf(game.Frames), 3);
        // Past either end: the end.
        Assert.Equal(0, line.FrameAt(line.Left - 50));
        Assert.Equal(game.Frames, line.FrameAt(line.Right + 50));
    }

    private static readonly RoundMark[] Marks = [new(1, 1), new(900, 2), new(2000, 3)];

    [Theory]
    [InlineData(1500, 900, 2000L)]     // mid-round: back to its start, on to the next
    [InlineData(950, 1, 2000L)]        // just after a round's start: back to the one before
    [InlineData(2000, 900, null)]      // on the last round's start: nothing marked after it yet
    [InlineData(0, 0, 1L)]             // before the first: the replay's start
    [InlineData(5000, 2000, null)]
    public void The_round_keys_go_to_the_previous_and_next_round_starts(long frame, long previous, long? next)
    {
        Assert.Equal(previous, Holdout.Desktop.Theatre.PreviousRound(Marks, frame));
        Assert.Equal(next, Holdout.Desktop.Theatre.NextRound(Marks, frame));
    }
}
