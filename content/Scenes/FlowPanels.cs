/*
 * Builds the pause, advertisement offer and game-over panels under one canvas, and the house
 * advertisement under a second. FlowPanels.Build runs once per scene: it creates PlayAd first,
 * since two panels bind buttons to it, then builds each panel switched off and hands the panels,
 * labels and countdown animator to the GameManager, which holds them from then on. The house
 * advertisement isn't handed over; HouseAdScreen polls the ad service each frame, switches its own
 * screen to match, and disables the scene's other buttons for as long as the ad plays.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content.Scenes;

/// <summary>
/// The map scene's screens around the play: the pause button and panel, the advertisement offer,
/// game over, and the house advertisement drawn over everything.
/// </summary>
public static class FlowPanels
{
    /// <summary>
    /// Alpha 175 of 255 leaves roughly a third of the scene showing through. The offer and
    /// game-over panels pass their own reddish tints to Screen instead.
    /// </summary>
    public static readonly Color Dim = new(4, 5, 8, 175);
    /// <summary>
    /// Holds the same values as Hud.RoundRed but is a separate constant, so changing one leaves the
    /// other as it was.
    /// </summary>
    public static readonly Color Blood = new(222, 52, 40);
    public static readonly Color Subtle = new(196, 204, 214);

    /// <summary>How long the offer's countdown bar runs: the player's own wait, in real seconds.</summary>
    public const float OfferSeconds = 5f;

    /// <summary>
    /// Needs a finished Hud, because the pause button becomes a child of hud.ButtonPanel and that
    /// panel is also handed to the GameManager. The buttons bind straight to methods of the gm
    /// instance given here.
    /// </summary>
    public static void Build(Runtime rt, GameAssets assets, Hud hud, GameManager gm, Player player)
    {
        var art = assets.Art;
        var root = rt.Add(Ui.Canvas("FlowScreens"));
        var ads = root.Add<PlayAd>(p => { p.player = player; p.gameManager = gm; });

        // The pause button sits with the in-game controls, so it hides whenever they do.
        var pause = Ui.Button(hud.ButtonPanel, "PauseButton", "", gm.Pause, Ui.TopRight, new Vector2(-Hud.Margin, 14), new Vector2(48, 48), art.Get("ActionButton"), shortcut: "pause");
        pause.Round = true;
        pause.Object.Add<AudioSource>(a => { a.Clip = assets.Sounds.Get("Pause"); a.Volume = 0.7f; });
        Ui.Image(pause.Object, "Icon", art.Get("IconPause"), Ui.Center, Vector2.Zero, new Vector2(30, 30));

        // The three builders return the objects the GameManager needs, so nothing has to be looked
        // up by name later.
        var pausePanel = BuildPause(root, art, gm);
        var (adPanel, bar) = BuildOffer(root, art, ads);
        var (gameOver, kills, round) = BuildGameOver(root, art, gm, ads);
        BuildHouseAd(rt, art);
        // Comes after the three panels so that their buttons are already under the root it is
        // given. The pause button hangs under the HUD and has its own sound; the house
        // advertisement has a root of its own.
        Ui.Clicks(root, assets.Sounds.Get("Click"));

        gm.pauseMenu = pausePanel;
        gm.buttonPanel = hud.ButtonPanel;
        gm.adPanel = adPanel;
        gm.gameOverMenu = gameOver;
        gm.kills = kills;
        gm.round = round;
        gm.timeBar = bar;
    }

    // ---- pause ----

    private static SceneObject BuildPause(SceneObject root, ArtBook art, GameManager gm)
    {
        var panel = Screen(root, "PausePanel", Dim);
        var plate = Plate(panel, art, new Vector2(500, 530));
        // Inside the pause panel, so it goes with it when the game resumes.
        var comfort = ComfortPanel.Build(panel, art, root.Runtime!, plate);
        Ui.Label(plate, "Title", "PAUSED", Ui.Top, new Vector2(0, 34), new Vector2(440, 80), 72f, Color.White);
        var sprite = art.Get("MenuButton");
        var size = new Vector2(360, 76);
        // Rows step by 92: a 76 high button and a gap of 16. The last starts at 418 and ends at
        // 494, inside the 530 high plate; a fifth button would need a taller plate.
        Ui.Button(plate, "ResumeButton", "RESUME", gm.Resume, Ui.Top, new Vector2(0, 142), size, sprite, 38f, shortcut: "resume");
        Ui.Button(plate, "RestartButton", "RESTART", gm.Restart, Ui.Top, new Vector2(0, 234), size, sprite, 38f);
        Ui.Button(plate, "MenuButton", "MAIN MENU", gm.MainMenu, Ui.Top, new Vector2(0, 326), size, sprite, 38f);
        Ui.Button(plate, "SettingsButton", "SETTINGS", ComfortPanel.Opener(comfort, plate), Ui.Top, new Vector2(0, 418), size, sprite, 38f);
        // Switched off only once its children are in place; the caller keeps the reference for
        // showing it later.
        panel.SetActive(false);
        return panel;
    }

    // ---- the advertisement offer ----

    private static (SceneObject panel, Animator bar) BuildOffer(SceneObject root, ArtBook art, PlayAd ads)
    {
        var panel = Screen(root, "AdPanel", new Color(30, 4, 4, 170));
        var plate = Plate(panel, art, new Vector2(620, 440));
        Ui.Label(plate, "Title", "YOU ARE DOWN", Ui.Top, new Vector2(0, 30), new Vector2(560, 80), 66f, Blood);
        Ui.Image(plate, "Angel", art.Get("PerkAngelRevive"), Ui.Top, new Vector2(0, 118), new Vector2(76, 76));
        Ui.Label(plate, "Offer", "Watch a short ad to get back up\nwith full health.", Ui.Top, new Vector2(0, 206), new Vector2(560, 80), 30f, Subtle);

        // The countdown: the bar empties over the offer's seconds, on real time, as the game stands still.
        var track = Ui.Child(plate, "TimeBarTrack");
        track.Add<Panel>(p => { Ui.Place(p, Ui.Top, new Vector2(0, 298), new Vector2(480, 16)); p.Background = new Color(0, 0, 0, 170); p.CornerRadius = 8; });
        var fillObj = Ui.Child(track, "TimeBar");
        fillObj.Add<Panel>(p => { Ui.Place(p, Ui.Left, Vector2.Zero, new Vector2(480, 16)); p.Background = new Color(255, 206, 84); p.CornerRadius = 8; });
        // The controller rests in "Full", which has no tracks and so leaves the bar at full width.
        // Setting the "Play" trigger moves it to "Running" from any state, as "*" matches them
        // all, so a later offer can start the bar again from full. "Running" doesn't loop, and
        // takes the x scale from 1 to 0 over OfferSeconds.
        var countdown = new AnimatorController("OfferCountdown")
            .State(new AnimState("Full", new AnimClip("Full", 1f, true)))
            .State(new AnimState("Running", new AnimClip("Running", OfferSeconds, false, null,
                new AnimTrack(TrackProperty.ScaleX, (0f, 1f), (OfferSeconds, 0f)))))
            .Transition(new AnimTransition("*", "Running", false, new AnimCondition("Play", AnimCompare.Trigger)));
        var bar = fillObj.Add<Animator>(a => { a.Controller = countdown; a.RealTime = true; });

        var watch = Ui.Button(plate, "WatchButton", "WATCH AD", ads.ShowRewardAd, Ui.Top, new Vector2(0, 340), new Vector2(360, 76), art.Get("MenuButton"), 38f);
        watch.TextColor = new Color(255, 220, 120);
        panel.SetActive(false);
        return (panel, bar);
    }

    // ---- game over ----

    private static (SceneObject panel, Label kills, Label round) BuildGameOver(SceneObject root, ArtBook art, GameManager gm, PlayAd ads)
    {
        var panel = Screen(root, "GameOverPanel", new Color(10, 2, 2, 200));
        var plate = Plate(panel, art, new Vector2(560, 500));
        // Moves the plate left to make room for the recap. At 560 wide it spans -570 to -10, and
        // the 600 wide recap centred on 300 spans 0 to 600, leaving a gap of 10. Widening either
        // means shifting these centres too.
        plate.Get<Panel>()!.Position = new Vector2(-290, 0);
        BuildRecap(panel, art);
        Ui.Label(plate, "Title", "GAME OVER", Ui.Top, new Vector2(0, 30), new Vector2(520, 90), 84f, Blood);
        var round = Ui.Label(plate, "RoundText", "ROUND 1", Ui.Top, new Vector2(0, 134), new Vector2(520, 56), 48f, Hud.Gold);
        var kills = Ui.Label(plate, "KillsText", "TOTAL KILLS: 0", Ui.Top, new Vector2(0, 194), new Vector2(520, 44), 36f, Color.White);
        var sprite = art.Get("MenuButton");
        var size = new Vector2(360, 76);
        Ui.Button(plate, "RestartButton", "RESTART", gm.Restart, Ui.Top, new Vector2(0, 262), size, sprite, 38f);
        Ui.Button(plate, "MenuButton", "MAIN MENU", gm.MainMenu, Ui.Top, new Vector2(0, 354), size, sprite, 38f);
        // A small plain advertisement, for those who would like to support the game.
        var adButton = Ui.Button(plate, "AdButton", "WATCH AN AD", ads.ShowAd, Ui.Bottom, new Vector2(0, -18), new Vector2(200, 36), null, 20f, pivot: Ui.Bottom);
        adButton.TextColor = Subtle;
        panel.SetActive(false);
        return (panel, kills, round);
    }

    /// <summary>The recap beside the game-over plate: each round's kills, money and lowest health.</summary>
    private static void BuildRecap(SceneObject panel, ArtBook art)
    {
        // A child of the game-over panel, so it appears and disappears with it and needs no
        // reference of its own in the GameManager.
        var plate = Ui.Child(panel, "RecapPlate");
        plate.Add<Panel>(p => { Ui.Place(p, Ui.Center, new Vector2(300, 0), new Vector2(600, 500)); p.Sprite = art.Get("Panel"); });
        Ui.Label(plate, "Title", "YOUR GAME", Ui.Top, new Vector2(0, 26), new Vector2(560, 50), 40f, Color.White);
        // The key: one swatch of the chart's own bar each.
        var keys = new (string text, Color colour)[]
        {
            ("KILLS", RecapChart.KillsColour), ("EARNED", RecapChart.EarnedColour), ("SPENT", RecapChart.SpentColour), ("LOWEST HEALTH", RecapChart.HealthColour),
        };
        // The left edge of the current key entry, measured from the plate's centre; the loop moves
        // it along by each entry's width.
        float x = -250;
        foreach (var (text, colour) in keys)
        {
            // A lambda captures the variable, not its value, and x changes further down. The copy
            // gives each swatch its own fixed position whenever the callback runs.
            float sx = x;
            Ui.Child(plate, "Key" + text).Add<Panel>(p =>
            {
                // The health entry gets a flat 4 high strip, which sets it apart from the 16 high
                // squares of the other three.
                Ui.Place(p, Ui.Top, new Vector2(sx + 8, 92), new Vector2(16, text == "LOWEST HEALTH" ? 4 : 16));
                p.Background = colour;
                p.CornerRadius = 3;
            });
            // Text width is estimated at 11 per letter plus 18, not measured. "KILLS" gives 73, so
            // the next entry starts at -250 + 73 + 34 = -143. The last, "LOWEST HEALTH", starts at
            // 82 and its label ends at 265, inside the plate's half width of 300; longer words
            // could run past it.
            float w = 18 + text.Length * 11;
            Ui.Label(plate, "KeyText" + text, text, Ui.Top, new Vector2(x + 22 + w / 2, 92), new Vector2(w, 22), 18f, Subtle, TextAlign.Left);
            x += w + 34;
        }
        var chart = Ui.Child(plate, "Chart");
        chart.Add<Panel>(p => { Ui.Place(p, Ui.Center, new Vector2(0, 40), new Vector2(540, 300)); p.Background = new Color(0, 0, 0, 60); p.CornerRadius = 6; });
        chart.Add<RecapChart>(c => { c.Art = art; c.Area = new Vector2(520, 270); });
    }

    // ---- the house advertisement ----

    private static void BuildHouseAd(Runtime rt, ArtBook art)
    {
        // Its own root, made last, so it covers the game and every other screen.
        var root = rt.Add(Ui.Canvas("HouseAd"));
        // Everything visible hangs under this child, not on the root itself, so the HouseAdScreen
        // on the root can switch the picture off without switching off its own object.
        var screen = Ui.Child(root, "Screen");
        screen.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = new Color(6, 7, 10, 255); p.CornerRadius = 0; });
        // TryGet lets the advertisement work without this picture: the image then has no sprite,
        // and the opaque panel behind still hides the game.
        var picture = Ui.Image(screen, "Picture", art.TryGet("MenuBackground", out var bg) ? bg : null, Ui.Center, Vector2.Zero, Vector2.Zero);
        picture.Stretch = true;
        picture.PreserveAspect = false;
        picture.Tint = new Color(150, 150, 160);
        Ui.Child(screen, "Glow").Add<Panel>(p => { Ui.Place(p, Ui.Center, new Vector2(0, -10), new Vector2(940, 420)); p.Background = new Color(0, 0, 0, 140); p.CornerRadius = 40; });

        Ui.Label(screen, "Badge", "AD", Ui.TopLeft, new Vector2(28, 24), new Vector2(70, 40), 26f, new Color(20, 20, 20)).Backing = Hud.Gold;
        // The "6" is only a starting text; HouseAdScreen overwrites it on each frame the ad plays.
        var seconds = Ui.Label(screen, "Seconds", "6", Ui.TopLeft, new Vector2(108, 24), new Vector2(60, 40), 30f, Color.White, TextAlign.Left);

        Ui.Label(screen, "Title", "HOLDOUT", Ui.Center, new Vector2(0, -130), new Vector2(1000, 170), 170f, MenuScene.Title);
        Ui.Label(screen, "Line1", "THE NIGHT IS LONG. THE BOARDS ARE THIN.", Ui.Center, new Vector2(0, -18), new Vector2(1000, 50), 38f, Color.White);
        Ui.Label(screen, "Line2", "20 weapons  ·  4 perks  ·  one upgrade machine  ·  no way out", Ui.Center, new Vector2(0, 36), new Vector2(1000, 40), 28f, Subtle);
        string[] row = { "Weapon16", "PerkStrength", "RandomBoxOpen", "PerkAngelRevive", "Weapon13" };
        // Subtracting 2, the middle index of five, centres the row: the pictures sit at -300,
        // -150, 0, 150 and 300. Adding or removing a name means changing that 2.
        for (int i = 0; i < row.Length; i++)
            Ui.Image(screen, row[i], art.Get(row[i]), Ui.Center, new Vector2((i - 2) * 150, 122), new Vector2(130, 80));
        Ui.Label(screen, "Call", "PLAY IT AGAIN TONIGHT", Ui.Bottom, new Vector2(0, -70), new Vector2(800, 50), 40f, Hud.Gold, pivot: Ui.Center);

        var track = Ui.Child(screen, "Progress");
        track.Add<Panel>(p => { Ui.Place(p, Ui.Bottom, new Vector2(0, -22), new Vector2(1180, 10), Ui.Bottom); p.Background = new Color(255, 255, 255, 40); p.CornerRadius = 5; });
        var fill = Ui.Child(track, "Fill").Add<Panel>(p => { Ui.Place(p, Ui.Left, Vector2.Zero, new Vector2(1180, 10)); p.Background = Hud.Gold; p.CornerRadius = 5; });

        // Starts with an empty action because the view that handles the click needs this button
        // first; the real handler is attached once the view exists.
        var close = Ui.Button(screen, "CloseButton", "SKIP AD", () => { }, Ui.TopRight, new Vector2(-24, 24), new Vector2(190, 56), null, 26f, shortcut: "back");
        var view = root.Add<HouseAdScreen>(v => { v.screen = screen; v.seconds = seconds; v.progress = fill; v.close = close; });
        close.OnClick = view.CloseAd;
        screen.SetActive(false);
    }

    // ---- layout helpers ----

    /// <summary>A full-screen dimmed layer; it keeps clicks off the game underneath.</summary>
    private static SceneObject Screen(SceneObject root, string name, Color dim)
    {
        var o = Ui.Child(root, name);
        // BlocksPointer is what stops clicks from reaching the game; the dim colour alone is only
        // a look.
        o.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = dim; p.CornerRadius = 0; p.BlocksPointer = true; });
        return o;
    }

    /// <summary>
    /// Centres a framed plate on the screen layer. Children placed with Ui.Top count their y offset
    /// downwards from its upper edge, so the height given here must cover the lowest row.
    /// </summary>
    private static SceneObject Plate(SceneObject screen, ArtBook art, Vector2 size)
    {
        var o = Ui.Child(screen, "Plate");
        o.Add<Panel>(p => { Ui.Place(p, Ui.Center, Vector2.Zero, size); p.Sprite = art.Get("Panel"); });
        return o;
    }
}

/// <summary>
/// Shows the house advertisement while it plays: the seconds left, the progress bar and the close
/// button. While it is up, every other button of the scene stands still, so nothing under it can be
/// pressed by pointer, key or pad.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    public SceneObject? screen;
    public Label? seconds;
    public Panel? progress;
    public Button? close;

    /// <summary>
    /// Only the buttons this screen disabled itself, so that releasing them never enables one that
    /// was already off for another reason.
    /// </summary>
    private readonly List<Button> _held = new();

    /// <summary>
    /// Looked up afresh on each read and may be null; callers treat that as no ad playing.
    /// </summary>
    internal HouseAd? Ad => AdService.HouseAdOf(Runtime);

    protected override void OnFrame()
    {
        var ad = Ad;
        bool playing = ad is { Playing: true };
        // Acts only when the state changes, so the buttons are held once as the ad starts and
        // released once as it ends, not on every frame.
        if (screen != null && screen.ActiveSelf != playing)
        {
            screen.SetActive(playing);
            if (playing) HoldOthers();
            else ReleaseOthers();
        }
        if (!playing || ad == null) return;
        // Rounds up, so 5.2 seconds left reads "6" and 0.4 reads "1"; zero shows only when no time
        // is left.
        if (seconds != null) seconds.Text = ((int)MathF.Ceiling(ad.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        if (progress != null) progress.Object.LocalScale = new Vector3(ad.Progress, 1, 1);
    }

    /// <summary>
    /// Only tells the ad to close. The screen goes, and the buttons come back, when OnFrame next
    /// finds the ad no longer playing.
    /// </summary>
    public void CloseAd() => Ad?.Close();

    /// <summary>
    /// Covers the view being destroyed in the middle of an ad, when OnFrame would no longer run to
    /// give the buttons back.
    /// </summary>
    protected override void OnDestroyed() => ReleaseOthers();

    private void HoldOthers()
    {
        // Inactive buttons are included because a hidden panel may be switched on while the ad is
        // still up.
        foreach (var b in Runtime.FindAll<Button>(includeInactive: true))
        {
            if (b == close || !b.Interactable) continue;
            b.Interactable = false;
            _held.Add(b);
        }
    }

    private void ReleaseOthers()
    {
        // A held button's object may have been destroyed during the ad, so dead ones are passed
        // over.
        foreach (var b in _held)
            if (!b.Object.IsAlive) continue;
            else b.Interactable = true;
        // Emptying the list makes a second call harmless, as when the view is destroyed after an
        // ad has ended normally.
        _held.Clear();
    }
}
