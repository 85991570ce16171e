/*
 * Measures walking speed, frame pacing and camera movement on the map scene. Start installs a
 * Hands feed that holds the sticks at given vectors, and the tests step the runtime and compare
 * positions before and after. Play goes through a FramePacer as a window would, so the walking
 * test can be repeated at several draw rates, while the camera tests step at a plain sixtieth of a
 * second.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Desktop;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>How the player walks and how the view follows, on the real map scene.</summary>
public class FeelTests
{
    private sealed class Hands(Vector2 move, Vector2 aim) : IInputFeed
    {
        /// <summary>
        /// Settable, so a test can change the sticks in mid-run; the next Sample picks the new
        /// value up.
        /// </summary>
        public Vector2 Move = move, Aim = aim;

        public void Sample(Runtime rt)
        {
            foreach (var j in rt.FindAll<Joystick>())
            {
                var v = j.Role == "move" ? Move : Aim;
                // A zero vector lets go of the stick instead of holding it at its centre.
                if (v == Vector2.Zero) j.Release(); else j.Set(v.X, v.Y);
            }
        }
    }

    private static (Runtime rt, SceneObject player, Hands hands) Start(Vector2 move, Vector2 aim)
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 5, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        var hands = new Hands(move, aim);
        // Set before the first step, so the sticks already act in that frame.
        rt.InputFeed = hands;
        rt.Step(1f / 60);
        return (rt, rt.FindWithTag("Player")!, hands);
    }

    /// <summary>Plays <paramref name="seconds"/> drawn at <paramref name="drawRate"/> a second, through the window's pacer.</summary>
    private static void Play(Runtime rt, float seconds, float drawRate)
    {
        var pacer = new FramePacer();
        float dt = 1f / drawRate;
        for (int i = 0; i < (int)MathF.Round(seconds * drawRate); i++)
        {
            // The draw's time is shared out among its frames, so game time equals drawn time. At
            // 20 draws a second, 0.05 s becomes three steps of a sixtieth.
            int n = pacer.FramesFor(dt);
            for (int k = 0; k < n; k++) rt.Step(dt / n);
        }
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(34f)]   // software rendering
    [InlineData(20f)]
    public void The_hall_is_crossed_in_three_to_four_seconds_however_fast_the_window_draws(float drawRate)
    {
        // From the Hall's west wall toward its east wall, 15 units apart for the player's centre.
        var (rt, player, _) = Start(new Vector2(1, 0), Vector2.Zero);
        var body = player.Get<Body>()!;
        player.Position = new Vector3(26.5f, player.Position.Y, 0);
        // The step in Start has already pushed the player, and that speed must not count.
        body.Velocity = Vector2.Zero;
        Play(rt, 3f, drawRate);
        float in3 = player.Position2D.X - 26.5f;
        Play(rt, 1f, drawRate);
        float in4 = player.Position2D.X - 26.5f;
        // Both distances are from the starting point. Being short of 15 after 3 s and past 14.9
        // after 4 s puts the average speed between about 3.7 and 5 units a second.
        Assert.True(in3 < 15f && in4 > 14.9f, $"{in3:F1} units in 3 s, {in4:F1} in 4 s at {drawRate} drawn frames a second");
    }

    [Fact]
    public void The_pacer_plays_about_sixty_frames_a_second_and_at_least_one_a_draw()
    {
        // One second of draws at each rate. 34 does not divide 60, hence the margin; at 5 a second
        // a draw gets 4 frames, not the 12 that would make 60.
        var cases = new (float drawRate, int least, int most)[] { (60, 60, 60), (120, 120, 120), (34, 59, 61), (30, 60, 60), (20, 60, 60), (5, 20, 20) };
        foreach (var (rate, least, most) in cases)
        {
            var p = new FramePacer();
            int total = 0;
            for (int i = 0; i < (int)rate; i++) total += p.FramesFor(1f / rate);
            Assert.InRange(total, least, most);
        }
    }

    [Fact]
    public void Standing_and_firing_at_a_still_cursor_keeps_the_world_still_under_it()
    {
        var (rt, _, _) = Start(Vector2.Zero, new Vector2(0.6f, 0.8f));
        var camera = rt.FindFirst<Camera>()!.Object;
        // Lets the view settle before its position is taken.
        for (int i = 0; i < 30; i++) rt.Step(1f / 60);
        var before = camera.Position2D;
        for (int i = 0; i < 120; i++) rt.Step(1f / 60);
        Assert.True(Vector2.Distance(before, camera.Position2D) < 0.01f, $"the view moved {Vector2.Distance(before, camera.Position2D):F2} units");
    }

    [Fact]
    public void Walking_leads_the_view_the_way_the_player_goes_and_stopping_brings_it_back()
    {
        // Walking up while aiming right keeps the two apart: a lead in Y comes from the walk, one
        // in X would come from the aim.
        var (rt, player, hands) = Start(new Vector2(0, 1), new Vector2(1, 0));
        var lead = rt.FindFirst<ViewLead>()!;
        for (int i = 0; i < 60; i++) rt.Step(1f / 60);
        Assert.True(lead.Current.Y > 0.6f && MathF.Abs(lead.Current.X) < 0.1f, $"walking up, the lead is {lead.Current}");
        hands.Move = Vector2.Zero;
        for (int i = 0; i < 120; i++) rt.Step(1f / 60);
        Assert.True(lead.Current.Length() < 0.05f, $"standing, the lead is {lead.Current}");
    }
}
