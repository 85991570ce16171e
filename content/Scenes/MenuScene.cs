/*
 * Builds the main menu as a tree of objects under one canvas, plus an audio manager beside it.
 * Build makes the game manager before the panels, because BuildMain and BuildTutorial bind its
 * methods to their buttons, and then hands it the panels and the shade it works with. The main
 * panel and the tutorial are both made up front, with the tutorial hidden, so moving between them
 * needs no further building. The tutorial's words and pictures come from the Pages table, which
 * BuildPage lays out one entry at a time and the Tutorial behaviour then pages through by number.
 */
using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content.Scenes;

/// <summary>
/// The main menu (build index 0): where the game starts and the audio manager is born. The main panel
/// (play, how to play, quit and the sound switch) and the eleven pages of the tutorial.
/// </summary>
public static class MenuScene
{
    public static readonly Color Title = new(255, 196, 92);
    public static readonly Color Subtle = new(196, 204, 214);
    public static readonly Color Body = new(214, 220, 228);
    public static readonly Color Dim = new(150, 158, 170);

    /// <summary>
    /// Adds the whole menu to the runtime. The order matters in places: the game manager precedes
    /// the buttons that call it, the settings panel precedes the button that opens it, and the
    /// click sounds come last, once the canvas holds its buttons.
    /// </summary>
    public static void Build(Runtime rt, GameAssets assets)
    {
        AddAudioManager(rt, assets);
        var art = assets.Art;

        var canvas = rt.Add(Ui.Canvas("MenuCanvas"));
        // The one picture looked up with TryGet: without a MenuBackground the image is still made,
        // with a null sprite. Position and size are zero because Stretch below takes over the
        // layout.
        var bg = Ui.Image(canvas, "Background", art.TryGet("MenuBackground", out var back) ? back : null, Ui.Center, Vector2.Zero, Vector2.Zero);
        bg.PreserveAspect = false;
        bg.Stretch = true;
        // Tints this image after each frame: black at alpha 120 of 255, about 47 percent, while a
        // live game plays behind the menu, and plain white otherwise. A tint set on the image
        // elsewhere would be overwritten.
        bg.Object.Add<BackdropPicture>();
        // The shade over the picture: the lights go down once PLAY is pressed, while the map loads.
        var deco = canvas.AddChild(new SceneObject("Shade") { LocalScale = new Vector3(ShadeCover * 32, ShadeCover * 18, 1) });
        // The sprite is one pixel at one pixel per unit, so the object's scale is its size in
        // units: 3 × 32 = 96 wide and 3 × 18 = 54 high. Alpha 90 of 255 dims what lies behind by
        // about 35 percent.
        deco.Add<SpriteRenderer>(r => r.Sprite = Shade("MenuShade", 90));

        // The game manager of the menu, with the play button's own sound.
        var gmObj = Ui.Child(canvas, "GameManager");
        gmObj.Add<AudioSource>(a => a.Clip = assets.Sounds.Get("Play"));
        // Made before the panels so that its methods can be bound to their buttons. Its panel and
        // shade fields are filled further down.
        var gm = gmObj.Add<GameManager>();

        var main = Ui.Child(canvas, "MainMenuPanel");
        // A clear panel that only groups the main menu's parts, so they can be shown or hidden as
        // one object.
        main.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = Color.Clear; });
        var tutorial = Ui.Child(canvas, "TutorialPanel");
        tutorial.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = new Color(6, 8, 10, 150); p.CornerRadius = 0; });
        gm.deco = deco;
        // The darker shade, about 84 percent opaque. It has the same one-pixel size as the first,
        // so it can take that sprite's place on the shade object and cover the same area without a
        // change of scale.
        gm.spr = Shade("MenuShadeDark", 215);
        gm.MainMenuPanel = main;
        gm.TutorialPanel = tutorial;

        // Built ahead of the main panel because the SETTINGS button needs its opener as a click
        // action.
        var comfort = ComfortPanel.Build(canvas, art, rt, main);
        var play = BuildMain(main, art, gm, ComfortPanel.Opener(comfort, main));
        BuildTutorial(tutorial, art, assets.Font, gm);
        // The menu opens on the main panel. The tutorial is hidden only after it is fully built,
        // with its first page already the active one.
        tutorial.SetActive(false);
        // PLAY sounds through the game manager's own source.
        Ui.Clicks(canvas, assets.Sounds.Get("Click"), except: play);
    }

    // The shade reaches well past the reference screen, so a window of any shape is covered.
    private const float ShadeCover = 3f;

    /// <summary>One dark pixel, scaled over the whole screen.</summary>
    private static Sprite Shade(string name, byte alpha) => new(name, 1, 1, new byte[] { 6, 8, 10, alpha }, pixelsPerUnit: 1f);

    /// <summary>
    /// Lays out the main panel and returns the PLAY button, which the caller needs to leave it out
    /// of the shared click sound.
    /// </summary>
    private static Button BuildMain(SceneObject main, ArtBook art, GameManager gm, Action openSettings)
    {
        Ui.Label(main, "Title", "HOLDOUT", Ui.Top, new Vector2(0, 76), new Vector2(900, 150), 150f, Title);
        Ui.Label(main, "Tagline", "BOARD THE WINDOWS. HOLD THE LINE.", Ui.Top, new Vector2(0, 210), new Vector2(900, 40), 30f, Subtle);

        var buttons = Ui.Child(main, "Buttons");
        // The four buttons are 76 high and start 90 apart, which leaves gaps of 14. The last runs
        // from 270 to 346, just inside the group's 350, so a fifth button needs a taller group.
        buttons.Add<Panel>(p => { Ui.Place(p, Ui.Top, new Vector2(0, 300), new Vector2(380, 350)); p.Background = Color.Clear; });
        var sprite = art.Get("MenuButton");
        var size = new Vector2(380, 76);
        // Declared ahead of the buttons because PLAY's action uses all four, and three of them are
        // made after it. The action reads the variables when it is pressed, by which time each has
        // been assigned.
        Button? play = null, how = null, quit = null, settings = null;
        play = Ui.Button(buttons, "PlayButton", "PLAY", () =>
        {
            // One press starts the game; the menu locks for the second before the map loads.
            play!.Text = "GET READY…";
            // Nothing here turns the buttons back on: the lock is meant to last until the map
            // replaces the menu. The sound switch is not part of it.
            play.Interactable = how!.Interactable = quit!.Interactable = settings!.Interactable = false;
            gm.PlayButton();
        }, Ui.Top, new Vector2(0, 0), size, sprite, 42f);
        how = Ui.Button(buttons, "TutorialButton", "HOW TO PLAY", gm.Tutorial, Ui.Top, new Vector2(0, 90), size, sprite, 38f);
        settings = Ui.Button(buttons, "SettingsButton", "SETTINGS", openSettings, Ui.Top, new Vector2(0, 180), size, sprite, 38f);
        quit = Ui.Button(buttons, "QuitButton", "QUIT", gm.Quit, Ui.Top, new Vector2(0, 270), size, sprite, 42f, shortcut: "back");

        // The sound switch, top right: a round plate with the picture for the switch's state.
        var soundObj = Ui.Child(main, "SoundButton");
        var soundButton = soundObj.Add<Button>(b => { b.Round = true; b.Sprite = art.Get("ActionButton"); });
        Ui.Place(soundButton, Ui.TopRight, new Vector2(-36, 36), new Vector2(84, 84));
        var icon = soundObj.Add<Image>(i => i.Sprite = art.Get("IconSoundOn"));
        // Centred on the plate: the plate sits 36 in from the corner and is 84 wide, so a 60 wide
        // icon needs 36 + (84 − 60) / 2 = 48.
        Ui.Place(icon, Ui.TopRight, new Vector2(-48, 48), new Vector2(60, 60));
        var handler = soundObj.Add<ButtonHandler>(h => { h.button = soundObj; h.sprite1 = art.Get("IconSoundOn"); h.sprite2 = art.Get("IconSoundOff"); });
        // The picture and the sound are changed by separate calls, so both belong in each click.
        // With only one of them the icon would stop matching the sound.
        soundButton.OnClick = () => { handler.SwitchSprite(); handler.Mute(); };

        Ui.Label(main, "Hint", "WASD move  ·  mouse aim and fire  ·  E buy  ·  R reload  ·  Q switch  ·  Esc pause",
                 Ui.Bottom, new Vector2(0, -28), new Vector2(1200, 30), 22f, Dim, pivot: new Vector2(0.5f, 1));
        return play;
    }

    // ---- the tutorial ----

    /// <summary>One page: its heading, its lines and the pictures beside them.</summary>
    private sealed record Page(string Heading, string Text, params string[] Pictures);

    /// <summary>
    /// The pages in reading order; page number i is entry i − 1. The table needs at least
    /// Tutorial.Pages entries, or building the tutorial runs past its end, and entries beyond that
    /// count are never built. Lines inside {pad:…} and {touch:…} show only for those devices. They
    /// stand in plain strings, since in a $ string the braces would have to be doubled. Prices and
    /// pay come from the game's own values, so the text follows them.
    /// </summary>
    private static readonly Page[] Pages =
    {
        new("THE GOAL",
            "Zombies come for you in rounds, through the\n" +
            "windows of the outpost. Each round brings more\n" +
            "of them, and from round 4 they get tougher.\n\n" +
            "There is no winning: hold out as many rounds\n" +
            "as you can. The round counter is top left.",
            "Zombie", "Player"),
        new("MOVING",
            "W A S D or the arrow keys move you.\n" +
            "{pad:Gamepad: the left stick.\n}" +
            "{touch:Touch: drag the joystick at the bottom\nleft of the screen.\n}" +
            "\nZombies hit from close by. Keep moving and\n" +
            "never let them corner you.",
            "Player", "PlayerFeet1"),
        new("AIMING AND FIRING",
            "Hold the left mouse button: you turn toward\n" +
            "the pointer and fire while it is held. A click\n" +
            "or a tap on the touchpad fires once.\n" +
            "{pad:Gamepad: the right stick aims and fires.\n}" +
            "{touch:Touch: drag the joystick at the bottom right.\n}" +
            "\nLet go and you keep facing the same way.",
            "Player", "MuzzleFlash", "BulletPlain"),
        new("RELOAD AND SWITCH",
            "An empty magazine reloads by itself. Reload\n" +
            "early with R. A dry weapon says NO AMMO.\n\n" +
            "You carry two weapons: switch with Q or the\n" +
            "mouse wheel. Buying a weapon fills your free\n" +
            "slot or the one in hand.\n" +
            "{pad:Gamepad: X reloads, Y switches.\n}" +
            "{touch:Touch: the reload and switch buttons.}",
            "IconReload", "IconWeaponChange"),
        new("WINDOWS",
            "Zombies tear the boards off a window, three\n" +
            "hits and it is open: from then on they walk in.\n\n" +
            "Stand at a window and press E (or the action\n" +
            "button) to nail a board back. One board a\n" +
            $"second, and each one pays ${Player.RepairPay}.\n" +
            "{pad:On a gamepad the action button is A.}",
            "Window3", "Window1", "Window0"),
        new("MONEY AND DOORS",
            $"Every hit on a zombie pays ${Enemy.HitPay} and every kill\n" +
            $"${Enemy.KillPay} more. Your money is shown top right.\n\n" +
            "Doors lead to new rooms, with more to buy and\n" +
            "more windows to guard. Stand at a door: its\n" +
            "price shows beside the action button, in red\n" +
            "while you cannot pay it.",
            "IconMoney", "Door"),
        new("WALL WEAPONS AND THE BOX",
            "A chalk outline on a wall sells that weapon:\n" +
            "stand at it and press E to buy it, with a full\n" +
            "load of ammo.\n\n" +
            $"The box in the yard costs ${Prices.Box} and draws a\n" +
            "weapon you do not carry. Take it within\n" +
            "7 seconds or the box keeps it.",
            "ChalkWeapon2", "RandomBoxOpen"),
        new("PERKS",
            "Machines sell perks; their icons show under\n" +
            "your health bar.\n" +
            "Strength: zombies hurt you half as much.\n" +
            "XtraGun: carry a third weapon.\n" +
            "AngelRevive: come back once from death.\n" +
            "Medic: your health filled at once.",
            "PerkStrength", "PerkXtraGun", "PerkAngelRevive", "PerkMedic"),
        new("THE UPGRADE MACHINE",
            "Deep in the vault stands the upgrade machine.\n" +
            $"For ${Prices.Upgrade} it turns the weapon in your hands\n" +
            "into a far deadlier one, with a new name.\n\n" +
            "Each weapon can be upgraded once.",
            "UpgradeMachine", "Weapon0"),
        new("POWER, TELEPORTERS, THE TRAP",
            "Switch the power on in the lab: the teleporter\n" +
            "there needs it, and takes you to the vault.\n" +
            "Its pad in the vault brings you back.\n\n" +
            $"The trap button (${Prices.Trap}) lays a laser across the\n" +
            "yard's corridor. It kills zombies, and burns you.",
            "PowerSwitchOn", "TeleporterOn", "TrapButton"),
        new("POWER-UPS",
            "Fallen zombies sometimes leave a power-up:\n" +
            "walk over it to take it.\n" +
            "Max ammo: every weapon filled up.\n" +
            $"Hammer: every window boarded, and ${Player.HammerPay}.\n" +
            $"Instant kill: one hit kills, for {Player.InstaKillFor:0} seconds.",
            "PowerMaxAmmo", "PowerHammer", "PowerInstantKill"),
    };

    /// <summary>
    /// Fills the tutorial panel: a plate, the pages stacked in the same place on it, and the
    /// buttons that page through them. The Tutorial behaviour receives the pages and the counter
    /// once they exist.
    /// </summary>
    private static void BuildTutorial(SceneObject tutorial, ArtBook art, GameFont font, GameManager gm)
    {
        var plate = Ui.Child(tutorial, "Plate");
        plate.Add<Panel>(p => { Ui.Place(p, Ui.Center, new Vector2(0, -6), new Vector2(1120, 620)); p.Sprite = art.Get("Panel"); });

        var tutor = tutorial.Add<Tutorial>();
        // One longer than the number of pages, so that an index is a page number, from 1 to
        // Tutorial.Pages.
        var panels = new SceneObject?[Tutorial.Pages + 1];
        // Entry 0 is never paged: the heading that every page shares.
        panels[0] = Ui.Label(plate, "Heading", "HOW TO PLAY", Ui.Top, new Vector2(0, 26), new Vector2(800, 60), 56f, Title).Object;
        for (int i = 1; i <= Tutorial.Pages; i++)
        {
            var page = BuildPage(plate, art, font, i, Pages[i - 1]);
            // Only page 1 starts visible. The counter's first text, "1/" and the total, has to
            // agree with this.
            page.SetActive(i == 1);
            panels[i] = page;
        }
        tutor.panels = panels;
        // Centred on its own position, 34 up from the plate's bottom edge. The two paging buttons
        // use the same height with side pivots, so the three share one middle line.
        tutor.text = Ui.Label(plate, "Counter", "1/" + Tutorial.Pages, Ui.Bottom, new Vector2(0, -34), new Vector2(200, 60), 40f, Subtle, pivot: Ui.Center);

        var sprite = art.Get("MenuButton");
        var size = new Vector2(250, 70);
        var previous = Ui.Button(plate, "PreviousButton", "PREVIOUS", tutor.Previous, Ui.BottomLeft, new Vector2(40, -34), size, sprite, 34f, pivot: Ui.Left);
        var next = Ui.Button(plate, "NextButton", "NEXT", tutor.Next, Ui.BottomRight, new Vector2(-40, -34), size, sprite, 34f, pivot: Ui.Right);
        tutorial.Add<PageButtons>(p => { p.Pages = tutor; p.Previous = previous; p.Next = next; });
        Ui.Button(plate, "BackButton", "BACK", gm.BackToMenu, Ui.TopLeft, new Vector2(40, 30), new Vector2(170, 62), sprite, 30f, shortcut: "back");
    }

    /// <summary>
    /// Used both to measure and to draw the page text, so the two must stay equal. The lines are
    /// broken by hand and, unlike the heading, are not shrunk to the column, so a larger size can
    /// outgrow PageTextWidth.
    /// </summary>
    public const float PageTextSize = 27f;
    /// <summary>The width of a page's text column, in reference pixels.</summary>
    public const float PageTextWidth = 610f;

    /// <summary>
    /// Builds one page, picture on the left and words on the right, and leaves it active for the
    /// caller to hide. Across its 1040 the frame takes 10 to 390 and the text 420 to 1030, so
    /// widening either one means moving the other.
    /// </summary>
    private static SceneObject BuildPage(SceneObject plate, ArtBook art, GameFont font, int number, Page page)
    {
        var o = Ui.Child(plate, "Page" + number);
        o.Add<Panel>(p => { Ui.Place(p, Ui.Top, new Vector2(0, 110), new Vector2(1040, 380)); p.Background = Color.Clear; });

        // The picture: a dark frame with the page's sprites side by side (four go in a square).
        var frame = Ui.Child(o, "Picture");
        frame.Add<Panel>(p => { Ui.Place(p, Ui.Left, new Vector2(10, 0), new Vector2(380, 340)); p.Background = new Color(4, 5, 8, 170); p.CornerRadius = 18; p.Border = new Color(255, 206, 84, 60); });
        int n = page.Pictures.Length;
        for (int k = 0; k < n; k++)
        {
            Vector2 at, size;
            // Fills the square row by row: k = 0 and 1 go on top, 2 and 3 below. Centres 160 and
            // 156 apart leave gaps of 30 and 26 between pictures of 130.
            if (n == 4) { at = new Vector2(k % 2 == 0 ? -80 : 80, k < 2 ? -78 : 78); size = new Vector2(130, 130); }
            else
            {
                // Sized for the 380 wide frame with gaps of 8: two pictures take 2 × 166 + 8 =
                // 340, three take 3 × 112 + 16 = 352. Five or more would keep the 112 cell and
                // spill over the frame.
                float cell = n == 1 ? 280 : n == 2 ? 166 : 112;
                // Centres the row on the frame. With three pictures the step is 120, giving −120,
                // 0 and 120; with two it is 174, giving −87 and 87.
                at = new Vector2((k - (n - 1) / 2f) * (cell + 8), 0);
                size = new Vector2(cell, cell * 1.5f);
            }
            // The picture's name serves as both the object's name and its key in the art book.
            Ui.Image(frame, page.Pictures[k], art.Get(page.Pictures[k]), Ui.Center, at, size, Ui.Center);
        }

        // Heading and lines start at the top of the text column; a label centres its text, so it is made to fit.
        float headingSize = Math.Min(42f, 42f * PageTextWidth / font.Measure(page.Heading, 42f).X);
        // A heading is drawn at 42 unless it is wider than the column: one measuring 700 at that
        // size drops to 42 × 610 / 700 = 36.6, while one measuring 500 stays at 42.
        Ui.Label(o, "Title", page.Heading, Ui.TopLeft, new Vector2(420, 22), new Vector2(PageTextWidth, 50), headingSize, Color.White, TextAlign.Left);
        // The lines for the keyboard and mouse; those for a pad or touch join them once one is in use.
        var plain = DeviceWords.For(page.Text, touch: false, pad: false);
        // The label is exactly as high as its text, so centring leaves no space above the first
        // line. With one fixed height, short pages would start lower than long ones.
        var text = Ui.Label(o, "Text", plain, Ui.TopLeft, new Vector2(420, 92), new Vector2(PageTextWidth, font.Measure(plain, PageTextSize).Y), PageTextSize, Body, TextAlign.Left);
        // Only a page whose text has device lines differs from its plain form and gets the
        // swapper. It keeps the full source and measures with the same size, so the label's height
        // can follow when lines are added.
        if (plain != page.Text)
            text.Object.Add<DeviceWords>(w => { w.Source = page.Text; w.Text = text; w.Height = t => font.Measure(t, PageTextSize).Y; });
        return o;
    }

    /// <summary>The audio manager with every sound of the game; only the first one made stays.</summary>
    public static void AddAudioManager(Runtime rt, GameAssets assets)
    {
        var bank = assets.Sounds;
        // Sorted by ordinal so the array's order depends neither on the bank's own order nor on
        // the machine's language. Each sound's name is also its key in the bank.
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
