/*
 * Checks the advertising service that a runtime carries: when it reports, what it reports and what
 * it does to the game clock meanwhile. Make builds a fixture with a HouseAd in a chosen mode and
 * an Asker whose Take is passed to Show as the callback. The tests then step frames, 60 to a
 * second, and read the ad's state and the Asker's recorded results. The last test works on bare
 * runtimes and covers how a service is chosen for one.
 */
using Holdout.Platform;

namespace Holdout.Tests.Flow;

/// <summary>The built-in advertising service: its modes, real time, the close button and one result per showing.</summary>
public class HouseAdTests
{
    /// <summary>
    /// Records the clock at the moment of the call, so a test can tell what had already happened
    /// when the result arrived. The list also shows a repeated call.
    /// </summary>
    private sealed class Asker : Behaviour
    {
        public readonly List<(AdResult result, float realTime, float timeScale, float gameTime)> Results = new();
        public void Take(AdResult r) => Results.Add((r, Clock.RealTime, Clock.TimeScale, Clock.Time));
    }

    private static (Fixture f, HouseAd ad, Asker asker) Make(string mode)
    {
        var f = new Fixture();
        var ad = AdService.UseHouseAd(f.Rt, mode);
        var asker = f.Add("Asker").Add<Asker>();
        f.Step();
        return (f, ad, asker);
    }

    [Theory]
    [InlineData("ready", true, AdResult.Finished, HouseAd.Length)]
    [InlineData("skip", true, AdResult.Skipped, 0f)]
    [InlineData("fail", true, AdResult.Failed, 0f)]
    [InlineData("unready", false, AdResult.Failed, 0f)]
    public void Each_mode_reports_once_in_a_later_frame_on_real_time(string mode, bool ready, AdResult expected, float seconds)
    {
        var (f, ad, asker) = Make(mode);
        Assert.Equal(ready, ad.IsReady());
        // With the game clock stopped, a result can only arrive if the ad counts real time.
        f.Rt.Clock.TimeScale = 0f;
        float shownAt = f.Rt.Clock.RealTime, gameTime = f.Rt.Clock.Time;
        ad.Show("rewardedVideo", asker.Take);
        Assert.Empty(asker.Results);
        Assert.True(ad.Showing);
        Assert.False(ad.IsReady());

        if (seconds > 0)
        {
            // Stops six frames short of the end: 6 / 60 leaves 0.1 s, the middle of the range
            // checked for SecondsLeft. The eight frames that follow run two past the end.
            f.Step((int)(seconds * 60) - 6);
            Assert.Empty(asker.Results);
            Assert.True(ad.Playing);
            Assert.InRange(ad.SecondsLeft, 0.05f, 0.15f);
            Assert.InRange(ad.Progress, 0.97f, 0.995f);
        }
        f.Step(8);

        var r = Assert.Single(asker.Results);
        Assert.Equal(expected, r.result);
        // The result may come up to two frames late, about 0.033 s; the half frame on top absorbs
        // rounding.
        Assert.InRange(r.realTime - shownAt, seconds, seconds + 2.5f / 60f);
        Assert.False(ad.Showing);
        Assert.Equal(expected, ad.LastResult);
        Assert.Equal(gameTime, f.Rt.Clock.Time);
        // Over six more seconds would bring out a second report.
        f.Step(400);
        Assert.Single(asker.Results);
        f.AssertNoErrors();
    }

    [Fact]
    public void Closing_skips_in_the_next_frame_and_only_once()
    {
        var (f, ad, asker) = Make("ready");
        f.Rt.Clock.TimeScale = 0f;
        ad.Show("", asker.Take);
        f.Step(120);

        // Close stops the playing at once but holds the result back until the next frame, so
        // Showing stays true in between. The second Close comes after the report and must add
        // nothing.
        ad.Close();
        Assert.False(ad.Playing);
        Assert.True(ad.Showing);
        Assert.Empty(asker.Results);
        f.Step();
        ad.Close();
        f.Step(400);

        Assert.Equal(AdResult.Skipped, Assert.Single(asker.Results).result);
        Assert.True(ad.IsReady());
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void The_game_stands_still_under_the_advertisement_and_gets_its_time_scale_back_before_the_result(float before, float after)
    {
        var (f, ad, asker) = Make("ready");
        f.Rt.Clock.TimeScale = before;
        ad.Show("", asker.Take);
        Assert.Equal(0f, f.Rt.Clock.TimeScale);
        float gameTime = f.Rt.Clock.Time;
        f.Step(60 * 7);

        // The values in r were taken inside the callback, so they prove that the time scale was
        // already restored by then and that no game time had passed.
        var r = Assert.Single(asker.Results);
        Assert.Equal(gameTime, r.gameTime);
        Assert.Equal(after, r.timeScale);
        Assert.Equal(after, f.Rt.Clock.TimeScale);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_second_request_while_one_plays_fails_and_the_first_plays_on()
    {
        var (f, ad, asker) = Make("ready");
        var second = f.Add("Second").Add<Asker>();
        f.Rt.Clock.TimeScale = 0f;
        ad.Show("rewardedVideo", asker.Take);
        f.Step(60);
        // The refusal goes to the second asker's own callback; Placement still holding the first
        // name shows that the running ad was not overwritten.
        ad.Show("", second.Take);
        f.Step();

        Assert.Equal(AdResult.Failed, Assert.Single(second.Results).result);
        Assert.True(ad.Playing);
        Assert.Equal("rewardedVideo", ad.Placement);
        f.Step(60 * 6);
        Assert.Equal(AdResult.Finished, Assert.Single(asker.Results).result);
        f.AssertNoErrors();
    }

    [Fact]
    public void An_advertisement_asked_for_by_an_object_that_left_ends_without_a_call()
    {
        var (f, ad, asker) = Make("ready");
        ad.Show("", asker.Take);
        f.Step(30);
        // The callback belongs to a behaviour on this object. Once it is destroyed the ad ends
        // early, drops the result and still gives the time scale back, since otherwise the game
        // would stay frozen.
        f.Rt.Destroy(asker.Object);
        f.Step(2);

        Assert.False(ad.Showing);
        Assert.Empty(asker.Results);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        f.Step(60 * 7);
        Assert.Empty(asker.Results);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_runtime_gets_a_ready_house_advertisement_unless_one_was_put_in_place()
    {
        var plain = new Runtime(1);
        var made = Assert.IsType<HouseAd>(AdService.Of(plain));
        Assert.Equal(HouseAdMode.Ready, made.Mode);
        // The service is made on the first request and kept for the runtime, so a second request
        // returns the same object.
        Assert.Same(made, AdService.Of(plain));

        var other = new Runtime(1);
        var held = new HeldAdService();
        AdService.Use(other, held);
        Assert.Same(held, AdService.Of(other));
        Assert.Null(AdService.HouseAdOf(other));
        Assert.Throws<ArgumentException>(() => AdService.UseHouseAd(other, "sometimes"));
    }
}
