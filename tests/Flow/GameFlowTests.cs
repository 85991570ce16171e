/*
 * Drives the game manager of a FlowScene through pause, resume, revive and game over. Each test
 * builds its own scene, calls the manager directly and then compares the time scale, the visible
 * panels and the result texts. Panels() sums up what is shown as one string such as "pause",
 * "controls" or "over", so a single comparison catches a changed panel.
 */
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Flow;

/// <summary>Pause, resume and game over on the controller's game manager.</summary>
public class GameFlowTests
{
    /// <summary>
    /// An unknown state name matches no case and leaves the game running, which the caller notices
    /// because it expects a time scale of 0.
    /// </summary>
    private static void Enter(FlowScene s, string state)
    {
        switch (state)
        {
            case "paused": s.Gm.Pause(); break;
            case "offer": s.Die(); break;
            case "over": s.Gm.EndGame(); break;
        }
        s.F.Step();
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("offer")]
    [InlineData("over")]
    public void Pause_while_the_game_stands_still_only_lets_it_run_and_leaves_every_panel(string state)
    {
        var s = new FlowScene();
        Enter(s, state);
        Assert.Equal(0f, s.TimeScale);
        var before = s.Panels();

        // Called at time scale 0, Pause works as a switch back to 1; the panels must stay as Enter
        // left them.
        s.Gm.Pause();
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(before, s.Panels());
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Pause_freezes_the_game_and_resume_brings_it_back()
    {
        var s = new FlowScene();
        s.Gm.Pause();
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("pause", s.Panels());
        float frozen = s.F.Rt.Clock.Time;
        s.RunReal(2f);
        Assert.Equal(frozen, s.F.Rt.Clock.Time);

        s.Gm.Resume();
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal("controls", s.Panels());
        s.F.Run(0.5f);
        // Half a second is run but only 0.4 demanded, which leaves room for frame rounding.
        Assert.True(s.F.Rt.Clock.Time > frozen + 0.4f);
        s.F.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Resume_while_the_game_runs_changes_nothing(float scale)
    {
        var s = new FlowScene();
        s.F.Rt.Clock.TimeScale = scale;
        // An odd state on purpose, so that any change would show.
        s.PauseMenu.SetActive(true);
        s.ButtonPanel.SetActive(false);

        s.Gm.Resume();
        Assert.Equal(scale, s.TimeScale);
        Assert.Equal("pause", s.Panels());
        s.F.AssertNoErrors();
    }

    [Fact]
    public void Game_over_during_the_round_pause_shows_the_round_already_raised()
    {
        var s = new FlowScene();
        s.C.totalKills = 3;
        // Reaching the round's zombie count makes the next frame raise Round from 1 to 2, so
        // EndGame must print the new number.
        s.C.Kills = s.C.RoundZombies;
        s.F.Step();
        Assert.Equal(2, s.C.Round);

        s.Gm.EndGame();
        Assert.Equal("ROUND 2", s.Round.Text);
        Assert.Equal("TOTAL KILLS: 3", s.Kills.Text);
        s.F.AssertNoErrors();
    }

    [Fact]
    public void After_game_over_neither_a_second_end_nor_a_revive_changes_the_screen()
    {
        var s = new FlowScene();
        s.Die();
        s.C.totalKills = 5;
        s.Gm.EndGame();
        s.F.Step();
        Assert.Equal("over", s.Panels());
        Assert.Equal("TOTAL KILLS: 5", s.Kills.Text);

        // New values make a second write visible: a repeated EndGame would print 9 kills and round
        // 3.
        s.C.totalKills = 9;
        s.C.Round = 3;
        s.Gm.EndGame();
        s.Gm.Revive();
        s.F.Step();

        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("over", s.Panels());
        Assert.Equal("TOTAL KILLS: 5", s.Kills.Text);
        Assert.Equal("ROUND 1", s.Round.Text);
        Assert.Equal(1, s.F.Rt.Audio.PlayCount("GameOverMusic"));
        s.F.AssertNoErrors();
    }
}
