using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// Sight and light over the drawn world, each the player's switch. Sight dims what the player cannot see
/// from where he stands, through a small mask drawn soft and stretched over the screen, and keeps the
/// zombies and drops there from being drawn at all; light adds soft coloured discs where shots, blasts,
/// the trap's beam and running machines are. With both switches off it draws nothing and costs nothing.
/// </summary>
public sealed class LookPass : IDisposable
{
    /// <summary>The mask is this many times smaller than the screen each way: cheap to fill, soft when stretched.</summary>
    public const int MaskDivisor = 4;
    /// <summary>What is out of sight keeps this much of its light (a cold night blue).</summary>
    private static readonly RColor Unseen = new(84, 88, 110, 255);

    private readonly Sight _sight = new();
    private readonly Lights _lights = new();
    private readonly HashSet<SceneObject> _hidden = new(ReferenceEqualityComparer.Instance);
    private readonly List<Enemy> _zombies = new();
    private readonly List<Drops> _drops = new();
    private bool _dark, _lit;
    private Texture2D _mask;
    private byte[] _cover = Array.Empty<byte>(), _blur = Array.Empty<byte>();
    private RColor[] _pixels = Array.Empty<RColor>();
    private readonly List<Vector2> _outline = new();
    private readonly List<float> _crossings = new();
    private int _maskW, _maskH;
    private bool _sized;
    /// <summary>The mask is drawn in blocks of this many texels a side, and only where it holds dark.</summary>
    private const int Block = 8;
    private bool[] _dimmed = Array.Empty<bool>();
    private int _blocksW, _blocksH;
    private Texture2D _disc;
    private bool _discMade;

    /// <summary>What the pass will do this frame; false (nothing at all) with both switches off or off the map.</summary>
    /// <summary>
    /// Called before anything of the frame is drawn: the mask is filled now, since turning to another
    /// target once the world is half drawn costs a software renderer a whole extra pass over the screen.
    /// </summary>
    public bool Begin(Runtime rt, Renderer view)
    {
        var size = view.Size;
        if (!Begin(rt, view.ScreenToWorld(new Vector2(0, size.Y)), view.ScreenToWorld(new Vector2(size.X, 0)))) return false;
        if (_dark) FillMask(view, (int)size.X, (int)size.Y);
        return true;
    }

    /// <summary>The same for a view given by its least and greatest corners in the world.</summary>
    public bool Begin(Runtime rt, Vector2 viewMin, Vector2 viewMax)
    {
        _hidden.Clear();
        var comfort = Comfort.Of(rt);
        _dark = comfort.Sight;
        _lit = comfort.Lights;
        if (!_dark && !_lit) return false;
        if (!_sight.Attach(rt)) return _dark = _lit = false;
        if (_dark)
        {
            _sight.Refresh();
            rt.FindAll(_zombies, _drops);
            foreach (var z in _zombies)
                if (!_sight.Sees(z.Object.Position2D)) _hidden.Add(z.Object);
            foreach (var d in _drops)
                if (!_sight.Sees(d.Object.Position2D, 0.5f)) _hidden.Add(d.Object);
        }
        if (_lit) _lights.Gather(rt, viewMin, viewMax);
        return true;
    }

    /// <summary>The lights this frame (none with the switch off).</summary>
    public IReadOnlyList<Light> Shown => _lit ? _lights.Shown : Array.Empty<Light>();

    /// <summary>Whether an object (a zombie, a drop) is out of the player's sight this frame, and so not drawn.</summary>
    public bool Hides(SceneObject o) => _hidden.Count > 0 && _hidden.Contains(o);

