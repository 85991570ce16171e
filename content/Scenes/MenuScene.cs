using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>The main menu (build index 0): where the game starts and the audio manager is born.</summary>
public static class MenuScene
{
    public static readonly Color Title = new(255, 196, 92);
    public static readonly Color Subtle = new(196, 204, 214);

    public static void Build(Runtime rt, GameAssets assets)
    {
        AddAudioManager(rt, assets);
        var art = assets.Art;

        var canvas = rt.Add(Ui.Canvas("MenuCanvas"));
        var bg = Ui.Image(canvas, "Background", art.TryGet("MenuBackground", out var back) ? back : null, Ui.Center, Vector2.Zero, new Vector2(1280, 720));
        bg.PreserveAspect = false;
        bg.Stretch = true;
        bg.Size = Vector2.Zero;

        Ui.Child(canvas, "Shade").Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = new Color(6, 8, 10, 90); p.CornerRadius = 0; });

        Ui.Label(canvas, "Title", "HOLDOUT", Ui.Top, new Vector2(0, 110), new Vector2(900, 150), 150f, Title);
        Ui.Label(canvas, "Tagline", "BOARD THE WINDOWS. HOLD THE LINE.", Ui.Top, new Vector2(0, 232), new Vector2(900, 40), 30f, Subtle);

        var buttons = Ui.Child(canvas, "Buttons");
        buttons.Add<Panel>(p => { Ui.Place(p, Ui.Center, new Vector2(0, 110), new Vector2(420, 260)); p.Background = Color.Clear; });
        var sprite = art.TryGet("MenuButton", out var mb) ? mb : null;
        Ui.Button(buttons, "PlayButton", "PLAY", () =>
        {
            var am = rt.FindFirst<AudioManager>();
            am?.Play("Play");
            am?.Stop("MenuMusic");
            am?.Play("BackgroundMusic");
            rt.LoadScene(GameSetup.MapIndex);
        }, Ui.Top, new Vector2(0, 20), new Vector2(380, 88), sprite, 42f);
        Ui.Button(buttons, "QuitButton", "QUIT", rt.Quit, Ui.Top, new Vector2(0, 140), new Vector2(380, 88), sprite, 42f, shortcut: "back");

        Ui.Label(canvas, "Hint", "WASD move  ·  mouse aim and fire  ·  E buy  ·  R reload  ·  Q switch  ·  Esc pause",
                 Ui.Bottom, new Vector2(0, -28), new Vector2(1200, 30), 22f, new Color(150, 158, 170), pivot: new Vector2(0.5f, 1));
    }

    /// <summary>The audio manager with every sound of the game; only the first one made stays.</summary>
    public static void AddAudioManager(Runtime rt, GameAssets assets)
    {
        var bank = assets.Sounds;
        var sounds = bank.All.Keys.OrderBy(n => n, StringComparer.Ordinal).Select(n => new Sound
        {
            name = n,
            clip = bank.Get(n),
            volume = 1f,
            loop = bank.Loops(n),
        }).ToArray();
        rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a => a.sounds = sounds);
    }
}
