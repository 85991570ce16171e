using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// Marks, at the screen's edge, what threatens the player from out of sight: a window being broken
/// (a square of boards) and a zombie a few seconds' walk away (an arrowhead pointing at it), larger the
/// closer it is. Markers slide along the edge off any part of the head-up display. Looks only: the
/// rules never read it.
/// </summary>
public sealed class ThreatMarkers : Behaviour
{
    public ArtBook? Art;
    /// <summary>The head-up display the markers keep off.</summary>
    public SceneObject? Hud;
    /// <summary>A window counts as under attack this long after its last lost board.</summary>
    public float WindowAlarm = 2f;
    /// <summary>A zombie this close (world units; about three seconds' walk) is worth a marker.</summary>
    public float ZombieReach = 10.5f;
    /// <summary>How many markers at most (64 at the very most).</summary>
    public int Pool = 16;
    public const float Margin = 38f, Small = 38f, Large = 66f;

    /// <summary>What a marker stands for.</summary>
    public enum Kind { Window, Zombie }

    /// <summary>The markers shown this frame: what, where it points, where it sits (reference pixels).</summary>
    public IReadOnlyList<(Kind kind, Vector2 target, Vector2 at, float size)> Shown => _shown;

    private readonly List<(Kind, Vector2, Vector2, float)> _shown = new();
    private readonly List<Image> _markers = new();
    private readonly List<Panel> _plates = new();
    private readonly Dictionary<Game.Window, (float health, float hitAt)> _windows = new();
    private readonly List<UiRect> _hudRects = new();
    // Lists kept from frame to frame: a look of its own must not make garbage every frame.
    private readonly List<Game.Window> _windowList = new();
    private readonly List<Enemy> _zombieList = new();
    private readonly List<UiElement> _hudElements = new();
    private int _frames;
    private bool _hudCollected;
    private Vector2 _screen;
    private Camera? _camera;
    private Player? _player;

    protected override void OnStart()
    {
        // A frame's plates are kept as bits of one long.
        for (int i = 0; i < Math.Min(Pool, 64); i++)
        {
            // A window's marker is a square plate with its boards; a zombie's a bare arrowhead.
            var plate = Ui.Child(Object, "Plate" + i).Add<Panel>(p =>
            {
                Ui.Place(p, Ui.TopLeft, Vector2.Zero, new Vector2(Small, Small), Ui.Center);
                p.Background = new Color(12, 14, 18, 225);
                p.Border = new Color(255, 206, 84);
                p.CornerRadius = 5;
            });
            plate.Object.SetActive(false);
            _plates.Add(plate);
            var img = Ui.Image(Object, "Marker" + i, null, Ui.TopLeft, Vector2.Zero, new Vector2(Small, Small), Ui.Center);
            img.Object.SetActive(false);
            _markers.Add(img);
        }
    }

    protected override void AfterFrame()
    {
        _shown.Clear();
        _platesUsed = 0;
        Place();
        // Only what is no longer shown goes out: switching a marker off and on again every frame costs
        // a walk of its tree each time, and a crowd keeps most of the sixteen in use.
        for (int i = 0; i < _markers.Count; i++)
        {
            _markers[i].Object.SetActive(i < _shown.Count);
            _plates[i].Object.SetActive((_platesUsed & (1L << i)) != 0);
        }
    }

    private long _platesUsed;

