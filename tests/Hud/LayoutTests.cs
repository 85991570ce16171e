using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Platform;

namespace Holdout.Tests.Hud;

/// <summary>The head-up display leaves the fight visible at every supported window size.</summary>
public class LayoutTests
{
    private static readonly Lazy<Runtime> Map = new(() =>
    {
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 3, StartScene = "map", EchoLog = false }, GameAssets.Get(), MapFile.LoadDefault().Map!);
        rt.Step(1f / 60);
        return rt;
    });

    /// <summary>Every plate, label, icon and control of the display, shown or waiting to be shown; not the full-screen containers and glows.</summary>
    private static List<(UiElement e, UiRect r)> Elements(Runtime rt, float w, float h, bool touch)
    {
        var hud = rt.Roots.Single(o => o.Name == "Hud");
        var all = new List<(UiElement, UiRect)>();
        void Walk(SceneObject o)
        {
            // Threat markers are no fixed piece: they ride the screen's edge and keep off the display themselves.
            if (o.Get<Holdout.Content.Scenes.ThreatMarkers>() != null) return;
            foreach (var b in o.Behaviours)
                if (b is UiElement e && !e.Stretch && (touch || !(e.TouchOnly || e is Joystick)))
                    all.Add((e, Drawn(e, UiLayout.RectOf(e, w, h), UiLayout.Scale(w, h))));
            foreach (var c in o.Children) Walk(c);
        }
        Walk(hud);
        return all;
    }

    /// <summary>A label's plate reaches past its rectangle by its padding, as the renderer draws it.</summary>
    private static UiRect Drawn(UiElement e, UiRect r, float scale)
    {
        if (e is not Label { Backing: not null } l) return r;
        float size = l.FontSize * scale, padX = size * 0.45f, padY = size * 0.12f;
        return new UiRect(r.X - padX, r.Y - padY, r.W + 2 * padX, r.H + 2 * padY);
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(3840, 2160, false)]
    [InlineData(800, 600, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(3840, 2160, true)]
    public void Nothing_of_the_display_covers_the_middle_two_thirds_and_no_two_pieces_overlap(int w, int h, bool touch)
    {
        var els = Elements(Map.Value, w, h, touch);
        Assert.True(els.Count > 10, "the display has its pieces");
        var middle = new UiRect(w / 6f, h / 6f, w * 2 / 3f, h * 2 / 3f);
        var screen = new UiRect(0, 0, w, h);
        foreach (var (e, r) in els)
        {
            Assert.False(Overlap(r, middle), $"{e.Object.Name} {r} covers the middle of {w}×{h}");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= w && r.Y + r.H <= h, $"{e.Object.Name} {r} leaves the {w}×{h} screen");
        }
        for (int i = 0; i < els.Count; i++)
            for (int j = i + 1; j < els.Count; j++)
            {
                var (a, ra) = els[i];
                var (b, rb) = els[j];
                if (Within(a.Object, b.Object) || Within(b.Object, a.Object)) continue;   // a group and what it holds
                Assert.False(Overlap(ra, rb), $"{a.Object.Name} {ra} and {b.Object.Name} {rb} overlap at {w}×{h}");
            }
    }
}
