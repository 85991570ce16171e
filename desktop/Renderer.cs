using System.Numerics;
using Holdout.Content.Art;
using Holdout.Platform;
using Raylib_cs;
using Color = Holdout.Platform.Color;
using RColor = Raylib_cs.Color;
using Camera = Holdout.Platform.Camera;
using Image = Holdout.Platform.Image;
using Sprite = Holdout.Platform.Sprite;

namespace Holdout.Desktop;

/// <summary>
/// Draws the active scene: sprites and world texts through the camera, sorted by sorting order and
/// then hierarchy order, then the interface in screen space over it. It keeps its lists between
/// frames, so drawing allocates nothing per object.
/// </summary>
/// <summary>Whose names the in-game buttons' key labels carry; none while touch is in use.</summary>
public enum KeyLabels { Keyboard, Gamepad, None }

public sealed partial class Renderer : IDisposable, IScreen
{
    private struct Item
    {
        public int Order;
        public int Seq;
        public Behaviour Thing;
        /// <summary>Without a thing: which of this frame's decals it is.</summary>
        public int Decal;
        /// <summary>A sprite drawn with its children's laid on it (see <see cref="StackOf"/>).</summary>
        public TextureSlot? Stack;
    }

    private sealed class ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
    }

    private static readonly ItemOrder ByOrder = new();
    private readonly TextureStore _textures;
    private readonly GameFont _font;
    private readonly GameFont _smallFont;
    private Item[] _items = new Item[1024];
    private int _count;
    private int _seq;

    public int LastDrawnSprites { get; private set; }

    /// <summary>Sight and light over the world (see <see cref="LookPass"/>); none draws the world bare.</summary>
    public LookPass? Look { get; set; } = new();

    /// <summary>
    /// The ways of drawing less that change no pixel (on by default; off only to show that): sprites
    /// drawn without their clear margins, solid tiles written without blending, and the sight's dark
    /// laid only where there is dark.
    /// </summary>
    public bool Shortcuts = true;
    private bool _looking;

    // The view of this frame.
    private float _screenW, _screenH, _ppu, _uiScale;
    // Larger interface text, as the player asked for it (labels and buttons; the world's texts keep their size).
    private float _textScale = 1f;
    private Vector2 _camera;

    /// <summary>Small text reads crisper from a face painted near its size than shrunk from the big one.</summary>
    public Renderer(GameFont font, GameFont smallFont, IEnumerable<Sprite> preload)
        : this(font, smallFont, Stage(font, smallFont, preload)) { }

    /// <summary>With sprites already packed (see <see cref="Stage"/>); they go to the card before the first draw.</summary>
    public Renderer(GameFont font, GameFont smallFont, TextureStore staged)
    {
        _font = font;
        _smallFont = smallFont;
        _textures = staged;
        _textures.Flush();
    }

    /// <summary>Packs the fonts and the sprites for a renderer; needs no window, so it can be done while one opens.</summary>
    public static TextureStore Stage(GameFont font, GameFont smallFont, IEnumerable<Sprite> sprites)
    {
        var store = new TextureStore();
        store.Stage(sprites.Append(font.Atlas).Append(smallFont.Atlas));
        return store;
    }

    /// <summary>Sends sprites to the card ahead of their first draw, a page at a time.</summary>
    public void Preload(IEnumerable<Sprite> sprites) => _textures.Preload(sprites);

    private GameFont FontFor(float size) => size <= _smallFont.PixelHeight * 1.25f ? _smallFont : _font;

    /// <summary>Screen pixels per world unit, and the camera's centre, for mapping the pointer into the world.</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        new(_screenW / 2 + (world.X - _camera.X) * _ppu, _screenH / 2 - (world.Y - _camera.Y) * _ppu);

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new(_camera.X + (screen.X - _screenW / 2) / _ppu, _camera.Y - (screen.Y - _screenH / 2) / _ppu);

    public float UiScale => _uiScale;
    public float PixelsPerUnit => _ppu;
    public Vector2 Size => new(_screenW, _screenH);

    /// <summary>How much the touch controls show (the router's choice, from touch seen recently).</summary>
    public float TouchAlpha;
    /// <summary>Which device's names the buttons' key labels use.</summary>
    public KeyLabels KeyLabels;
    private float _fade = 1f;
    private string _note = "";
    private double _noteUntil;

    /// <summary>A short line at the bottom of the screen, for a moment (a screenshot saved).</summary>
    public void Note(string text, float seconds)
    {
        _note = text;
        _noteUntil = Raylib.GetTime() + seconds;
    }



    /// <summary>Draws a runtime's frame; a backdrop draws its world only, and what goes over it does not clear the screen.</summary>
    public void Draw(Runtime rt, int screenW, int screenH, bool clear = true, bool ui = true)
    {
        _screenW = screenW;
        _screenH = screenH;
        _uiScale = UiLayout.Scale(screenW, screenH);
        _textScale = UiLayout.TextScale(rt);
        var cam = rt.FindFirst<Camera>();
        if (cam != null && screenH > 0) cam.Aspect = screenW / (float)screenH;
        _camera = cam != null ? cam.Object.Position2D : Vector2.Zero;
        _ppu = cam != null ? screenH / Math.Max(0.1f, cam.ViewHeight) : 64f;
        // The menu's backdrop keeps its plain look.
        _looking = ui && Look != null && Look.Begin(rt, this);
        if (clear) Raylib.ClearBackground(Rc(cam?.Background ?? new Color(10, 11, 14)));

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _count = 0;
        _seq = 0;
        foreach (var root in rt.Roots) Collect(root);
        CollectDecals(rt);
        Array.Sort(_items, 0, _count, ByOrder);
        int drawn = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Thing is SpriteRenderer sr) drawn += DrawSprite(sr, _items[i].Stack) ? 1 : 0;
            else if (_items[i].Thing is WorldText wt) DrawWorldText(wt);
            else if (_items[i].Thing is TileLayer tl) drawn += DrawTiles(tl);
            else if (_items[i].Thing is null) drawn += DrawDecal(_items[i].Decal) ? 1 : 0;
        }
        LastDrawnSprites = drawn;
        for (int i = 0; i < _count; i++) (_items[i].Thing, _items[i].Stack) = (null!, null);
        if (_looking) Look!.Draw(this, screenW, screenH, Shortcuts);

        var screen = new UiRect(0, 0, screenW, screenH);
        if (ui) foreach (var root in rt.Roots) DrawUi(root, screen);
        if (ui && _note.Length > 0 && Raylib.GetTime() < _noteUntil)
        {
            float size = 26 * _uiScale;
            var m = MeasureText(_note, size);
            var back = new UiRect((screenW - m.X) / 2 - size * 0.6f, screenH * 0.9f - m.Y / 2 - size * 0.2f, m.X + size * 1.2f, m.Y + size * 0.4f);
            Rounded(back, size * 0.35f, new Color(8, 10, 14, 200));
            Text(_note, (screenW - m.X) / 2, screenH * 0.9f - m.Y / 2, size, Color.White);
        }
        Raylib.EndBlendMode();
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (_looking && Look!.Hides(o)) return;
        var bs = o.Behaviours;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is UiElement) return;   // the interface pass draws this subtree
        TextureSlot? stack = null;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.Enabled) continue;
            int order;
            TextureSlot? own = null;
            if (b is SpriteRenderer sr)
            {
                if (sr.Sprite == null || sr.Tint.A == 0) continue;
                order = sr.SortingOrder;
                if (stack == null) stack = own = StackOf(o, sr);
            }
            else if (b is WorldText wt) { if (wt.Text.Length == 0) continue; order = wt.SortingOrder; }
            else if (b is TileLayer tl) { if (tl.Cells.Length == 0) continue; order = tl.SortingOrder; }
            else continue;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new Item { Order = order, Seq = _seq++, Thing = b, Stack = own };
        }
        // A stacked sprite carries its children's pictures.
        if (stack != null) return;
        var cs = o.Children;
        for (int i = 0; i < cs.Count; i++) Collect(cs[i]);
    }

    private bool DrawSprite(SpriteRenderer sr, TextureSlot? stack = null)
    {
        var s = sr.Sprite!;
        var o = sr.Object;
        var scale = o.Scale;
        float w = s.Width / s.PixelsPerUnit * scale.X * _ppu, h = s.Height / s.PixelsPerUnit * scale.Y * _ppu;
        var p = WorldToScreen(o.Position2D);
        float reach = MathF.Abs(w) + MathF.Abs(h);
        if (p.X + reach < 0 || p.X - reach > _screenW || p.Y + reach < 0 || p.Y - reach > _screenH) return false;
        var slot = stack ?? _textures.Get(s);
        var src = slot.Source;
        bool flipX = sr.FlipX ^ (w < 0), flipY = sr.FlipY ^ (h < 0);
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        w = MathF.Abs(w); h = MathF.Abs(h);
        var origin = new Vector2(s.Pivot.X * w, (1 - s.Pivot.Y) * h);
        slot.Draw(src, new Rectangle(p.X, p.Y, w, h), origin, -o.Rotation.Z, Pm(sr.Tint), Shortcuts);
        return true;
    }

    /// <summary>Draws the cells of a tile layer that the view can see.</summary>
    private int DrawTiles(TileLayer tl)
    {
        var origin = tl.Object.Position2D;
        float cs = tl.CellSize;
        var lo = ScreenToWorld(new Vector2(0, _screenH));
        var hi = ScreenToWorld(new Vector2(_screenW, 0));
        int c0 = Math.Max(0, (int)MathF.Floor((lo.X - origin.X) / cs) - 1), c1 = Math.Min(tl.Width - 1, (int)MathF.Floor((hi.X - origin.X) / cs) + 1);
        int r0 = Math.Max(0, (int)MathF.Floor((lo.Y - origin.Y) / cs) - 1), r1 = Math.Min(tl.Height - 1, (int)MathF.Floor((hi.Y - origin.Y) / cs) + 1);
        int drawn = 0;
        // Solid floors and walls are written over what is there, not blended with it: a software renderer
        // then need not read back the whole screen under them.
        bool solid = Shortcuts;
        for (int t = 0; t < tl.Tiles.Length && solid; t++) solid = tl.TintOf(t).A == 255 && _textures.Get(tl.Tiles[t]).Opaque;
        if (solid) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int t = tl.Cells[r * tl.Width + c] - 1;
                if (t < 0 || t >= tl.Tiles.Length) continue;
                var s = tl.Tiles[t];
                var slot = _textures.Get(s);
                float w = s.Width / s.PixelsPerUnit * _ppu, h = s.Height / s.PixelsPerUnit * _ppu;
                var centre = WorldToScreen(origin + new Vector2((c + 0.5f) * cs, (r + 0.5f) * cs));
                var origin2 = new Vector2(s.Pivot.X * w, (1 - s.Pivot.Y) * h);
                // A hair of overlap hides the seams between neighbouring tiles.
                slot.Draw(slot.Source, new Rectangle(centre.X, centre.Y, w + 0.6f, h + 0.6f), origin2, 0, Pm(tl.TintOf(t)), Shortcuts);
                drawn++;
            }
        if (solid) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        return drawn;
    }

    private void DrawWorldText(WorldText wt)
    {
        var p = WorldToScreen(wt.Object.Position2D);
        float size = wt.Size * _ppu * MathF.Abs(wt.Object.Scale.Y);
        if (size < 2) return;
        var m = FontFor(size).Measure(wt.Text, size);
        int col = (int)wt.Anchor % 3, row = (int)wt.Anchor / 3;
        float x = p.X - m.X * col / 2f, y = p.Y - m.Y * row / 2f;
        var align = col == 0 ? TextAlign.Left : col == 1 ? TextAlign.Center : TextAlign.Right;
        Text(wt.Text, x, y, size, wt.Color, align, wt.Outline);
    }

    // ---- interface ----

    /// <summary>Reference pixels per world unit for sprites and texts that hang from an interface element.</summary>
    public const float UiUnit = 40f;

    /// <summary>An interface object left undrawn, with all it holds: the replay theatre's, the game's pause menu.</summary>
    public SceneObject? Hidden;

    private void DrawUi(SceneObject o, UiRect area, SceneObject? owner = null)
    {
        if (!o.ActiveSelf || !o.IsAlive || o == Hidden) return;
        var inner = area;
        bool placed = false;
        var bs = o.Behaviours;
        float fadeBefore = _fade;
        for (int i = 0; i < bs.Count; i++)
        {
            if (bs[i] is not UiElement e || !e.Enabled) continue;
            var r = UiLayout.Place(e, area, _uiScale);
            if (!placed) { inner = r; placed = true; owner = o; }
            // Touch controls are drawn only where touch is used, fading in and out with it.
            if (e.TouchOnly || e is Joystick)
            {
                if (TouchAlpha <= 0) return;
                _fade = fadeBefore * TouchAlpha;
            }
            DrawElement(e, r);
        }
        if (owner != null && !placed)
            for (int i = 0; i < bs.Count; i++)
            {
                if (!bs[i].Enabled) continue;
                if (bs[i] is SpriteRenderer sr && sr.Sprite != null) DrawUiSprite(sr, owner, inner);
                else if (bs[i] is WorldText wt && wt.Text.Length > 0) DrawUiText(wt, owner, inner);
            }
        var cs = o.Children;
        for (int i = 0; i < cs.Count; i++) DrawUi(cs[i], inner, owner);
        _fade = fadeBefore;
    }

    /// <summary>Where a point of an interface element's subtree lands: its offset from the element, in interface units.</summary>
    private Vector2 UiPoint(SceneObject o, SceneObject owner, UiRect area)
    {
        var d = o.Position2D - owner.Position2D;
        return area.Center + new Vector2(d.X, -d.Y) * UiUnit * _uiScale;
    }

    private void DrawUiSprite(SpriteRenderer sr, SceneObject owner, UiRect area)
    {
        var s = sr.Sprite!;
        var o = sr.Object;
        var scale = o.Scale;
        float k = UiUnit * _uiScale / s.PixelsPerUnit;
        float w = s.Width * k * scale.X, h = s.Height * k * scale.Y;
        if (w == 0 || h == 0) return;
        var p = UiPoint(o, owner, area);
        var slot = _textures.Get(s);
        var src = slot.Source;
        if (sr.FlipX ^ (w < 0)) src.Width = -src.Width;
        if (sr.FlipY ^ (h < 0)) src.Height = -src.Height;
        w = MathF.Abs(w); h = MathF.Abs(h);
        var origin = new Vector2(s.Pivot.X * w, (1 - s.Pivot.Y) * h);
        Raylib.DrawTexturePro(slot.Texture, src, new Rectangle(p.X, p.Y, w, h), origin, -o.Rotation.Z, Pm(sr.Tint));
    }

    private void DrawUiText(WorldText wt, SceneObject owner, UiRect area)
    {
        var p = UiPoint(wt.Object, owner, area);
        float size = wt.Size * UiUnit * _uiScale * MathF.Abs(wt.Object.Scale.Y);
        if (size < 2) return;
        var m = FontFor(size).Measure(wt.Text, size);
        int col = (int)wt.Anchor % 3, row = (int)wt.Anchor / 3;
        var align = col == 0 ? TextAlign.Left : col == 1 ? TextAlign.Center : TextAlign.Right;
        Text(wt.Text, p.X - m.X * col / 2f, p.Y - m.Y * row / 2f, size, wt.Color, align, wt.Outline);
    }

    private void DrawElement(UiElement e, UiRect r)
    {
        switch (e)
        {
            case Panel p:
                if (p.Sprite != null) NineSlice(p.Sprite, r, Color.White, 0.3f);
                else if (p.Background.A > 0) Rounded(r, p.CornerRadius * _uiScale, p.Background);
                if (p.Border.A > 0)
                    Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, p.CornerRadius * _uiScale), 8, 2 * _uiScale, Pm(p.Border));
                break;
            case Image img when img.Sprite != null:
                DrawImage(img, r);
                break;
            case Label l:
                DrawLabel(l, r);
                break;
            case Button b:
                DrawButton(b, r);
                break;
            case Joystick j:
                DrawJoystick(j, r);
                break;
        }
    }

    private void DrawImage(Image img, UiRect r)
    {
        // A clear picture (the low-health edge at full health) would still cost a software renderer a pass over all it covers.
        if (img.Tint.A == 0 || _fade <= 0) return;
        var s = img.Sprite!;
        var slot = _textures.Get(s);
        var dst = r;
        if (img.PreserveAspect)
        {
            float k = Math.Min(r.W / s.Width, r.H / s.Height);
            float w = s.Width * k, h = s.Height * k;
            dst = new UiRect(r.X + (r.W - w) / 2, r.Y + (r.H - h) / 2, w, h);
        }
        float fill = Math.Clamp(img.Fill, 0f, 1f);
        if (fill <= 0) return;
        var src = slot.Source;
        if (img.Rotation != 0f)
        {
            // Turned about its centre (a whole picture: a bar's fill does not turn).
            var mid = new Vector2(dst.X + dst.W / 2, dst.Y + dst.H / 2);
            Raylib.DrawTexturePro(slot.Texture, src, new Rectangle(mid.X, mid.Y, dst.W, dst.H), new Vector2(dst.W / 2, dst.H / 2), -img.Rotation, Pm(img.Tint));
            return;
        }
        src.Width *= fill;
        Raylib.DrawTexturePro(slot.Texture, src, new Rectangle(dst.X, dst.Y, dst.W * fill, dst.H), Vector2.Zero, 0, Pm(img.Tint));
    }

    private void DrawLabel(Label l, UiRect r)
    {
        if (l.Text.Length == 0) return;
        float size = l.FontSize * _uiScale * _textScale;
        var m = FontFor(size).Measure(l.Text, size);
        float x = l.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.W - m.X, _ => r.X + (r.W - m.X) / 2 };
        float y = r.Y + (r.H - m.Y) / 2;
        if (l.Backing is { } plate)
        {
            float padX = size * 0.45f, padY = size * 0.12f;
            var back = new UiRect(x - padX, y - padY, m.X + 2 * padX, m.Y + 2 * padY);
            Rounded(back, size * 0.3f, plate);
        }
        Text(l.Text, x, y, size, l.Color, l.Align, l.Outline);
    }

    private void DrawButton(Button b, UiRect r)
    {
        var tint = b.Tint;
        if (!b.Interactable) tint = Color.Lerp(tint, new Color(90, 90, 90, tint.A), 0.6f);
        else if (b.Held) tint = Color.Lerp(tint, new Color(0, 0, 0, tint.A), 0.25f);
        else if (b.Hovered || b.Focused) tint = Color.Lerp(tint, new Color(255, 255, 255, tint.A), 0.18f);
        var dr = b.Held ? r with { Y = r.Y + 2 * _uiScale } : r;
        if (b.Sprite != null)
        {
            if (b.Round) DrawFitted(b.Sprite, dr, tint);
            else NineSlice(b.Sprite, dr, tint, 0.3f);
        }
        else Rounded(dr, (b.Round ? Math.Min(dr.W, dr.H) / 2 : 14 * _uiScale), new Color(40, 44, 52, 230).Multiply(tint));
        if ((b.Focused || b.Hovered) && b.Interactable)
        {
            var ring = Pm(new Color(255, 214, 92, 230));
            if (b.Round) Raylib.DrawRing(dr.Center, Math.Min(dr.W, dr.H) / 2 + 1 * _uiScale, Math.Min(dr.W, dr.H) / 2 + 4 * _uiScale, 0, 360, 48, ring);
            else Raylib.DrawRectangleRoundedLinesEx(Rect(Grow(dr, 3 * _uiScale)), Roundness(dr, 16 * _uiScale), 8, 3 * _uiScale, ring);
        }
        if (b.Text.Length > 0)
        {
            float size = b.FontSize * _uiScale * _textScale;
            var m = FontFor(size).Measure(b.Text, size);
            Text(b.Text, dr.X + (dr.W - m.X) / 2, dr.Y + (dr.H - m.Y) / 2, size, b.Interactable ? b.TextColor : new Color(170, 170, 170), TextAlign.Center, true);
        }
        if (b.Round && KeyLabelOf(b.Shortcut) is { } key) KeyCap(key, dr);
    }

    /// <summary>The key or pad button an in-game button answers to, in the names of the device used last.</summary>
    private string? KeyLabelOf(string? shortcut) => KeyLabels switch
    {
        KeyLabels.Keyboard => shortcut switch { "action" => "E", "pause" => "Esc", "reload" => "R", "switch" => "Q", _ => null },
        KeyLabels.Gamepad => shortcut switch { "action" => "A", "pause" => "Start", "reload" => "X", "switch" => "Y", _ => null },
        _ => null,
    };

    /// <summary>A small key cap on a button's lower right.</summary>
    private void KeyCap(string key, UiRect r)
    {
        float size = Math.Max(10, 18 * _uiScale);
        var m = MeasureText(key, size);
        float w = Math.Max(m.X + size * 0.6f, size * 1.2f), h = size * 1.15f;
        var cap = new UiRect(r.X + r.W - w * 0.8f, r.Y + r.H - h * 0.8f, w, h);
        Rounded(cap, size * 0.25f, new Color(236, 238, 242, 235));
        Text(key, cap.X + (cap.W - m.X) / 2, cap.Y + (cap.H - m.Y) / 2, size, new Color(20, 22, 28), TextAlign.Left, false);
    }

    private void DrawJoystick(Joystick j, UiRect r)
    {
        if (j.BaseSprite != null) DrawFitted(j.BaseSprite, r, Color.White);
        else Raylib.DrawCircleV(r.Center, Math.Min(r.W, r.H) / 2, Pm(new Color(255, 255, 255, 40)));
        float radius = Math.Min(r.W, r.H) / 2;
        var c = r.Center + new Vector2(j.Horizontal, -j.Vertical) * radius * j.KnobTravel;
        float knob = radius * 0.5f;
        var kr = new UiRect(c.X - knob, c.Y - knob, knob * 2, knob * 2);
        if (j.KnobSprite != null) DrawFitted(j.KnobSprite, kr, j.Held ? Color.White : new Color(255, 255, 255, 200));
        else Raylib.DrawCircleV(c, knob, Pm(new Color(255, 255, 255, j.Held ? (byte)150 : (byte)90)));
    }

    private void DrawFitted(Sprite s, UiRect r, Color tint)
    {
        var slot = _textures.Get(s);
        float k = Math.Min(r.W / s.Width, r.H / s.Height);
        float w = s.Width * k, h = s.Height * k;
        Raylib.DrawTexturePro(slot.Texture, slot.Source, new Rectangle(r.X + (r.W - w) / 2, r.Y + (r.H - h) / 2, w, h), Vector2.Zero, 0, Pm(tint));
    }

    /// <summary>Stretches a sprite to a rectangle keeping its corners (a share of its smaller side) unstretched.</summary>
    private void NineSlice(Sprite s, UiRect r, Color tint, float corner)
    {
        var slot = _textures.Get(s);
        var src = slot.Source;
        float cs = Math.Min(src.Width, src.Height) * corner;
        float cd = Math.Min(cs * Math.Min(r.H / src.Height, 1.5f) * 1.0f, Math.Min(r.W, r.H) / 2);
        cd = Math.Min(cd, Math.Min(r.W, r.H) / 2);
        Span<float> sx = stackalloc float[] { src.X, src.X + cs, src.X + src.Width - cs, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + cs, src.Y + src.Height - cs, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { r.X, r.X + cd, r.X + r.W - cd, r.X + r.W };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + cd, r.Y + r.H - cd, r.Y + r.H };
        var t = Pm(tint);
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                var srect = new Rectangle(sx[xi], sy[yi], sx[xi + 1] - sx[xi], sy[yi + 1] - sy[yi]);
                var drect = new Rectangle(dx[xi], dy[yi], dx[xi + 1] - dx[xi], dy[yi + 1] - dy[yi]);
                if (drect.Width <= 0 || drect.Height <= 0) continue;
                Raylib.DrawTexturePro(slot.Texture, srect, drect, Vector2.Zero, 0, t);
            }
    }

    // ---- text ----

    /// <summary>Draws a text block with its top-left at (x, y); an outline keeps it readable over anything.</summary>
    public void Text(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left, bool outline = true)
    {
        var font = FontFor(size);
        var slot = _textures.Get(font.Atlas);
        if (outline)
        {
            float o = Math.Max(1f, size * 0.06f);
            var shade = Pm(new Color(8, 9, 12, (byte)(color.A * 0.85f)));
            Glyphs(font, text, x + o * 0.6f, y + o * 1.2f, size, align, slot, shade);   // drop shadow
            Glyphs(font, text, x - o, y, size, align, slot, shade);
            Glyphs(font, text, x + o, y, size, align, slot, shade);
            Glyphs(font, text, x, y - o, size, align, slot, shade);
            Glyphs(font, text, x, y + o, size, align, slot, shade);
        }
        Glyphs(font, text, x, y, size, align, slot, Pm(color));
    }

    private void Glyphs(GameFont font, string text, float x, float y, float size, TextAlign align, TextureSlot slot, RColor tint)
    {
        x = MathF.Round(x);
        y = MathF.Round(y);
        foreach (var g in font.Layout(text, size, align))
        {
            if (g.SourceWidth <= 0) continue;
            var src = new Rectangle(slot.Source.X + g.SourceX, slot.Source.Y + g.SourceY, g.SourceWidth, g.SourceHeight);
            Raylib.DrawTexturePro(slot.Texture, src, new Rectangle(x + g.X, y + g.Y, g.Width, g.Height), Vector2.Zero, 0, tint);
        }
    }

    public Vector2 MeasureText(string text, float size) => FontFor(size).Measure(text, size);

    // ---- helpers ----

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.W, r.H);
    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);
    private static float Roundness(UiRect r, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(r.W, r.H)), 0, 1);

    private void Rounded(UiRect r, float radius, Color c) =>
        Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), 8, Pm(c));

    /// <summary>Colours go out premultiplied, as the textures are, and faded with the touch controls where they are ones.</summary>
    private RColor Pm(Color c)
    {
        int a = _fade >= 1 ? c.A : (int)(c.A * _fade);
        return new((byte)(c.R * a / 255), (byte)(c.G * a / 255), (byte)(c.B * a / 255), (byte)a);
    }

    private static RColor Rc(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        Look?.Dispose();
        _textures.Dispose();
    }
}