    private void Place()
    {
        _camera ??= FindFirst<Camera>();
        _player ??= FindFirst<Player>();
        if (_camera == null || _player == null || Art == null) return;

        // The screen in reference pixels: the interface keeps its 1280x720 shape and stretches the long side.
        float aspect = Math.Max(0.2f, _camera.Aspect);
        var screen = aspect >= UiLayout.ReferenceWidth / UiLayout.ReferenceHeight
            ? new Vector2(UiLayout.ReferenceHeight * aspect, UiLayout.ReferenceHeight)
            : new Vector2(UiLayout.ReferenceWidth, UiLayout.ReferenceWidth / aspect);
        float ppu = screen.Y / Math.Max(0.1f, _camera.ViewHeight);
        var eye = _camera.Object.Position2D;
        var half = screen / 2f / ppu;
        _screen = screen;
        _hudCollected = false;
        // What the display holds changes seldom; where each piece sits is measured only when a marker needs it.
        if (Hud != null && _frames++ % 30 == 0) Hud.GetAllInChildren(_hudElements, activeOnly: false);

        float now = Clock.Time;
        // One walk of the scene for both: a crowd makes it long.
        Runtime.FindAll(_windowList, _zombieList);
        foreach (var w in _windowList)
        {
            var (health, hitAt) = _windows.TryGetValue(w, out var seen) ? seen : (w.Health, float.NegativeInfinity);
            if (w.Health < health) hitAt = now;
            _windows[w] = (w.Health, hitAt);
            if (now - hitAt <= WindowAlarm) Consider(Kind.Window, w.Object.Position2D, eye, half, screen, ppu, 1f);
        }
        var me = _player.Object.Position2D;
        foreach (var z in _zombieList)
        {
            float d = Vector2.Distance(z.Object.Position2D, me);
            if (d <= ZombieReach) Consider(Kind.Zombie, z.Object.Position2D, eye, half, screen, ppu, 1f - d / ZombieReach);
        }
    }

    private void Consider(Kind kind, Vector2 target, Vector2 eye, Vector2 half, Vector2 screen, float ppu, float closeness)
    {
        var d = target - eye;
        if (MathF.Abs(d.X) < half.X && MathF.Abs(d.Y) < half.Y) return;   // in sight: no marker
        if (_shown.Count >= _markers.Count) return;
        var centre = screen / 2f;
        var toward = new Vector2(d.X, -d.Y) * ppu;   // screen y runs down
        float k = MathF.Min((centre.X - Margin) / MathF.Max(1e-3f, MathF.Abs(toward.X)), (centre.Y - Margin) / MathF.Max(1e-3f, MathF.Abs(toward.Y)));
        var at = centre + toward * k;
        float size = Small + (Large - Small) * Math.Clamp(closeness, 0f, 1f);
        if (!OffTheHud(ref at, size, screen)) return;

        var img = _markers[_shown.Count];
        img.Sprite = kind == Kind.Window ? Art!.Get("Window1") : Art!.Get("IconPlay");
        img.Position = at;
        // The arrowhead's picture has room round it: drawn larger, it reads as large as the plate.
        img.Size = kind == Kind.Window ? new Vector2(size * 0.8f, size * 0.8f) : new Vector2(size * 1.5f, size * 1.5f);
        if (kind == Kind.Window)
        {
            var plate = _plates[_shown.Count];
            plate.Position = at;
            plate.Size = new Vector2(size, size);
            _platesUsed |= 1L << _shown.Count;
        }
        img.Rotation = kind == Kind.Zombie ? MathF.Atan2(d.Y, d.X) * 180f / MathF.PI : 0f;
        img.Tint = kind == Kind.Window ? Color.White : new Color(255, 84, 64, 245);
        _shown.Add((kind, target, at, size));
    }

    // Slides a marker along its edge until it covers nothing of the head-up display; false when it cannot.
    private bool OffTheHud(ref Vector2 at, float size, Vector2 screen)
    {
        bool onSide = at.X <= Margin + 1 || at.X >= screen.X - Margin - 1;
        var along = onSide ? new Vector2(0, 1) : new Vector2(1, 0);
        for (int step = 0; step < 40; step++)
        {
            float offset = (step + 1) / 2 * 12f * (step % 2 == 0 ? 1 : -1);
            var p = at + along * offset;
            if (p.X < size / 2 || p.Y < size / 2 || p.X > screen.X - size / 2 || p.Y > screen.Y - size / 2) continue;
            var r = new UiRect(p.X - size / 2, p.Y - size / 2, size, size);
            if (!_hudCollected) { CollectHud(_screen); _hudCollected = true; }
            bool covers = false;
            foreach (var h in _hudRects) covers |= Overlaps(h, r);
            if (covers) continue;
            at = p;
            return true;
        }
        return false;
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private void CollectHud(Vector2 screen)
    {
        _hudRects.Clear();
        foreach (var e in _hudElements)
        {
            if (!e.IsActiveAndEnabled || !e.Object.IsLive) continue;
            if (e.Object == Object || e.Object.Parent == Object || e.Stretch) continue;
            if (e is Panel { Background.A: 0, Sprite: null }) continue;   // a bare container shows nothing
            _hudRects.Add(UiLayout.RectOf(e, screen.X, screen.Y));
        }
    }
}
