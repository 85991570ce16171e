using System.Numerics;
using Holdout.Content.Art;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content.Scenes;

/// <summary>The head-up display of the map scene and the in-game controls.</summary>
public sealed class Hud
{
    public static readonly Color Plate = new(8, 10, 14, 170);
    public static readonly Color RoundRed = new(222, 52, 40);
    public static readonly Color Gold = new(255, 206, 84);

    public required SceneObject Root { get; init; }
    public required Label Round { get; init; }
    public required Label Money { get; init; }
    public required Label Ammo { get; init; }
    public required Label Prompt { get; init; }
    public required Button ActionButton { get; init; }
    public required SceneObject InstaKill { get; init; }
    public required SceneObject ButtonPanel { get; init; }
    public required Joystick MoveStick { get; init; }
    public required Joystick AimStick { get; init; }
    public required Button ReloadButton { get; init; }
    public required Button SwitchButton { get; init; }
    public required HealthBar HealthBar { get; init; }
    public required SceneObject Perks { get; init; }
    public required SpriteRenderer GunSprite { get; init; }
    public required Image LowHealth { get; init; }
    public required HudNote WeaponNote { get; init; }
    public required SceneObject NoAmmo { get; init; }
    public required Label Banner { get; init; }

    /// <summary>How far the plates keep from the screen's edges, in reference pixels.</summary>
    public const float Margin = 20f;

    /// <summary>
    /// Compact plates in the corners, clear of the middle two thirds of the view where the fight is:
    /// the round, health and perks top left; the money, ammunition and weapon top right; the action
    /// button with its prompt and the pause button bottom and top right. The joysticks and the reload and
    /// change buttons are touch controls, drawn only where touch is used; they sit low left and up the right.
    /// </summary>
    public static Hud Build(Runtime rt, ArtBook art)
    {
        var root = rt.Add(Ui.Canvas("Hud"));

        var low = Ui.Image(root, "LowHealth", art.Get("LowHealthVignette"), Ui.Center, Vector2.Zero, Vector2.Zero);
        low.Stretch = true; low.PreserveAspect = false; low.Tint = Color.Clear;

        var round = Ui.Label(root, "RoundText", "ROUND 1", Ui.TopLeft, new Vector2(Margin + 14, 14), new Vector2(190, 46), 40f, RoundRed, TextAlign.Left);
        round.Backing = Plate;

        var health = BuildHealthBar(root, art);

        var perks = Ui.Child(root, "Perks");
        perks.Add<Panel>(p => { Ui.Place(p, Ui.TopLeft, new Vector2(Margin + 14, 100), new Vector2(104, 30)); p.Background = Color.Clear; });
        string[] icons = { "PerkAngelRevive", "PerkStrength", "PerkXtraGun" };
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Ui.Image(perks, icons[i], art.Get(icons[i]), Ui.Left, new Vector2(i * 36, 0), new Vector2(30, 30));
            icon.Object.SetActive(false);
        }

        var insta = Ui.Image(root, "InstaKill", art.Get("IconInstantKill"), Ui.Top, new Vector2(0, 14), new Vector2(56, 56)).Object;
        insta.SetActive(false);

