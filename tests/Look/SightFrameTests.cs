using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Support;
using Holdout.Tests.Window;
using Raylib_cs;

namespace Holdout.Tests.Look;

/// <summary>The drawn frame itself, read back from a real window: sight and light change it, and with both off it is the bare world's.</summary>
[Collection(DisplayCollection.Name)]
public class SightFrameTests
{
    private const int W = 640, H = 360;

    [SkippableFact]
    public void With_sight_and_lights_off_the_frame_is_the_bare_worlds_to_the_pixel()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 4, StartScene = "map", EchoLog = false }, assets, map);
        rt.Step(1f / 60);
        // Something for each to change: a zombie behind the Workshop's door, a blast in the Hall, the power on.
        var templates = new Templates(assets);
        rt.Clone(templates.Zombie, new Vector3(map.CellCenterWorld(44, 31), 0), Vector3.Zero);
        rt.Clone(templates.Explosion, new Vector3(map.CellCenterWorld(36, 30), 0), Vector3.Zero);
        rt.FindFirst<Player>()!.power = true;
        rt.Step(1f / 60);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "look");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            using var renderer = new Renderer(assets.Font, assets.SmallFont, assets.Art.All.Values);
            byte[] Frame()
            {
                Raylib.BeginDrawing();
                renderer.Draw(rt, W, H);
                var img = Raylib.LoadImageFromScreen();
                var file = Path.Combine(Path.GetTempPath(), $"holdout-look-{Guid.NewGuid():N}.png");
                try
                {
                    Assert.True(Raylib.ExportImage(img, file), "the frame could not be written");
                    return Png.Read(file).Rgba;
                }
                finally
                {
                    Raylib.UnloadImage(img);
                    Raylib.EndDrawing();
                    File.Delete(file);
                }
            }
            static int Differing(byte[] a, byte[] b)
            {
                int n = 0;
                for (int i = 0; i < a.Length; i += 4)
                    if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
                return n;
            }

            renderer.Look = null;
            Frame();
            var bare = Frame();
            var comfort = Comfort.Of(rt);
            renderer.Look = new LookPass();
            (comfort.Sight, comfort.Lights) = (false, false);
            Assert.Equal(0, Differing(bare, Frame()));
            (comfort.Sight, comfort.Lights) = (true, false);
            Assert.True(Differing(bare, Frame()) > W * H / 10, "sight on dims what the player cannot see");
            (comfort.Sight, comfort.Lights) = (false, true);
            Assert.True(Differing(bare, Frame()) > 500, "lights on lights the floor round the blast and the machines");
            (comfort.Sight, comfort.Lights) = (false, false);
            Assert.Equal(0, Differing(bare, Frame()));
        }
        finally { Raylib.CloseWindow(); }
    }
}
