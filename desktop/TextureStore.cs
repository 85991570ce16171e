using System.Numerics;
using Raylib_cs;
using Sprite = Holdout.Platform.Sprite;

namespace Holdout.Desktop;

/// <summary>Where a sprite's pixels live on the graphics card.</summary>
public sealed class TextureSlot
{
    internal TextureStore.Page? Page;
    internal TextureStore? Store;
    internal Texture2D Own;
    internal byte[]? OwnPixels;   // packed, not yet sent
    public Rectangle Source;
    /// <summary>The part of the sprite that holds anything, a texel of clear round it, in the sprite's own texels.</summary>
    public Rectangle Inner;
    /// <summary>Whether <see cref="Inner"/> is smaller than the sprite.</summary>
    public bool Trimmed;
    /// <summary>Whether every texel is solid, so it may be drawn without blending.</summary>
    public bool Opaque;
    public Texture2D Texture => Page != null ? Page.Texture : Own;

    /// <summary>
    /// Draws as <see cref="Raylib.DrawTexturePro"/> would with the whole sprite (a negative source width or
    /// height flips it), but covers only its inner part: the clear margin round a zombie is half its
    /// picture, and a software renderer blends every pixel a quad covers. The margin samples only clear
    /// texels, so nothing drawn changes.
    /// </summary>
    public void Draw(Rectangle src, Rectangle dst, Vector2 origin, float rotation, Color tint, bool trim = true)
    {
        if (!Trimmed || !trim) { Raylib.DrawTexturePro(Texture, src, dst, origin, rotation, tint); return; }
        float kx = dst.Width / Source.Width, ky = dst.Height / Source.Height;
        bool fx = src.Width < 0, fy = src.Height < 0;
        float offX = (fx ? Source.Width - Inner.X - Inner.Width : Inner.X) * kx;
        float offY = (fy ? Source.Height - Inner.Y - Inner.Height : Inner.Y) * ky;
        var part = new Rectangle(Source.X + Inner.X, Source.Y + Inner.Y, fx ? -Inner.Width : Inner.Width, fy ? -Inner.Height : Inner.Height);
        Raylib.DrawTexturePro(Texture, part, new Rectangle(dst.X, dst.Y, Inner.Width * kx, Inner.Height * ky), origin - new Vector2(offX, offY), rotation, tint);
    }
}

