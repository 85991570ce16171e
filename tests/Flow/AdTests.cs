/*
 * Plays a reward advertisement from the offer to its outcome, and the plain one on the game-over
 * screen, on the miniature FlowScene. Die opens the offer, ShowRewardAd starts the advertisement,
 * and the stepped frames let its result or the offer's five-second wait decide between revival and
 * game over. RunReal counts frames, so it moves on even while the game's clock stands still. Where
 * the moment of the answer matters, a HeldAdService keeps the callback until the test answers.
 */
using Holdout.Platform;

namespace Holdout.Tests.Flow;

/// <summary>The advertisement offer after the first death, and the plain advertisement of the game-over screen.</summary>
public class AdTests
{
    [Fact]
    public void A_watched_advertisement_revives_the_player_and_the_game_runs_on()
    {
        var s = new FlowScene("ready");
        s.Die();
        s.Ads.ShowRewardAd();
        // Kept to show that the game's clock does not move while the offer and the advertisement
        // are up.
        float gameTime = s.F.Rt.Clock.Time;

        // The advertisement is longer than the offer: the offer's wait gives way to it.
        s.RunReal(5.5f);
        Assert.False(s.Gm.GameHasEnded);
        Assert.Equal("offer", s.Panels());
        Assert.Equal(0f, s.P.health);
        Assert.Equal(gameTime, s.F.Rt.Clock.Time);

        // 5.5 s and 0.6 s make 366 frames, about 6.1 s, just past the end of the house
        // advertisement; only then is the player revived.
        s.RunReal(0.6f);
        Assert.Equal(new[] { "Ad finished" }, s.AdLines());
        Assert.Equal(100f, s.P.health);
        Assert.True(s.P.adWorked);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal("controls", s.Panels());

        // The revive's blessing follows a second of game time later; the game never ends.
        s.F.Run(1.1f);
        Assert.Equal(1, s.F.Rt.Audio.PlayCount("Hallelujah"));
        // Well past the offer's five seconds, so a wait left running after the revival would have
        // ended the game by now.
        s.RunReal(6f);
        Assert.False(s.Gm.GameHasEnded);
        Assert.Equal(0, s.F.Rt.Audio.PlayCount("GameOverMusic"));
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData("skip", "Ad skipped")]
    [InlineData("fail", "Ad Failed")]
    public void A_skipped_or_failed_advertisement_ends_the_game_at_once(string mode, string line)
    {
        var s = new FlowScene(mode);
        s.Die();
        s.Ads.ShowRewardAd();
        s.F.Step(2);

        Assert.True(s.Gm.GameHasEnded);
        Assert.Equal("over", s.Panels());
        Assert.Equal(new[] { line }, s.AdLines());
        Assert.Equal(0f, s.P.health);

        // The offer's own wait runs out later and changes nothing.
        s.RunReal(6f);
        // One play means the game-over sequence ran once, although the result and the offer's wait
        // could each have started it.
        Assert.Equal(1, s.F.Rt.Audio.PlayCount("GameOverMusic"));
        Assert.Equal(0f, s.TimeScale);
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// Two ways to go without an advertisement: pressed while none is ready, or ready and never
    /// pressed. Both leave the offer's wait to end the game.
    /// </summary>
    [Theory]
    [InlineData("unready", true)]
    [InlineData("ready", false)]
    public void Without_an_advertisement_the_offer_ends_the_game_after_five_seconds_of_real_time(string mode, bool pressed)
    {
        var s = new FlowScene(mode);
        s.Die();
        if (pressed) s.Ads.ShowRewardAd();
        s.F.Step();
        Assert.Equal("offer", s.Panels());

        // With the step above this makes 289 frames, about 4.82 s; the next 18 reach 5.12 s, so
        // the five-second limit falls between the two checks.
        s.RunReal(4.8f);
        Assert.False(s.Gm.GameHasEnded);
        Assert.Equal("offer", s.Panels());
        s.RunReal(0.3f);
        Assert.True(s.Gm.GameHasEnded);
        Assert.Equal("over", s.Panels());
        Assert.Empty(s.AdLines());
        s.F.AssertNoErrors();
    }

    [Fact]
    public void An_advertisement_closed_after_the_offers_five_seconds_still_decides_game_over()
    {
        var s = new FlowScene("ready");
        s.Die();
        s.Ads.ShowRewardAd();
        s.RunReal(5.5f);
        Assert.False(s.Gm.GameHasEnded);

        // House is set only when FlowScene is given no service of its own, as here.
        s.House!.Close();
        s.F.Step();
        Assert.True(s.Gm.GameHasEnded);
        Assert.Equal(new[] { "Ad skipped" }, s.AdLines());
        Assert.Equal(0f, s.P.health);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(AdResult.Finished)]
    [InlineData(AdResult.Skipped)]
    [InlineData(AdResult.Failed)]
    public void A_result_that_arrives_after_game_over_changes_nothing(AdResult result)
    {
        var service = new HeldAdService();
        var s = new FlowScene(service: service);
        s.Die();
        s.Ads.ShowRewardAd();
        Assert.Equal("rewardedVideo", service.Placement);
        s.C.totalKills = 4;
        s.Gm.EndGame();
        s.F.Step();

        // The count changes after game over, so a screen still reading 4 was filled by EndGame
        // alone; a late answer that filled it again would leave 8.
        s.C.totalKills = 8;
        service.Answer(result);
        s.F.Run(2f);
        s.RunReal(6f);

        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("over", s.Panels());
        Assert.Equal(0f, s.P.health);
        Assert.Equal("TOTAL KILLS: 4", s.Kills.Text);
        Assert.Equal(0, s.F.Rt.Audio.PlayCount("Hallelujah"));
        Assert.Equal(1, s.F.Rt.Audio.PlayCount("GameOverMusic"));
        s.F.AssertNoErrors();
    }

    /// <summary>
    /// In the ready case the first advertisement finishes within the 7 s, the second is only 2 s
    /// old at the third press, and so that press adds BLABLA but no result of its own. Skipped and
    /// failed ones are over at once, so each press gets its result.
    /// </summary>
    [Theory]
    [InlineData("ready", new[] { "BLABLA", "Ad finished", "BLABLA", "BLABLA", "Ad finished" })]
    [InlineData("skip", new[] { "BLABLA", "Ad skipped", "BLABLA", "Ad skipped", "BLABLA", "Ad skipped" })]
    [InlineData("fail", new[] { "BLABLA", "Ad Failed", "BLABLA", "Ad Failed", "BLABLA", "Ad Failed" })]
    [InlineData("unready", new[] { "BLABLA", "BLABLA", "BLABLA" })]
    public void The_plain_advertisement_only_writes_its_lines(string mode, string[] lines)
    {
        var s = new FlowScene(mode);
        // With no offer available, the death leads to the game-over screen by itself, and the
        // plain advertisement is pressed there.
        s.P.adAvailable = false;
        s.P.TakeDamage(100f);
        s.F.Run(1.1f);
        Assert.Equal("over", s.Panels());

        s.Ads.ShowAd();
        s.RunReal(7f);
        s.Ads.ShowAd();
        s.RunReal(2f);
        // A press while one is still showing shows nothing more.
        s.Ads.ShowAd();
        s.RunReal(7f);
        s.Ads.prueba();

        Assert.Equal(lines.Append("click"), s.AdLines());
        Assert.Equal("over", s.Panels());
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal(0f, s.P.health);
        Assert.Equal(0, s.F.Rt.Audio.PlayCount("Hallelujah"));
        s.F.AssertNoErrors();
    }

    [Fact]
    public void An_advertisement_that_never_reports_counts_as_failed_after_a_minute_of_real_time()
    {
        var service = new HeldAdService();
        var s = new FlowScene(service: service);
        s.Die();
        s.Ads.ShowRewardAd();
        // The game stands still while the advertisement is out, as a real one would have it.
        s.F.Rt.Clock.TimeScale = 0f;

        // One second short of the limit, then 0.1 s beyond it. RunReal must do the counting, since
        // game time stands still here.
        s.RunReal(AdService.ReportWithin - 1f);
        Assert.False(s.Gm.GameHasEnded);
        Assert.Empty(s.AdLines());

        s.RunReal(1.1f);
        Assert.True(s.Gm.GameHasEnded);
        Assert.Equal("over", s.Panels());
        Assert.Equal(new[] { "Ad Failed" }, s.AdLines());

        // The service wakes up at last: too late, it changes nothing.
        service.Answer(AdResult.Finished);
        s.RunReal(2f);
        Assert.Equal(new[] { "Ad Failed" }, s.AdLines());
        Assert.Equal(0f, s.P.health);
        Assert.False(s.P.adWorked);
        s.F.AssertNoErrors();
    }
}
