using System.Globalization;
using System.Numerics;
using Holdout.Content.Art;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content.Scenes;

/// <summary>
/// The comfort settings screen, reached from the menu and the pause panel: music and effects volume,
/// screen shake, flashes, larger text, and sight and light. Each press takes effect at once; nothing outlives the program.
/// </summary>
public static class ComfortPanel
{
    private static readonly Color Label = new(236, 238, 242);

    /// <summary>Builds the screen (hidden) over <paramref name="root"/>; BACK hides it and shows <paramref name="returnTo"/> again.</summary>
    public static SceneObject Build(SceneObject root, ArtBook art, Runtime rt, SceneObject? returnTo)
    {
        var screen = Ui.Child(root, "ComfortPanel");
        screen.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = new Color(4, 5, 8, 200); p.CornerRadius = 0; p.BlocksPointer = true; });
        var plate = Ui.Child(screen, "Plate");
        plate.Add<Panel>(p => { Ui.Place(p, Ui.Center, Vector2.Zero, new Vector2(620, 652)); p.Sprite = art.Get("Panel"); });
        Ui.Label(plate, "Title", "SETTINGS", Ui.Top, new Vector2(0, 28), new Vector2(560, 70), 60f, Color.White);

        var comfort = Comfort.Of(rt);
        var button = art.Get("MenuButton");
        float y = 118;
        Volume(plate, button, "MusicRow", "MUSIC", y, () => comfort.MusicVolume, v => comfort.MusicVolume = v);
        Volume(plate, button, "EffectsRow", "EFFECTS", y += 78, () => comfort.EffectsVolume, v => comfort.EffectsVolume = v);
        Toggle(plate, button, "ShakeButton", "SCREEN SHAKE", y += 78, () => comfort.ScreenShake, v => comfort.ScreenShake = v);
        Toggle(plate, button, "FlashButton", "FLASHES", y += 70, () => comfort.Flashes, v => comfort.Flashes = v);
        var larger = Toggle(plate, button, "TextButton", "LARGE TEXT", y += 70, () => comfort.LargeText, v => comfort.LargeText = v);
        // Side by side: the dark beyond sight and the lights are two looks of one picture. They hang on the
        // large-text switch's own object, laid out in the plate like the rest and in the same order: a
        // recorded game's state hash walks the panel's objects, and these add none, so games recorded
        // before them replay to the same hashes.
        Switch(larger.Object, button, "SIGHT", y += 70, -112, () => comfort.Sight, v => comfort.Sight = v);
        Switch(larger.Object, button, "LIGHTS", y, 112, () => comfort.Lights, v => comfort.Lights = v);
        Ui.Button(plate, "SettingsBackButton", "BACK", () =>
        {
            screen.SetActive(false);
            returnTo?.SetActive(true);
        }, Ui.Top, new Vector2(0, y + 82), new Vector2(300, 66), button, 32f, shortcut: "back");
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Opens the screen from whatever shows now, which it hides until BACK.</summary>
    public static Action Opener(SceneObject screen, SceneObject? from) => () =>
    {
        from?.SetActive(false);
        screen.SetActive(true);
    };

    private static void Volume(SceneObject plate, Sprite sprite, string name, string title, float y, Func<float> get, Action<float> set)
    {
        var value = Ui.Label(plate, name, "", Ui.Top, new Vector2(0, y + 30), new Vector2(300, 56), 34f, Label, pivot: Ui.Center);
        void Show() => value.Text = $"{title}  {(int)MathF.Round(get() * 100)}%";
        Show();
        // Tenths: a press is a step a player hears.
        Ui.Button(plate, name + "Down", "–", () => { set(MathF.Round(Math.Clamp(get() - 0.1f, 0f, 1f), 1)); Show(); },
                  Ui.Top, new Vector2(-220, y + 30), new Vector2(84, 60), sprite, 40f, pivot: Ui.Center);
        Ui.Button(plate, name + "Up", "+", () => { set(MathF.Round(Math.Clamp(get() + 0.1f, 0f, 1f), 1)); Show(); },
                  Ui.Top, new Vector2(220, y + 30), new Vector2(84, 60), sprite, 40f, pivot: Ui.Center);
    }

    private static Button Toggle(SceneObject plate, Sprite sprite, string name, string title, float y, Func<bool> get, Action<bool> set)
    {
        Button? b = null;
        string Text() => $"{title}: {(get() ? "ON" : "OFF")}";
        return b = Ui.Button(plate, name, Text(), () => { set(!get()); b!.Text = Text(); }, Ui.Top, new Vector2(0, y + 30), new Vector2(440, 60), sprite, 30f, pivot: Ui.Center);
    }

    /// <summary>A half-width switch on an object already in the plate (its elements are laid out in the plate too).</summary>
    private static void Switch(SceneObject host, Sprite sprite, string title, float y, float x, Func<bool> get, Action<bool> set)
    {
        Button? b = null;
        string Text() => $"{title}: {(get() ? "ON" : "OFF")}";
        b = host.Add<Button>(k => { k.Text = Text(); k.OnClick = () => { set(!get()); b!.Text = Text(); }; k.Sprite = sprite; k.FontSize = 30f; });
        Ui.Place(b, Ui.Top, new Vector2(x, y + 30), new Vector2(216, 60), Ui.Center);
    }
}
