using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>How a fill combines with what is already on the canvas.</summary>
public enum Blend
{
    /// <summary>Paint on top.</summary>
    Over,
    /// <summary>Paint underneath: only shows where the canvas is not yet opaque (shadows, outlines after the fact).</summary>
    Behind,
    /// <summary>Paint on top but only where something is already painted, keeping its alpha (shading, highlights).</summary>
    Atop,
    /// <summary>Add light (glows, sparks, fire).</summary>
    Add,
    /// <summary>Darken what is there by the paint's colour, keeping its alpha (grime, ambient occlusion).</summary>
    Multiply,
    /// <summary>Cut away what is there.</summary>
    Erase,
}

/// <summary>
/// A float RGBA picture the sprites are painted on. Every shape is anti-aliased from its signed distance:
/// a pixel's coverage is how far its centre lies inside the edge, so edges are smooth at any size and a
/// "soft" fill is just a wider edge. Pixels are stored premultiplied, so compositing is exact.
/// Coordinates are pixels from the top-left, y down; pixel centres are at +0.5.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _p; // premultiplied r, g, b, a
    public int Width { get; }
    public int Height { get; }

    // Fills larger than this split their rows across cores; each pixel depends only on itself, so the
    // result is the same however the rows are shared out.
    private const int ParallelArea = 48 * 1024;

    // A shape's distance never overstates how far its edge is (ellipses only roughly), so a pixel that
    // far outside lets the fill jump ahead along the row; the margin keeps the rough cases safe.
    private const float SkipSafety = 0.8f;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a canvas needs a size");
        Width = width; Height = height;
        _p = new float[width * height * 4];
    }

    /// <summary>A canvas holding a finished sprite's pixels, to composite it into a bigger picture.</summary>
    public static Canvas FromSprite(Sprite sprite)
    {
        var c = new Canvas(sprite.Width, sprite.Height);
        var px = sprite.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            c._p[i] = px[i] / 255f * a; c._p[i + 1] = px[i + 1] / 255f * a; c._p[i + 2] = px[i + 2] / 255f * a; c._p[i + 3] = a;
        }
        return c;
    }

    public Shape Everywhere => Shape.Everywhere(Width, Height);

    /// <summary>The straight-alpha colour of a pixel.</summary>
    public Color4 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _p[i + 3];
        if (a <= 0) return Color4.Transparent;
        return new(_p[i] / a, _p[i + 1] / a, _p[i + 2] / a, a);
    }

    public void Clear(Color4 c)
    {
        for (int i = 0; i < _p.Length; i += 4)
        {
            _p[i] = c.R * c.A; _p[i + 1] = c.G * c.A; _p[i + 2] = c.B * c.A; _p[i + 3] = c.A;
        }
    }

    /// <summary>Fills a shape. <paramref name="soft"/> widens the anti-aliased edge to that many pixels,
    /// centred on the edge.</summary>
    public void Fill(Shape shape, Paint paint, float soft = 0f, Blend blend = Blend.Over, float opacity = 1f)
    {
        float w = MathF.Max(1f, soft);
        float inv = 1f / w;
        var flat = paint.Flat;
        Rows(shape.Bounds.Expand(w / 2f + 1f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, x1) =>
        {
            // Locals, not captured fields, so the loop keeps them in registers.
            var sh = shape; var pt = paint; bool isFlat = flat.HasValue; var colour = flat.GetValueOrDefault();
            float ww = w, iv = inv, op = opacity; var bl = blend;
            float py = y + 0.5f;
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                float px = x + 0.5f;
                float d = sh.Distance(px, py);
                float cov = 0.5f - d * iv;
                if (cov <= 0f)
                {
                    // Nothing of the shape lies nearer than d, so the next pixels up to there are empty too.
                    int skip = (int)((d - ww * 0.5f) * SkipSafety);
                    skip = Math.Min(skip, x1 - x);
                    if (skip > 1) { x += skip - 1; i += (skip - 1) * 4; }
                    continue;
                }
                if (cov > 1f) cov = 1f;
                Put(i, isFlat ? colour : pt.At(px, py), cov * op, bl);
            }
        });
    }

    /// <summary>Draws the band of <paramref name="width"/> pixels centred on a shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float soft = 0f, Blend blend = Blend.Over, float opacity = 1f) =>
        Fill(shape.Outline(width), paint, soft, blend, opacity);

    /// <summary>Light that falls off over <paramref name="radius"/> pixels outside a shape (and fills it
    /// unless <paramref name="inside"/> is false).</summary>
    public void Glow(Shape shape, Color4 colour, float radius, float opacity = 1f, Blend blend = Blend.Over, bool inside = true)
    {
        float invR = 1f / radius;
        Rows(shape.Bounds.Expand(radius + 1f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, x1) =>
        {
            float py = y + 0.5f;
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                float d = shape.Distance(x + 0.5f, py);
                float a;
                if (d <= 0f) { if (!inside) continue; a = 1f; }
                else if (d >= radius)
                {
                    int skip = (int)((d - radius) * SkipSafety);
                    skip = Math.Min(skip, x1 - x);
                    if (skip > 1) { x += skip - 1; i += (skip - 1) * 4; }
                    continue;
                }
                else { float t = 1f - d * invR; a = t * t; }
                Put(i, colour, a * opacity, blend);
            }
        });
    }

    /// <summary>A soft drop shadow of a shape, offset by (dx, dy), painted behind what is there.</summary>
    public void Shadow(Shape shape, float dx, float dy, float soft, float opacity, Blend blend = Blend.Behind) =>
        Fill(shape.Move(dx, dy).Grow(soft * 0.25f), Palette.Shadow4, soft, blend, opacity);

    /// <summary>Multiplies the brightness of what is painted inside a shape by <paramref name="factor"/>(x, y),
    /// e.g. for grain or baked light. Factors above 1 brighten.</summary>
    public void Modulate(Shape clip, Func<float, float, float> factor)
    {
        var p = _p;
        Rows(clip.Bounds.Expand(1f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, x1) =>
        {
            float py = y + 0.5f;
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                float a = p[i + 3];
                if (a <= 0f) continue;
                float px = x + 0.5f;
                float d = clip.Distance(px, py);
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov <= 0f)
                {
                    int skip = (int)((d - 0.5f) * SkipSafety);
                    skip = Math.Min(skip, x1 - x);
                    if (skip > 1) { x += skip - 1; i += (skip - 1) * 4; }
                    continue;
                }
                float f = 1f + (factor(px, py) - 1f) * cov;
                p[i] = MathF.Min(p[i] * f, a); p[i + 1] = MathF.Min(p[i + 1] * f, a); p[i + 2] = MathF.Min(p[i + 2] * f, a);
            }
        });
    }

    /// <summary>Passes every pixel's colour through <paramref name="grade"/>(x, y, colour), in one sweep: for
    /// big pictures, fold all the full-frame touches (light, tint, haze) into one call.</summary>
    public void Map(Func<float, float, Color4, Color4> grade)
    {
        var p = _p;
        Rows(new Bounds(0, 0, Width, Height), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, x1) =>
        {
            float py = y + 0.5f;
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                float a = p[i + 3];
                var c = a > 0 ? new Color4(p[i] / a, p[i + 1] / a, p[i + 2] / a, a) : Color4.Transparent;
                var o = grade(x + 0.5f, py, c);
                float oa = Math.Clamp(o.A, 0f, 1f);
                p[i] = Math.Clamp(o.R, 0f, 1f) * oa; p[i + 1] = Math.Clamp(o.G, 0f, 1f) * oa; p[i + 2] = Math.Clamp(o.B, 0f, 1f) * oa; p[i + 3] = oa;
            }
        });
    }

    /// <summary>Speckles what is painted inside a shape with tileable value noise: ±<paramref name="strength"/>
    /// brightness at the scale of <paramref name="cell"/> pixels.</summary>
    public void Grain(Shape clip, float cell, float strength, int seed, int octaves = 2, int periodPixels = 0) =>
        Modulate(clip, (x, y) => 1f + (Noise.Fractal(x, y, cell, octaves, seed, periodPixels) - 0.5f) * 2f * strength);

    /// <summary>Erases everything outside a shape.</summary>
    public void ClipTo(Shape shape) => Fill(Everywhere - shape, Color4.White, blend: Blend.Erase);

    /// <summary>Composites another canvas with its centre at (cx, cy), turned and scaled, sampled bilinearly.</summary>
    public void Draw(Canvas src, float cx, float cy, float degrees = 0f, float scale = 1f, float opacity = 1f, Blend blend = Blend.Over)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float hw = src.Width / 2f, hh = src.Height / 2f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (px, py) in new[] { (-hw, -hh), (hw, -hh), (-hw, hh), (hw, hh) })
        {
            float rx = cx + (px * cos - py * sin) * scale, ry = cy + (px * sin + py * cos) * scale;
            minX = MathF.Min(minX, rx); minY = MathF.Min(minY, ry); maxX = MathF.Max(maxX, rx); maxY = MathF.Max(maxY, ry);
        }
        float inv = 1f / scale;
        Rows(new Bounds(minX, minY, maxX, maxY).Expand(1f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, x1) =>
        {
            float dy = y + 0.5f - cy;
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                float dx = x + 0.5f - cx;
                float sx = (dx * cos + dy * sin) * inv + hw, sy = (-dx * sin + dy * cos) * inv + hh;
                var s = src.SamplePremultiplied(sx, sy);
                if (s.W <= 1e-5f) continue;
                Put(i, new Color4(s.X / s.W, s.Y / s.W, s.Z / s.W, 1f), s.W * opacity, blend);
            }
        }, ParallelArea / 4); // sampling costs more per pixel than a fill, so share it out sooner
    }

    /// <summary>Bilinear sample at a point in pixel space (pixel centres at +0.5), premultiplied, zero outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 SamplePremultiplied(float x, float y)
    {
        x -= 0.5f; y -= 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        var a = Texel(x0, y0); var b = Texel(x0 + 1, y0); var c = Texel(x0, y0 + 1); var d = Texel(x0 + 1, y0 + 1);
        return Vector4.Lerp(Vector4.Lerp(a, b, tx), Vector4.Lerp(c, d, tx), ty);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector4 Texel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Vector4.Zero;
        int i = (y * Width + x) * 4;
        return new Vector4(_p[i], _p[i + 1], _p[i + 2], _p[i + 3]);
    }

    /// <summary>
    /// The finished sprite: straight alpha, lightly dithered so gradients do not band, and with the colour of
    /// each fully clear pixel taken from its painted neighbours so filtered edges do not darken.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Sprite ToSprite(string name, float pixelsPerUnit = 64f, Vector2? pivot = null)
    {
        int w = Width, h = Height;
        var bytes = new byte[w * h * 4];
        var p = _p;
        bool anyClear = false;
        void Row(int y)
        {
            bool clear = false;
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float a = Math.Clamp(p[i + 3], 0f, 1f);
                float dither = (Bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f;
                int ab = Math.Clamp((int)(a * 255f + 0.5f + dither), 0, 255);
                bytes[i + 3] = (byte)ab;
                if (ab == 0) { clear = true; continue; }
                float inv = 1f / p[i + 3];
                bytes[i] = (byte)Math.Clamp((int)(Math.Clamp(p[i] * inv, 0f, 1f) * 255f + 0.5f + dither), 0, 255);
                bytes[i + 1] = (byte)Math.Clamp((int)(Math.Clamp(p[i + 1] * inv, 0f, 1f) * 255f + 0.5f + dither), 0, 255);
                bytes[i + 2] = (byte)Math.Clamp((int)(Math.Clamp(p[i + 2] * inv, 0f, 1f) * 255f + 0.5f + dither), 0, 255);
            }
            if (clear) anyClear = true;
        }
        if (w * h >= ParallelArea) Parallel.For(0, h, Cores.Options, Row);
        else for (int y = 0; y < h; y++) Row(y);
        if (anyClear)
            BleedIntoClear(bytes, w, h);
        return new Sprite(name, w, h, bytes, pixelsPerUnit, pivot);
    }

    private static readonly float[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BleedIntoClear(byte[] px, int w, int h)
    {
        var src = (byte[])px.Clone();
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            if (src[i + 3] != 0) continue;
            int r = 0, g = 0, bl = 0, wsum = 0;
            for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int nx = x + ox, ny = y + oy;
                if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                int j = (ny * w + nx) * 4;
                int a = src[j + 3];
                if (a == 0) continue;
                r += src[j] * a; g += src[j + 1] * a; bl += src[j + 2] * a; wsum += a;
            }
            if (wsum == 0) continue;
            px[i] = (byte)(r / wsum); px[i + 1] = (byte)(g / wsum); px[i + 2] = (byte)(bl / wsum);
        }
    }

    // ---- the pixel loop ---------------------------------------------------------------------------

    private delegate void RowOp(int y, int x0, int x1);

    private void Rows(Bounds b, RowOp op, int parallelArea = ParallelArea)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.MaxX));
        int y0 = Math.Max(0, (int)MathF.Floor(b.MinY)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.MaxY));
        if (x1 <= x0 || y1 <= y0) return;
        if ((x1 - x0) * (y1 - y0) >= parallelArea) Parallel.For(y0, y1, Cores.Options, y => op(y, x0, x1));
        else for (int y = y0; y < y1; y++) op(y, x0, x1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(int i, in Color4 c, float cover, Blend blend)
    {
        float a = c.A * cover;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        var p = _p;
        switch (blend)
        {
            case Blend.Over:
            {
                float k = 1f - a;
                p[i] = c.R * a + p[i] * k; p[i + 1] = c.G * a + p[i + 1] * k; p[i + 2] = c.B * a + p[i + 2] * k;
                p[i + 3] = a + p[i + 3] * k;
                break;
            }
            case Blend.Behind:
            {
                float k = a * (1f - p[i + 3]);
                p[i] += c.R * k; p[i + 1] += c.G * k; p[i + 2] += c.B * k; p[i + 3] += k;
                break;
            }
            case Blend.Atop:
            {
                float da = p[i + 3];
                if (da <= 0f) return;
                float k = 1f - a;
                p[i] = c.R * a * da + p[i] * k; p[i + 1] = c.G * a * da + p[i + 1] * k; p[i + 2] = c.B * a * da + p[i + 2] * k;
                break;
            }
            case Blend.Add:
            {
                float na = MathF.Min(1f, p[i + 3] + a);
                p[i] = MathF.Min(na, p[i] + c.R * a); p[i + 1] = MathF.Min(na, p[i + 1] + c.G * a); p[i + 2] = MathF.Min(na, p[i + 2] + c.B * a);
                p[i + 3] = na;
                break;
            }
            case Blend.Multiply:
            {
                float k = 1f - a;
                p[i] *= k + a * c.R; p[i + 1] *= k + a * c.G; p[i + 2] *= k + a * c.B;
                break;
            }
            case Blend.Erase:
            {
                float k = 1f - a;
                p[i] *= k; p[i + 1] *= k; p[i + 2] *= k; p[i + 3] *= k;
                break;
            }
        }
    }
}
