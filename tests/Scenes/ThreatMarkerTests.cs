using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>Markers at the screen's edge for threats out of sight, on the real map scene.</summary>
public class ThreatMarkerTests
{
    private sealed class Hall
    {
        public readonly MapDefinition Map = MapFile.LoadDefault().Map!;
        public readonly Runtime Rt;
        public readonly ThreatMarkers Markers;
        public readonly Vector2 Start;

        /// <summary>
        /// The camera is moved after the first step, once it can be found, and a second step lets
        /// the markers work from the new view.
        /// </summary>
        public Hall()
        {
            Rt = GameSetup.CreateRuntime(new GameOptions { Seed = 4, StartScene = "map", EchoLog = false }, GameAssets.Get(), Map);
            Rt.Step(1f / 60);
            foreach (var s in Rt.FindAll<Spawner>()) s.active = false;
            Markers = Rt.FindFirst<ThreatMarkers>()!;
            Start = Map.Get("PlayerStart").WorldCenter;
            Rt.FindFirst<Camera>()!.Object.Position = new Vector3(Start, -10);
            Rt.Step(1f / 60);
        }

        public Holdout.Game.Window Window(string name) => Rt.FindAll<Holdout.Game.Window>().First(w => w.Object.Name == name);
        public void Step(int n = 1) { for (int i = 0; i < n; i++) Rt.Step(1f / 60); }

        /// <summary>The marker pieces switched on: arrowheads and boards, and the plates behind boards.</summary>
        public (int images, int plates) PiecesOn() =>
            (Markers.Object.Children.Count(c => c.ActiveSelf && c.Get<Image>() != null),
             Markers.Object.Children.Count(c => c.ActiveSelf && c.Get<Panel>() != null));
    }

    [Fact]
    public void A_window_under_attack_out_of_sight_gets_a_square_marker_on_its_side_and_one_in_sight_gets_none()
    {
        var g = new Hall();
        // Both windows take the same blow, so only their place on or off the screen can explain
        // the different outcome.
        g.Window("WorkshopWindowE").TakeDamage(33.4f);   // far to the east
        g.Window("HallWindowS1").TakeDamage(33.4f);      // in the hall, on screen
        g.Step();
        var shown = Assert.Single(g.Markers.Shown);
        Assert.Equal(ThreatMarkers.Kind.Window, shown.kind);
        Assert.Equal(g.Window("WorkshopWindowE").Object.Position2D, shown.target);
        // The marker's centre may fall at most 2 pixels short of the margin line.
        Assert.True(shown.at.X > 1280 - ThreatMarkers.Margin - 2, $"on the right edge: {shown.at}");
        // Points at it: the marker sits on the line from the screen's centre toward the window.
        var d = shown.target - g.Start;
        // Follows the line from the screen's centre (640, 360). World y grows upward and screen y
        // downward, hence the minus: a target 20 right and 5 up, with the marker at x = 1240,
        // gives 360 - 0.25 * 600 = 210.
        float expectedY = 360 - d.Y / d.X * (shown.at.X - 640);
        Assert.InRange(shown.at.Y, expectedY - 40, expectedY + 40);
        Assert.Equal((1, 1), g.PiecesOn());

        g.Step(60 * 3);   // no more blows: the alarm passes
        Assert.Empty(g.Markers.Shown);
        Assert.Equal((0, 0), g.PiecesOn());
    }

    [Fact]
    public void A_zombie_a_few_seconds_away_out_of_sight_gets_an_arrowhead_that_points_at_it_larger_when_closer()
    {
        var g = new Hall();
        var zombie = new Templates(GameAssets.Get()).Zombie;
        // In the pocket of outside ground below the Hall: the crowd puts one set down in the void out of it.
        var near = g.Rt.Clone(zombie, new Vector3(g.Start + new Vector2(2f, -9.2f), 0));
        g.Step();
        var shown = Assert.Single(g.Markers.Shown);
        Assert.Equal(ThreatMarkers.Kind.Zombie, shown.kind);
        Assert.True(shown.at.Y > 720 - ThreatMarkers.Margin - 2, $"on the bottom edge: {shown.at}");
        var marker = g.Markers.Object.Children.Select(c => c.Get<Image>()).OfType<Image>().First(i => i.Object.ActiveSelf);
        Assert.InRange(marker.Rotation, -84f, -72f);   // down at it (−77.7°), give or take its first steps
        float closer = shown.size;

        near.Position = new Vector3(g.Start + new Vector2(2f, -10.2f), 0);
        g.Step();
        Assert.True(Assert.Single(g.Markers.Shown).size < closer);
        Assert.Equal((1, 0), g.PiecesOn());   // an arrowhead has no plate
        near.Position = new Vector3(g.Start + new Vector2(2f, -11f), 0);   // too far to matter yet
        g.Step();
        Assert.Empty(g.Markers.Shown);
        Assert.Equal((0, 0), g.PiecesOn());
    }

    [Fact]
    public void Markers_never_cover_the_head_up_display()
    {
        var g = new Hall();
        // Every window is hit and eight zombies stand in a ring, one each 45 degrees, so that
        // markers are wanted on all sides at once.
        foreach (var w in g.Rt.FindAll<Holdout.Game.Window>()) w.TakeDamage(10f);
        var zombie = new Templates(GameAssets.Get()).Zombie;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            g.Rt.Clone(zombie, new Vector3(g.Start + new Vector2(MathF.Cos(a) * 9.8f, MathF.Sin(a) * 9.8f), 0));
        }
        g.Step();
        Assert.NotEmpty(g.Markers.Shown);
        var hud = g.Rt.Roots.First(r => r.Name == "Hud");
        // Leaves out the markers' own pieces, elements stretched over the screen, and panels with
        // neither colour nor sprite, which show nothing that could be covered.
        var rects = hud.GetAllInChildren<UiElement>(activeOnly: true)
            .Where(e => e.Object.Parent != g.Markers.Object && !e.Stretch && e is not Panel { Background.A: 0, Sprite: null })
            .Select(e => UiLayout.RectOf(e, 1280, 720)).ToList();
        // A marker is a square around its centre, and two boxes overlap only if they do so on both
        // axes. Touching edges pass: a marker from 80 to 120 does not cover an element that ends
        // at 80.
        foreach (var (_, _, at, size) in g.Markers.Shown)
            foreach (var r in rects)
                Assert.False(at.X + size / 2 > r.X && at.X - size / 2 < r.X + r.W && at.Y + size / 2 > r.Y && at.Y - size / 2 < r.Y + r.H,
                             $"a marker at {at} covers the display element at {r}");
    }
}
