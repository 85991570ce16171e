using Holdout.Content.Replays;

namespace Holdout.Tests.Theatre;

/// <summary>A seek to a frame shows the game exactly as playing the replay straight to that frame does.</summary>
public class SeekTests
{
    public static TheoryData<string, int, long, bool, long[]> Seeks => new()
    {
        // No parked games: forward from the screen, back from the start, one frame either way.
        { "from the screen and the start", 0, 0, false, [5000, 1234, 1235, 1234, 0, 10800, 7199, 7200] },
        // Parked every minute and all in place: on a park, either side of one, back and forth across them.
        { "from parked games", 3, 3600, true, [3599, 3600, 3601, 7200, 100, 10799, 3600, 7201, 0, 10800, 7199] },
        // Seeks while the parked games are still on their way to their places: taken as they stand.
        { "from games on their way", 3, 3600, false, [9000, 2000, 8000, 300, 10800, 5000, 4999, 9001] },
    };

    [Theory]
    [MemberData(nameof(Seeks))]
    public void A_seek_gives_the_state_hash_of_playing_straight_to_the_frame(string how, int workers, long parkEvery, bool waitForParks, long[] targets)
    {
        var game = RecordedGame.Fighting;
        using var seeker = game.Seeker(workers, parkEvery);
        if (waitForParks) Assert.True(seeker.WaitForParks(), "the parked games never all came to their places");
        foreach (var target in targets)
        {
            var result = seeker.Seek(target);
            Assert.Equal(target, seeker.Live.Frame);
            Assert.True(game.Hashes[(int)target] == StateHash.Of(seeker.Live.Runtime),
                $"{how}: the seek to frame {target} (from {result.From}, {result.How}) shows another game than frame {target} played straight");
            Assert.False(seeker.Live.Diverged);
        }
        // And the game plays on from there as it did.
        for (int i = 0; i < 30; i++) seeker.StepLive();
        Assert.Equal(game.Hashes[(int)targets[^1] + 30], StateHash.Of(seeker.Live.Runtime));
    }

    [Theory]
    // On screen at ON, sought to TARGET, with games parked at 3600, 7200 and the end (10800).
    [InlineData(1000, 2000, SeekFrom.Live, 1000)]      // forward: the game on screen is nearest
    [InlineData(5000, 4000, SeekFrom.Parked, 3600)]    // back: the park before the frame
    [InlineData(1000, 7300, SeekFrom.Parked, 7200)]    // far forward: a park nearer than the screen
    [InlineData(8000, 7200, SeekFrom.Parked, 7200)]    // onto a park: nothing to play
    [InlineData(5000, 3000, SeekFrom.Start, 0)]        // back before the first park: from the start
    [InlineData(2000, 10800, SeekFrom.Parked, 10800)]  // the end: the game played there to mark the timeline
    public void A_seek_goes_on_from_the_nearest_game_at_or_before_the_frame(long on, long target, SeekFrom how, long from)
    {
        using var seeker = RecordedGame.Fighting.Seeker(workers: 3, parkEvery: 3600);
        Assert.True(seeker.WaitForParks(), "the parked games never all came to their places");
        Assert.Equal([3600L, 7200L, 10800L], seeker.ParkFrames.Order());
        while (seeker.Live.Frame < on) seeker.StepLive();
        var result = seeker.Seek(target);
        Assert.Equal((how, from, target - from), (result.How, result.From, result.Stepped));
    }

    [Fact]
    public void A_parked_game_taken_by_a_seek_is_played_to_its_place_again()
    {
        using var seeker = RecordedGame.Fighting.Seeker(workers: 2, parkEvery: 3600);
        Assert.True(seeker.WaitForParks(), "the parked games never all came to their places");
        Assert.Equal(SeekFrom.Parked, seeker.Seek(3700).How);
        // The place at 3600 fills again behind the seek, and a second seek back finds it.
        Assert.True(seeker.WaitForParks(), "the parked games never all came to their places");
        Assert.Equal([3600L, 7200L, 10800L], seeker.Parked().Order());
        var again = seeker.Seek(3650);
        Assert.Equal((SeekFrom.Parked, 3600L), (again.How, again.From));
        Assert.Equal(RecordedGame.Fighting.Hashes[3650], StateHash.Of(seeker.Live.Runtime));
    }
}
