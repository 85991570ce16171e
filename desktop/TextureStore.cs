using Raylib_cs;
using Sprite = Holdout.Platform.Sprite;

namespace Holdout.Desktop;

/// <summary>Where a sprite's pixels live on the graphics card.</summary>
public sealed class TextureSlot
{
    internal TextureStore.Page? Page;
    internal Texture2D Own;
    public Rectangle Source;
    public Texture2D Texture => Page != null ? Page.Texture : Own;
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
    }

    private readonly List<Page> _pages = new();
    private readonly List<Texture2D> _own = new();

    public int PageCount => _pages.Count;
    public int TextureCount => _pages.Count + _own.Count;

    public TextureSlot Get(Sprite sprite)
    {
        if (sprite.HostHandle is TextureSlot slot) return slot;
        slot = Add(sprite);
        Flush();
        return slot;
    }

    /// <summary>Packs many sprites, then uploads each page once.</summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
            if (s.HostHandle is not TextureSlot) s.HostHandle = Add(s);
        Flush();
    }

    private TextureSlot Add(Sprite s) => s.Width <= MaxAtlasSide && s.Height <= MaxAtlasSide ? Pack(s) : Alone(s);

    /// <summary>Sends changed pages to the card; call before drawing.</summary>
    public void Flush()
    {
        foreach (var p in _pages)
        {
            if (!p.Dirty) continue;
            p.Dirty = false;
            if (!p.Uploaded) { p.Texture = Upload(p.Pixels, PageSize, PageSize); p.Uploaded = true; }
            else Raylib.UpdateTexture(p.Texture, p.Pixels);
        }
    }

    private TextureSlot Pack(Sprite s)
    {
        int w = s.Width + 2 * Pad, h = s.Height + 2 * Pad;
        Page? page = null;
        foreach (var p in _pages)
        {
            if (p.X + w > PageSize) { p.X = 0; p.Y += p.ShelfH; p.ShelfH = 0; }
            if (p.Y + h <= PageSize) { page = p; break; }
        }
        if (page == null) { page = new Page(); _pages.Add(page); }
        int ox = page.X + Pad, oy = page.Y + Pad;
        Blit(s, page.Pixels, PageSize, ox, oy);
        page.X += w;
        page.ShelfH = Math.Max(page.ShelfH, h);
        page.Dirty = true;
        return new TextureSlot { Page = page, Source = new Rectangle(ox, oy, s.Width, s.Height) };
    }

    private TextureSlot Alone(Sprite s)
    {
        var px = new byte[s.Width * s.Height * 4];
        Blit(s, px, s.Width, 0, 0, pad: false);
        var tex = Upload(px, s.Width, s.Height);
        _own.Add(tex);
        return new TextureSlot { Own = tex, Source = new Rectangle(0, 0, s.Width, s.Height) };
    }

    private static void Blit(Sprite s, byte[] dst, int stride, int ox, int oy, bool pad = true)
    {
        var src = s.Pixels;
        int r = pad ? Pad : 0;
        for (int y = -r; y < s.Height + r; y++)
        {
            int sy = Math.Clamp(y, 0, s.Height - 1);
            for (int x = -r; x < s.Width + r; x++)
            {
                int sx = Math.Clamp(x, 0, s.Width - 1);
                int si = (sy * s.Width + sx) * 4, di = ((oy + y) * stride + ox + x) * 4;
                int a = src[si + 3];
                dst[di] = (byte)((src[si] * a + 127) / 255);
                dst[di + 1] = (byte)((src[si + 1] * a + 127) / 255);
                dst[di + 2] = (byte)((src[si + 2] * a + 127) / 255);
                dst[di + 3] = (byte)a;
            }
        }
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