/// <summary>
/// Uploads sprites once each. Small sprites share atlas pages, so a frame of walls, floors and
/// zombies is a handful of draw calls; pixels go up premultiplied, with their edges repeated into
/// a padding so filtering never bleeds a neighbour in.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private const int PageSize = 2048;
    private const int Pad = 2;
    private const int MaxAtlasSide = 384;

    internal sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public Texture2D Texture;
        public bool Uploaded, Dirty;
        public int X, Y, ShelfH;
        // What changed since the page was last sent.
        public int DirtyX0 = PageSize, DirtyY0 = PageSize, DirtyX1, DirtyY1;
    }

    private readonly List<Page> _pages = new();
    private readonly List<Texture2D> _own = new();
    private readonly List<TextureSlot> _ownToSend = new();
    private bool _unsent;

    public int PageCount => _pages.Count;
    public int TextureCount => _pages.Count + _own.Count;

    public TextureSlot Get(Sprite sprite)
    {
        // A slot of another store (a renderer closed with its window) points at textures that are gone.
        if (sprite.HostHandle is TextureSlot slot && slot.Store == this)
        {
            if (_unsent) Flush();
            return slot;
        }
        slot = Add(sprite);
        sprite.HostHandle = slot;
        Flush();
        return slot;
    }

    /// <summary>Packs many sprites, then uploads each page once.</summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        Stage(sprites);
        Flush();
    }

    /// <summary>
    /// Packs sprites without touching the graphics card, so it can be done on any thread before the
    /// window is up (one thread at a time); they are sent at the next <see cref="Flush"/> or draw.
    /// </summary>
    public void Stage(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
            if (s.HostHandle is not TextureSlot slot || slot.Store != this) s.HostHandle = Add(s);
    }

    private TextureSlot Add(Sprite s)
    {
        _unsent = true;
        var slot = s.Width <= MaxAtlasSide && s.Height <= MaxAtlasSide ? Pack(s) : Alone(s);
        return Finish(slot, s.Pixels, s.Width, s.Height);
    }

    private TextureSlot Finish(TextureSlot slot, byte[] px, int w, int h)
    {
        slot.Store = this;
        slot.Inner = InnerOf(px, w, h);
        slot.Trimmed = slot.Inner.Width < w || slot.Inner.Height < h;
        slot.Opaque = true;
        for (int i = 3; i < px.Length && slot.Opaque; i += 4) slot.Opaque = px[i] == 255;
        return slot;
    }

    /// <summary>
    /// One picture of sprites of the same size laid over each other, the first at the bottom, blended as the
    /// card blends them on the screen: a character's feet, body and hands drawn as one quad instead of three.
    /// Not remembered: the caller keeps it.
    /// </summary>
    public TextureSlot Compose(ReadOnlySpan<Sprite> layers)
    {
        int w = layers[0].Width, h = layers[0].Height;
        var pm = new byte[w * h * 4];
        foreach (var s in layers)
        {
            if (s.Width != w || s.Height != h) throw new ArgumentException($"sprite '{s.Name}' is not {w}x{h}");
            var src = s.Pixels;
            for (int i = 0; i < pm.Length; i += 4)
            {
                int a = src[i + 3];
                if (a == 0) continue;
                int keep = 255 - a;
                for (int c = 0; c < 3; c++) pm[i + c] = (byte)((src[i + c] * a + 127) / 255 + (pm[i + c] * keep + 127) / 255);
                pm[i + 3] = (byte)(a + (pm[i + 3] * keep + 127) / 255);
            }
        }
        _unsent = true;
        var slot = w <= MaxAtlasSide && h <= MaxAtlasSide ? Pack(pm, w, h) : Alone(pm, w, h);
        return Finish(slot, pm, w, h);
    }

    /// <summary>The bounds of a sprite's texels that are not clear, grown by one texel (what filtering reaches), within the sprite.</summary>
    internal static Rectangle InnerOf(Sprite s) => InnerOf(s.Pixels, s.Width, s.Height);

    private static Rectangle InnerOf(byte[] px, int width, int height)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                if (px[(row + x) * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return new Rectangle(0, 0, width, height);   // all clear: drawn as it was
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(width - 1, x1 + 1); y1 = Math.Min(height - 1, y1 + 1);
        return new Rectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Sends what changed to the card, only the changed part of each page; call before drawing.</summary>
    public void Flush()
    {
        _unsent = false;
        foreach (var p in _pages)
        {
            if (!p.Dirty) continue;
            p.Dirty = false;
            // A new page goes up empty, then only the part in use is sent.
            if (!p.Uploaded) { p.Texture = Blank(PageSize, PageSize); p.Uploaded = true; }
            SendPart(p);
            p.DirtyX0 = p.DirtyY0 = PageSize;
            p.DirtyX1 = p.DirtyY1 = 0;
        }
        foreach (var slot in _ownToSend)
        {
            slot.Own = Upload(slot.OwnPixels!, (int)slot.Source.Width, (int)slot.Source.Height);
            slot.OwnPixels = null;
            _own.Add(slot.Own);
        }
        _ownToSend.Clear();
    }

    private static unsafe void SendPart(Page p)
    {
        int x0 = p.DirtyX0, y0 = p.DirtyY0, w = p.DirtyX1 - x0, h = p.DirtyY1 - y0;
        if (w <= 0 || h <= 0) return;
        var part = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(p.Pixels, ((y0 + y) * PageSize + x0) * 4, part, y * w * 4, w * 4);
        fixed (byte* px = part)
            Raylib.UpdateTextureRec(p.Texture, new Rectangle(x0, y0, w, h), px);
    }

    private TextureSlot Pack(Sprite s) => Pack(s.Pixels, s.Width, s.Height, premultiplied: false);

    private TextureSlot Pack(byte[] px, int width, int height, bool premultiplied = true)
    {
        int w = width + 2 * Pad, h = height + 2 * Pad;
        Page? page = null;
        foreach (var p in _pages)
        {
            if (p.X + w > PageSize) { p.X = 0; p.Y += p.ShelfH; p.ShelfH = 0; }
            if (p.Y + h <= PageSize) { page = p; break; }
        }
        if (page == null) { page = new Page(); _pages.Add(page); }
        int ox = page.X + Pad, oy = page.Y + Pad;
        Blit(px, width, height, premultiplied, page.Pixels, PageSize, ox, oy);
        page.X += w;
        page.ShelfH = Math.Max(page.ShelfH, h);
        page.Dirty = true;
        page.DirtyX0 = Math.Min(page.DirtyX0, ox - Pad);
        page.DirtyY0 = Math.Min(page.DirtyY0, oy - Pad);
        page.DirtyX1 = Math.Max(page.DirtyX1, ox - Pad + w);
        page.DirtyY1 = Math.Max(page.DirtyY1, oy - Pad + h);
        return new TextureSlot { Page = page, Source = new Rectangle(ox, oy, width, height) };
    }

    private TextureSlot Alone(Sprite s) => Alone(s.Pixels, s.Width, s.Height, premultiplied: false);

    private TextureSlot Alone(byte[] src, int width, int height, bool premultiplied = true)
    {
        var px = new byte[width * height * 4];
        Blit(src, width, height, premultiplied, px, width, 0, 0, pad: false);
        var slot = new TextureSlot { OwnPixels = px, Source = new Rectangle(0, 0, width, height) };
        _ownToSend.Add(slot);
        return slot;
    }

    private static void Blit(byte[] src, int width, int height, bool premultiplied, byte[] dst, int stride, int ox, int oy, bool pad = true)
    {
        int r = pad ? Pad : 0;
        for (int y = -r; y < height + r; y++)
        {
            int sy = Math.Clamp(y, 0, height - 1);
            for (int x = -r; x < width + r; x++)
            {
                int sx = Math.Clamp(x, 0, width - 1);
                int si = (sy * width + sx) * 4, di = ((oy + y) * stride + ox + x) * 4;
                int a = src[si + 3];
                if (premultiplied)
                {
                    dst[di] = src[si];
                    dst[di + 1] = src[si + 1];
                    dst[di + 2] = src[si + 2];
                }
                else
                {
                    dst[di] = (byte)((src[si] * a + 127) / 255);
                    dst[di + 1] = (byte)((src[si + 1] * a + 127) / 255);
                    dst[di + 2] = (byte)((src[si + 2] * a + 127) / 255);
                }
                dst[di + 3] = (byte)a;
            }
        }
    }

    private static unsafe Texture2D Blank(int w, int h)
    {
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static unsafe Texture2D Upload(byte[] px, int w, int h)
    {
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) if (p.Uploaded) Raylib.UnloadTexture(p.Texture);
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _pages.Clear();
        _own.Clear();
    }
}