        // The floating amounts appear beside the figure, to its left, never on it (see the money text template).
        var money = Ui.Label(root, "Money", "$500", Ui.TopRight, new Vector2(-92, 14), new Vector2(170, 46), 40f, Gold, TextAlign.Right);
        money.Backing = Plate;
        var ammo = Ui.Label(root, "AmmoText", "", Ui.TopRight, new Vector2(-Margin, 70), new Vector2(232, 34), 28f, Color.White, TextAlign.Right);
        ammo.Backing = Plate;
        // A dry weapon says so in the weapon's column, under its picture (see DryAmmoLook).
        var noAmmo = Ui.Label(root, "NoAmmo", "NO AMMO", Ui.TopRight, new Vector2(-Margin, 194), new Vector2(124, 30), 22f, DryAmmoLook.Dry, TextAlign.Right, pivot: Ui.TopRight);
        noAmmo.Backing = Plate;
        noAmmo.Object.SetActive(false);
        // A new round's banner, in the band along the top, under the instant-kill icon (see RoundBanner).
        var banner = Ui.Label(root, "RoundBanner", "", Ui.Top, new Vector2(0, 74), new Vector2(340, 44), 46f, RoundRed);
        banner.Object.SetActive(false);
        var gunHolder = Ui.Child(root, "Gun");
        gunHolder.Add<Panel>(p => { Ui.Place(p, Ui.TopRight, new Vector2(-Margin, 112), new Vector2(96, 44)); p.Background = Color.Clear; });
        var gun = gunHolder.AddChild(new SceneObject("GunSprite")).Add<SpriteRenderer>(r => { r.Sprite = art.Get("Weapon0"); });
        gun.Object.LocalScale = new Vector3(1.2f, 1.2f, 1);
        // A reload fills this bar beside the ammunition; a change of weapon with nothing to change to says so here.
        var reloadTrack = Ui.Child(root, "ReloadProgress");
        reloadTrack.Add<Panel>(p => { Ui.Place(p, Ui.TopRight, new Vector2(-122, 128), new Vector2(80, 10)); p.Background = new Color(0, 0, 0, 160); p.CornerRadius = 5; });
        var reloadFill = Ui.Child(reloadTrack, "Fill").Add<Panel>(p => { Ui.Place(p, Ui.Left, Vector2.Zero, new Vector2(80, 10)); p.Background = Gold; p.CornerRadius = 5; });
        reloadTrack.SetActive(false);
        var note = Ui.Label(root, "WeaponNote", "", Ui.TopRight, new Vector2(-Margin, 160), new Vector2(180, 24), 20f, new Color(230, 232, 236), TextAlign.Right);

        // The action button, small in the corner with its key, and its prompt beside it; the controller shows and hides them together.
        var action = Ui.Button(root, "ActionButton", "", () => { }, Ui.BottomRight, new Vector2(-Margin, -Margin), new Vector2(64, 64), art.Get("ActionButton"), shortcut: "action");
        action.Round = true;
        var prompt = Ui.Label(action.Object, "Prompt", "", Ui.Left, new Vector2(-14, 0), new Vector2(760, 40), 28f, Color.White, TextAlign.Right, pivot: Ui.Right);
        prompt.Backing = Plate;

