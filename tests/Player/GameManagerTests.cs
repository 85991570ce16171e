/*
 * Checks the two screens that stop play, the advertisement offer and game over, by calling
 * AdScreen and EndGame directly on the manager that PlayerScene builds. Both set the time scale to
 * 0 and swap panels, and the second test runs them in the order a real death does.
 */
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Players;

public class GameManagerTests
{
    [Fact]
    public void The_advertisement_offer_freezes_the_game_hides_the_controls_and_starts_the_countdown()
    {
        var s = new PlayerScene();
        var bar = s.Gm.Object.Add<Animator>();
        s.Gm.timeBar = bar;
        s.Gm.AdScreen();
        Assert.Equal(0f, s.F.Rt.Clock.TimeScale);
        Assert.True(s.AdPanel.ActiveSelf);
        Assert.False(s.ButtonPanel.ActiveSelf);
        Assert.True(bar.IsTriggerSet("Play"));
        Assert.False(s.GameOver.ActiveSelf);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Game_over_shows_the_statistics_swaps_the_music_and_happens_once()
    {
        var s = new PlayerScene();
        var kills = s.Gm.Object.AddChild(new SceneObject("Kills")).Add<Label>();
        var round = s.Gm.Object.AddChild(new SceneObject("Round")).Add<Label>();
        s.Gm.kills = kills;
        s.Gm.round = round;
        s.C.totalKills = 17;
        s.C.Round = 4;
        s.Gm.audioManager!.Play("BackgroundMusic");
        // The offer is opened first so that EndGame has an open panel to close.
        s.Gm.AdScreen();
        s.Gm.EndGame();

        Assert.Equal(0f, s.F.Rt.Clock.TimeScale);
        Assert.True(s.GameOver.ActiveSelf);
        Assert.False(s.AdPanel.ActiveSelf);
        Assert.False(s.ButtonPanel.ActiveSelf);
        Assert.Equal("TOTAL KILLS: 17", kills.Text);
        Assert.Equal("ROUND 4", round.Text);
        var music = s.F.Rt.Audio.Record.Where(e => e.Clip is "GameOverMusic" or "BackgroundMusic").Select(e => $"{e.Action} {e.Clip}");
        // The order is part of the check: the new music starts before the old one stops.
        Assert.Equal(new[] { "Play BackgroundMusic", "Play GameOverMusic", "Stop BackgroundMusic" }, music);

        // A late call (the advertisement result after the offer ran out) changes nothing.
        s.C.totalKills = 20;
        // The menu is hidden by hand so that a second ending, if it ran, would show it again and
        // be noticed.
        s.GameOver.SetActive(false);
        s.Gm.EndGame();
        Assert.False(s.GameOver.ActiveSelf);
        Assert.Equal("TOTAL KILLS: 17", kills.Text);
        Assert.Equal(1, s.Played("GameOverMusic"));
        s.F.AssertNoErrors();
    }
}
