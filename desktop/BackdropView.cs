using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Holdout.Content.Scenes;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Draws the menu's live game behind it, whole, every frame. HOLDOUT_BENCH_BACKDROP=half, for the window
/// bench, remakes its picture at half the window's size every other frame and stretches it over the window
/// between times: a quarter of the pixels, half as often, yet no quicker a frame under software OpenGL,
/// where drawing into a texture and then from it makes the renderer finish the one before the other.
/// </summary>
public sealed class BackdropView : IDisposable
{
    private readonly float _scale;
    private readonly int _every;
    private RenderTexture2D _picture;
    private int _frame;
    private double _ms;

    public BackdropView()
    {
        bool half = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_BACKDROP") == "half";
        (_scale, _every) = half ? (0.5f, 2) : (1f, 1);
    }

    /// <summary>Frames drawn, and what they took on average (with --trace: the stepping and the drawing, all of it finished).</summary>
    public int Frames { get; private set; }
    public double MsPerFrame => Frames == 0 ? 0 : _ms / Frames;
    /// <summary>Sprites in the backdrop's picture when it was last remade.</summary>
    public int Sprites { get; private set; }

    /// <summary>Steps the backdrop's game a frame and draws it over the whole window; <paramref name="timed"/> waits for the drawing to finish, so its time is counted.</summary>
    public void Draw(MenuBackdrop backdrop, Renderer renderer, int screenW, int screenH, bool timed)
    {
        if (timed) GpuWait.Finish();
        long start = Stopwatch.GetTimestamp();
        backdrop.Step(1f / 60f);
        if (_every == 1 && _scale >= 1f)
        {
            renderer.Draw(backdrop.Runtime, screenW, screenH, ui: false);
            Sprites = renderer.LastDrawnSprites;
        }
        else
        {
            int w = Math.Max(1, (int)(screenW * _scale)), h = Math.Max(1, (int)(screenH * _scale));
            bool fresh = _picture.Texture.Width != w || _picture.Texture.Height != h;
            if (fresh)
            {
                if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
                _picture = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
            }
            if (fresh || _frame % _every == 0)
            {
                Raylib.BeginTextureMode(_picture);
                renderer.Draw(backdrop.Runtime, w, h, ui: false);
                Raylib.EndTextureMode();
                Sprites = renderer.LastDrawnSprites;
            }
            // A render texture is upside down to the screen.
            Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Color.White);
        }
        _frame++;
        if (timed) { Rlgl.DrawRenderBatchActive(); GpuWait.Finish(); }
        _ms += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Frames++;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }
}

/// <summary>Waits for the graphics card (or the software renderer) to finish what it was given, for timing only.</summary>
internal static unsafe class GpuWait
{
    private static readonly delegate* unmanaged<void> GlFinish = Find();

    public static void Finish()
    {
        if (GlFinish != null) GlFinish();
    }

    private static delegate* unmanaged<void> Find()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                   : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                   : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glFinish", out var f))
            return (delegate* unmanaged<void>)f;
        return null;
    }
}
