using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Desktop;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Support;
using Holdout.Tests.Window;
using Raylib_cs;
using Color = Holdout.Platform.Color;

namespace Holdout.Tests.Look;

/// <summary>The drawn frame itself, read back from a real window: sight and light change it, and with both off it is the bare world's.</summary>
[Collection(DisplayCollection.Name)]
public class SightFrameTests
{
    private const int W = 640, H = 360;

    /// <summary>The default map's game, one frame in.</summary>
    private static (GameAssets, MapDefinition, Runtime) MapGame()
    {
        var assets = GameAssets.Get();
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 4, StartScene = "map", EchoLog = false }, assets, map);
        rt.Step(1f / 60);
        return (assets, map, rt);
    }

    /// <summary>A frame drawn and read back from the screen, as RGBA.</summary>
    private static byte[] Drawn(Renderer renderer, Runtime rt)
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

    [SkippableFact]
    public void With_sight_and_lights_off_the_frame_is_the_bare_worlds_to_the_pixel()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var (assets, map, rt) = MapGame();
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
            byte[] Frame() => Drawn(renderer, rt);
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

    /// <summary>
    /// Sprites drawn without their clear margins, solid tiles unblended and the dark laid only where it is
    /// dark give the frame drawn the long way, up to rounding: a margin offset, a flip or a block left out
    /// would move or lose whole pixels.
    /// </summary>
    [SkippableFact]
    public void Drawing_less_changes_no_pixel_beyond_rounding()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var (assets, map, rt) = MapGame();
        // Zombies turned every way round the player (each a body, hands and feet with clear margins), blood and
        // a scorch on the floor, a wall's shadow, and a dark room behind the Workshop's door.
        var templates = new Templates(assets);
        var player = rt.FindWithTag("Player")!.Position2D;
        for (int i = 0; i < 8; i++)
        {
            var at = player + new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)) * 2.5f;
            var z = rt.Clone(templates.Zombie, new Vector3(at, 0), new Vector3(0, 0, i * 45f + 10f));
            // Some drawn mirrored, as a sprite may be: its margins swap sides.
            foreach (var sr in z.GetAllInChildren<SpriteRenderer>()) (sr.FlipX, sr.FlipY) = (i % 2 == 1, i % 4 == 2);
        }
        rt.Clone(templates.Zombie, new Vector3(map.CellCenterWorld(44, 31), 0), Vector3.Zero);
        rt.Clone(templates.Explosion, new Vector3(map.CellCenterWorld(36, 30), 0), Vector3.Zero);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "look");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            using var renderer = new Renderer(assets.Font, assets.SmallFont, assets.Art.All.Values);
            byte[] Frame(bool shortcuts)
            {
                renderer.Shortcuts = shortcuts;
                return Drawn(renderer, rt);
            }
            Frame(false);
            var whole = Frame(false);
            var less = Frame(true);
            int worst = 0, differing = 0;
            for (int i = 0; i < whole.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(whole[i] - less[i]), Math.Max(Math.Abs(whole[i + 1] - less[i + 1]), Math.Abs(whole[i + 2] - less[i + 2])));
                worst = Math.Max(worst, d);
                if (d > 0) differing++;
            }
            // A quad of another size rounds its texture coordinates a little otherwise: a few pixels on sharp edges.
            Assert.True(worst <= 10 && differing < W * H / 1000, $"a pixel differs by {worst} levels ({differing} pixels differ)");
            Assert.True(renderer.LastDrawnSprites > 50, $"the frame drew the crowd ({renderer.LastDrawnSprites} sprites)");
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// A zombie drawn as one picture of its feet, body and hands looks as its three layers drawn one by one, up
    /// to rounding, in every mix of frames, turned, mirrored and tinted; a zombie whose layers do not lie
    /// exactly on each other (hands moved or turned), whose hands alone are tinted or mirrored, or that is
    /// see-through (where layered and laid-together differ) is still drawn layer by layer. The zombies stand apart: where two overlap, the
    /// picture is meant to differ.
    /// </summary>
    [SkippableFact]
    public void A_zombie_drawn_as_one_picture_looks_as_its_layers()
    {
        Skip.IfNot(Executable.HasDisplay, "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        var (assets, _, rt) = MapGame();
        var templates = new Templates(assets);
        var art = assets.Art;
        var player = rt.FindWithTag("Player")!.Position2D;
        // (hands frame, feet frame, turn, mirrored, tint, what is done to the hands alone)
        var zombies = new (int Hands, string Feet, float Turn, bool Flip, Color Tint, string Hands_)[]
        {
            (0, "ZombieFeetStand", 10f, false, Color.White, ""),
            (2, "ZombieFeet1", 75f, true, Color.White, ""),
            (3, "ZombieFeet3", 160f, false, new Color(0, 60, 255), ""),   // frozen
            (1, "ZombieFeet0", 230f, false, Color.White, ""),
            (3, "ZombieFeet1", 120f, false, Color.White, ""),   // the second one's feet, other hands
            (2, "ZombieFeet2", 290f, false, Color.White, "moved"),
            (1, "ZombieFeet2", 50f, false, Color.White, "turned"),
            (0, "ZombieFeet1", 330f, false, new Color(255, 255, 255, 140), ""),
            (1, "ZombieFeet3", 200f, false, Color.White, "tinted"),
            (2, "ZombieFeet0", 260f, false, Color.White, "mirrored"),
        };
        for (int i = 0; i < zombies.Length; i++)
        {
            var z = zombies[i];
            var at = player + new Vector2(MathF.Cos(i * MathF.Tau / zombies.Length), MathF.Sin(i * MathF.Tau / zombies.Length)) * 4.2f;
            var o = rt.Clone(templates.Zombie, new Vector3(at, 0), new Vector3(0, 0, z.Turn));
            o.Get<Enemy>()!.Enabled = false;
            foreach (var a in o.GetAllInChildren<Animator>()) a.Enabled = false;
            var hands = o.Find("Hands")!;
            var handsLook = hands.Get<SpriteRenderer>()!;
            handsLook.Sprite = art.Get($"ZombieHands{z.Hands}");
            o.Find("Feet")!.Get<SpriteRenderer>()!.Sprite = art.Get(z.Feet);
            foreach (var sr in o.GetAllInChildren<SpriteRenderer>()) (sr.FlipY, sr.Tint) = (z.Flip, z.Tint);
            switch (z.Hands_)
            {
                case "moved": hands.LocalPosition = new Vector3(0.15f, 0.05f, 0); break;
                case "turned": hands.LocalRotation = new Vector3(0, 0, 25f); break;
                case "tinted": handsLook.Tint = new Color(255, 110, 110); break;
                case "mirrored": handsLook.FlipY = true; break;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "look");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            using var renderer = new Renderer(assets.Font, assets.SmallFont, art.All.Values);
            (byte[], int) Frame(bool stacks)
            {
                renderer.Stacks = stacks;
                var px = Drawn(renderer, rt);
                return (px, renderer.LastDrawnSprites);
            }
            Frame(false);
            var (layered, layers) = Frame(false);
            Frame(true);
            var (stacked, pictures) = Frame(true);
            int worst = 0, differing = 0;
            for (int i = 0; i < layered.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(layered[i] - stacked[i]), Math.Max(Math.Abs(layered[i + 1] - stacked[i + 1]), Math.Abs(layered[i + 2] - stacked[i + 2])));
                worst = Math.Max(worst, d);
                if (d > 2) differing++;
            }
            // Filtering the laid-together picture rather than each layer rounds a little otherwise along the edges
            // where layers meet; a layer lost, misplaced or tinted wrong is off by far more, over whole edges.
            Assert.True(worst <= 20 && differing < W * H / 2000, $"a pixel differs by {worst} levels ({differing} pixels by more than 2)");
            // Five of the ten are drawn as one quad each instead of three.
            Assert.Equal(10, layers - pictures);
            // One picture for each mix of frames, made once.
            Assert.Equal(5, renderer.StackPictures);
        }
        finally { Raylib.CloseWindow(); }
    }
}