    /// <summary>Draws the dark and the lights over the world just drawn; the interface goes over them.</summary>
    public void Draw(Renderer view, int screenW, int screenH, bool onlyDark = true)
    {
        Raylib.EndBlendMode();
        if (_dark) Darken(screenW, screenH, onlyDark);
        if (_lit && _lights.Shown.Count > 0) Light(view);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// The mask is filled on the processor and sent up as a small picture: a software renderer drawing into
    /// a texture and then reading it back in the same frame waits a whole frame's drawing for it.
    /// </summary>
    private void FillMask(Renderer view, int screenW, int screenH)
    {
        int w = Math.Max(1, screenW / MaskDivisor), h = Math.Max(1, screenH / MaskDivisor);
        if (w != _maskW || h != _maskH)
        {
            if (_maskW > 0) Raylib.UnloadTexture(_mask);
            var img = Raylib.GenImageColor(w, h, RColor.White);
            _mask = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_mask, TextureFilter.Bilinear);
            // Stretched, the edge texels blend only with themselves, not with the far side's.
            Raylib.SetTextureWrap(_mask, TextureWrap.Clamp);
            _maskW = w;
            _maskH = h;
            _cover = new byte[w * h];
            _blur = new byte[w * h];
            _pixels = new RColor[w * h];
            _sized = true;
        }
        var fan = _sight.Field.Fan;
        // A player standing still under a still view sees the same mask: it is neither filled nor sent again.
        bool same = !_sized && fan.Count == _outline.Count;
        for (int i = 0; same && i < fan.Count; i++) same = view.WorldToScreen(fan[i]) / MaskDivisor == _outline[i];
        _sized = false;
        if (same) return;
        _outline.Clear();
        for (int i = 0; i < fan.Count; i++) _outline.Add(view.WorldToScreen(fan[i]) / MaskDivisor);
        Array.Clear(_cover);
        // Row by row: where the outline's edges cross the row, the spans between go lit.
        for (int y = 0; y < h; y++)
        {
            float yc = y + 0.5f;
            _crossings.Clear();
            for (int i = 0, j = _outline.Count - 1; i < _outline.Count; j = i++)
            {
                var a = _outline[j];
                var b = _outline[i];
                if ((a.Y <= yc) == (b.Y <= yc)) continue;
                _crossings.Add(a.X + (yc - a.Y) * (b.X - a.X) / (b.Y - a.Y));
            }
            _crossings.Sort();
            for (int k = 0; k + 1 < _crossings.Count; k += 2)
            {
                int x0 = Math.Max(0, (int)MathF.Ceiling(_crossings[k] - 0.5f)), x1 = Math.Min(w - 1, (int)MathF.Floor(_crossings[k + 1] - 0.5f));
                for (int x = x0; x <= x1; x++) _cover[y * w + x] = 255;
            }
        }
        // A soft edge: a box blur across, then down.
        const int R = 2, N = 2 * R + 1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w, sum = 0;
            for (int x = -R; x <= R; x++) sum += _cover[row + Math.Clamp(x, 0, w - 1)];
            for (int x = 0; x < w; x++)
            {
                _blur[row + x] = (byte)(sum / N);
                sum += _cover[row + Math.Min(w - 1, x + R + 1)] - _cover[row + Math.Max(0, x - R)];
            }
        }
        for (int x = 0; x < w; x++)
        {
            int sum = 0;
            for (int y = -R; y <= R; y++) sum += _blur[Math.Clamp(y, 0, h - 1) * w + x];
            for (int y = 0; y < h; y++)
            {
                int v = sum / N;
                _pixels[y * w + x] = new RColor((byte)(Unseen.R + (255 - Unseen.R) * v / 255), (byte)(Unseen.G + (255 - Unseen.G) * v / 255),
                                                (byte)(Unseen.B + (255 - Unseen.B) * v / 255), (byte)255);
                sum += _blur[Math.Min(h - 1, y + R + 1) * w + x] - _blur[Math.Max(0, y - R) * w + x];
            }
        }
        Raylib.UpdateTexture(_mask, _pixels);
        MarkDarkBlocks(w, h);
    }

    /// <summary>
    /// Which blocks of the mask hold any dark, a texel round each included since the stretched mask blends
    /// neighbours: only those are drawn, since multiplying the lit rest by white would cost a software
    /// renderer a pass over the whole screen for nothing.
    /// </summary>
    private void MarkDarkBlocks(int w, int h)
    {
        int bw = (w + Block - 1) / Block, bh = (h + Block - 1) / Block;
        if (_dimmed.Length != bw * bh) _dimmed = new bool[bw * bh];
        Array.Clear(_dimmed);
        _blocksW = bw;
        _blocksH = bh;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (_pixels[y * w + x].R == 255) continue;
                // A dark texel darkens its own block and any block whose edge texels blend it in.
                int bx0 = Math.Max(0, (x - 1) / Block), bx1 = Math.Min(bw - 1, (x + 1) / Block);
                int by0 = Math.Max(0, (y - 1) / Block), by1 = Math.Min(bh - 1, (y + 1) / Block);
                for (int by = by0; by <= by1; by++)
                    for (int bx = bx0; bx <= bx1; bx++) _dimmed[by * bw + bx] = true;
            }
    }

    private void Darken(int screenW, int screenH, bool onlyDark)
    {
        // Multiplied over the world: the lit area as it was, the rest dimmed.
        // Each run of dark blocks along a row is one piece of the mask, stretched as the whole mask would be.
        int w = _maskW, h = _maskH;
        float kx = screenW / (float)w, ky = screenH / (float)h;
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        if (!onlyDark) Raylib.DrawTexturePro(_mask, new Rectangle(0, 0, w, h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RColor.White);
        for (int by = 0; onlyDark && by < _blocksH; by++)
            for (int bx = 0; bx < _blocksW; bx++)
            {
                if (!_dimmed[by * _blocksW + bx]) continue;
                int run = bx;
                while (run + 1 < _blocksW && _dimmed[by * _blocksW + run + 1]) run++;
                int x0 = bx * Block, x1 = Math.Min(w, (run + 1) * Block), y0 = by * Block, y1 = Math.Min(h, (by + 1) * Block);
                Raylib.DrawTexturePro(_mask, new Rectangle(x0, y0, x1 - x0, y1 - y0), new Rectangle(x0 * kx, y0 * ky, (x1 - x0) * kx, (y1 - y0) * ky),
                                      Vector2.Zero, 0, RColor.White);
                bx = run;
            }
        Raylib.EndBlendMode();
    }

    private void Light(Renderer view)
    {
        if (!_discMade)
        {
            var img = Raylib.GenImageGradientRadial(128, 128, 0f, RColor.White, RColor.Blank);
            _disc = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
            _discMade = true;
        }
        float ppu = view.PixelsPerUnit;
        var src = new Rectangle(0, 0, _disc.Width, _disc.Height);
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var l in _lights.Shown)
        {
            var at = view.WorldToScreen(l.At);
            float size = l.Radius * 2 * ppu;
            var tint = new RColor(l.Colour.R, l.Colour.G, l.Colour.B, (byte)(Math.Clamp(l.Strength, 0f, 1f) * 150));
            Raylib.DrawTexturePro(_disc, src, new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2, size / 2), 0, tint);
        }
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (_maskW > 0) Raylib.UnloadTexture(_mask);
        if (_discMade) Raylib.UnloadTexture(_disc);
        _maskW = _maskH = 0;
        _discMade = false;
    }
}