        var panel = Ui.Child(root, "ButtonPanel");
        panel.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = Color.Clear; });
        var move = Ui.Child(panel, "MoveJoystick").Add<Joystick>(j => { j.Role = "move"; j.BaseSprite = art.Get("JoystickBase"); j.KnobSprite = art.Get("JoystickKnob"); j.TouchOnly = true; });
        Ui.Place(move, Ui.BottomLeft, new Vector2(110, -110), new Vector2(180, 180), Ui.Center);
        var aim = Ui.Child(panel, "AimJoystick").Add<Joystick>(j => { j.Role = "aim"; j.BaseSprite = art.Get("JoystickBase"); j.KnobSprite = art.Get("JoystickKnob"); j.TouchOnly = true; });
        Ui.Place(aim, Ui.BottomRight, new Vector2(-110, -190), new Vector2(180, 180), Ui.Center);
        var reload = Ui.Button(panel, "ReloadButton", "", () => { }, Ui.BottomRight, new Vector2(-54, -330), new Vector2(64, 64), art.Get("IconReload"), shortcut: "reload", pivot: Ui.Center);
        reload.Round = true;
        reload.TouchOnly = true;
        var reloadAnim = new AnimatorController("ReloadButton")
            .State(new AnimState("Idle", new AnimClip("Idle", 1f, true)))
            .State(new AnimState("Reloading", new AnimClip("Spin", 1f, true)))
            .Transition(new AnimTransition("Idle", "Reloading", false, new AnimCondition("Reloading", AnimCompare.IsTrue)))
            .Transition(new AnimTransition("Reloading", "Idle", false, new AnimCondition("Reloading", AnimCompare.IsFalse)));
        reload.Object.Add<Animator>(a => a.Controller = reloadAnim);
        reload.Object.Add<ReloadLook>(l => { l.Track = reloadTrack; l.Fill = reloadFill; });
        var swap = Ui.Button(panel, "SwitchButton", "", () => { }, Ui.BottomRight, new Vector2(-134, -330), new Vector2(64, 64), art.Get("IconWeaponChange"), shortcut: "switch", pivot: Ui.Center);
        swap.Round = true;
        swap.TouchOnly = true;
        var noteLook = note.Object.Add<HudNote>();

        return new Hud
        {
            Root = root, Round = round, Money = money, Ammo = ammo, Prompt = prompt, ActionButton = action,
            InstaKill = insta, ButtonPanel = panel, MoveStick = move, AimStick = aim, ReloadButton = reload,
            SwitchButton = swap, HealthBar = health, Perks = perks, GunSprite = gun, LowHealth = low, WeaponNote = noteLook,
            NoAmmo = noAmmo.Object, Banner = banner,
        };
    }

    /// <summary>The bar is the x scale of "Bar", whose child "BarSprite" carries the fill; it grows from its left end.</summary>
    private static HealthBar BuildHealthBar(SceneObject root, ArtBook art)
    {
        const float widthPx = 160f, heightPx = 16f, unit = 40f;
        var holder = Ui.Child(root, "HealthBar");
        holder.Add<Panel>(p => { Ui.Place(p, Ui.TopLeft, new Vector2(Margin + 44, 72), new Vector2(widthPx, heightPx)); p.Background = new Color(0, 0, 0, 150); p.CornerRadius = 8; });
        var fill = art.Get("HealthBarFill");
        var frame = art.Get("HealthBarFrame");
        float w = widthPx / unit, h = heightPx / unit;
        // Both bar sprites have their pivot at the left middle.
        var frameObj = holder.AddChild(new SceneObject("Frame") { LocalPosition = new Vector3(-w / 2 - 0.08f, 0, 0) });
        frameObj.LocalScale = new Vector3((w + 0.16f) / frame.WorldSize.X, (h + 0.16f) / frame.WorldSize.Y, 1);
        frameObj.Add<SpriteRenderer>(r => r.Sprite = frame);
        var bar = holder.AddChild(new SceneObject("Bar") { LocalPosition = new Vector3(-w / 2, 0, 0) });
        var barSprite = bar.AddChild(new SceneObject("BarSprite"));
        barSprite.LocalScale = new Vector3(w / fill.WorldSize.X, h / fill.WorldSize.Y, 1);
        barSprite.Add<SpriteRenderer>(r => r.Sprite = fill);
        var deco = holder.AddChild(new SceneObject("Decoration") { LocalPosition = new Vector3(-w / 2 - 0.45f, 0, 0) });
        var good = art.Get("PerkMedic");
        var hurt = art.Get("IconInstantKill");
        deco.LocalScale = new Vector3(0.6f / good.WorldSize.X, 0.6f / good.WorldSize.Y, 1);
        var decoRenderer = deco.Add<SpriteRenderer>(r => r.Sprite = good);
        return holder.Add<HealthBar>(hb => { hb.decoration = decoRenderer; hb.decoGood = good; hb.decoHurt = hurt; });
    }
}

/// <summary>The reload button dims while a reload runs, and the bar beside the ammunition fills over its time.</summary>
public sealed class ReloadLook : Behaviour
{
    public SceneObject? Track;
    public Panel? Fill;
    public Shooting? Weapons;
    private bool _was;
    private float _began, _length;

    protected override void OnFrame()
    {
        var b = Get<Button>();
        var a = Get<Animator>();
        bool reloading = a != null && a.GetBool("Reloading");
        if (b != null) b.Tint = reloading ? new Color(255, 190, 90, 170) : Color.White;
        if (reloading && !_was)
        {
            _began = Clock.Time;
            _length = Weapons is { } w && w.currentWeapon >= 0 && w.currentWeapon < w.reloadTime.Length ? w.reloadTime[w.currentWeapon] : 1f;
        }
        _was = reloading;
        if (Track != null && Track.ActiveSelf != reloading) Track.SetActive(reloading);
        if (reloading && Fill != null)
            Fill.Object.LocalScale = new Vector3(_length <= 0 ? 1 : Math.Clamp((Clock.Time - _began) / _length, 0.02f, 1f), 1, 1);
    }
}

/// <summary>A short line under the weapon that fades after a moment (nothing to change to).</summary>
public sealed class HudNote : Behaviour
{
    public const float Seconds = 1.2f;
    private float _until;

    public void Show(string text)
    {
        if (Get<Label>() is { } l) { l.Text = text; l.Color = l.Color with { A = 255 }; }
        _until = Clock.RealTime + Seconds;
    }

    protected override void OnFrame()
    {
        if (Get<Label>() is not { } l || l.Text.Length == 0) return;
        float left = _until - Clock.RealTime;
        if (left <= 0) l.Text = "";
        else l.Color = l.Color with { A = (byte)(255 * Math.Clamp(left / 0.3f, 0, 1)) };
    }
}
