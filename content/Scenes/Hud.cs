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

    public static Hud Build(Runtime rt, ArtBook art)
    {
        var root = rt.Add(Ui.Canvas("Hud"));

        var low = Ui.Image(root, "LowHealth", art.Get("LowHealthVignette"), Ui.Center, Vector2.Zero, Vector2.Zero);
        low.Stretch = true; low.PreserveAspect = false; low.Tint = Color.Clear;

        var round = Ui.Label(root, "RoundText", "ROUND 1", Ui.TopLeft, new Vector2(34, 18), new Vector2(320, 64), 58f, RoundRed, TextAlign.Left);
        var money = Ui.Label(root, "Money", "$500", Ui.TopRight, new Vector2(-34, 18), new Vector2(170, 60), 50f, Gold, TextAlign.Right);   // narrow, so the floating amounts rise over the figure
        money.Backing = Plate;
        round.Backing = Plate;

        var health = BuildHealthBar(root, art);

        var perks = Ui.Child(root, "Perks");
        perks.Add<Panel>(p => { Ui.Place(p, Ui.TopLeft, new Vector2(34, 128), new Vector2(160, 44)); p.Background = Color.Clear; });
        string[] icons = { "PerkAngelRevive", "PerkStrength", "PerkXtraGun" };
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Ui.Image(perks, icons[i], art.Get(icons[i]), Ui.Left, new Vector2(i * 50, 0), new Vector2(44, 44));
            icon.Object.SetActive(false);
        }

        var insta = Ui.Image(root, "InstaKill", art.Get("IconInstantKill"), Ui.Top, new Vector2(0, 18), new Vector2(72, 72)).Object;
        insta.SetActive(false);

        var ammo = Ui.Label(root, "AmmoText", "", Ui.BottomRight, new Vector2(-40, -268), new Vector2(460, 42), 34f, Color.White, TextAlign.Right);
        ammo.Backing = Plate;
        var gunHolder = Ui.Child(root, "Gun");
        gunHolder.Add<Panel>(p => { Ui.Place(p, Ui.BottomRight, new Vector2(-90, -328), new Vector2(120, 60)); p.Background = Color.Clear; });
        var gun = gunHolder.AddChild(new SceneObject("GunSprite")).Add<SpriteRenderer>(r => { r.Sprite = art.Get("Weapon0"); });
        gun.Object.LocalScale = new Vector3(1.6f, 1.6f, 1);

        // The action button with its prompt above it; the controller shows and hides them together.
        var action = Ui.Button(root, "ActionButton", "", () => { }, Ui.Bottom, new Vector2(0, -70), new Vector2(104, 104), art.Get("ActionButton"), shortcut: "action", pivot: Ui.Center);
        action.Round = true;
        var prompt = Ui.Label(action.Object, "Prompt", "", Ui.Top, new Vector2(0, -14), new Vector2(760, 44), 32f, Color.White, pivot: Ui.Bottom);
        prompt.Backing = Plate;

        var panel = Ui.Child(root, "ButtonPanel");
        panel.Add<Panel>(p => { p.Stretch = true; p.Size = Vector2.Zero; p.Background = Color.Clear; });
        var move = Ui.Child(panel, "MoveJoystick").Add<Joystick>(j => { j.Role = "move"; j.BaseSprite = art.Get("JoystickBase"); j.KnobSprite = art.Get("JoystickKnob"); });
        Ui.Place(move, Ui.BottomLeft, new Vector2(150, -150), new Vector2(200, 200), Ui.Center);
        var aim = Ui.Child(panel, "AimJoystick").Add<Joystick>(j => { j.Role = "aim"; j.BaseSprite = art.Get("JoystickBase"); j.KnobSprite = art.Get("JoystickKnob"); });
        Ui.Place(aim, Ui.BottomRight, new Vector2(-150, -150), new Vector2(200, 200), Ui.Center);
        var reload = Ui.Button(panel, "ReloadButton", "", () => { }, Ui.BottomRight, new Vector2(-310, -80), new Vector2(80, 80), art.Get("IconReload"), shortcut: "reload", pivot: Ui.Center);
        reload.Round = true;
        var reloadAnim = new AnimatorController("ReloadButton")
            .State(new AnimState("Idle", new AnimClip("Idle", 1f, true)))
            .State(new AnimState("Reloading", new AnimClip("Spin", 1f, true)))
            .Transition(new AnimTransition("Idle", "Reloading", false, new AnimCondition("Reloading", AnimCompare.IsTrue)))
            .Transition(new AnimTransition("Reloading", "Idle", false, new AnimCondition("Reloading", AnimCompare.IsFalse)));
        reload.Object.Add<Animator>(a => a.Controller = reloadAnim);
        reload.Object.Add<ReloadLook>();
        var swap = Ui.Button(panel, "SwitchButton", "", () => { }, Ui.BottomRight, new Vector2(-290, -200), new Vector2(76, 76), art.Get("IconWeaponChange"), shortcut: "switch", pivot: Ui.Center);
        swap.Round = true;

        return new Hud
        {
            Root = root, Round = round, Money = money, Ammo = ammo, Prompt = prompt, ActionButton = action,
            InstaKill = insta, ButtonPanel = panel, MoveStick = move, AimStick = aim, ReloadButton = reload,
            SwitchButton = swap, HealthBar = health, Perks = perks, GunSprite = gun, LowHealth = low,
        };
    }

    /// <summary>The bar is the x scale of "Bar", whose child "BarSprite" carries the fill; it grows from its left end.</summary>
    private static HealthBar BuildHealthBar(SceneObject root, ArtBook art)
    {
        const float widthPx = 250f, heightPx = 22f, unit = 40f;
        var holder = Ui.Child(root, "HealthBar");
        holder.Add<Panel>(p => { Ui.Place(p, Ui.TopLeft, new Vector2(78, 92), new Vector2(widthPx, heightPx)); p.Background = new Color(0, 0, 0, 150); p.CornerRadius = 11; });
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
        var deco = holder.AddChild(new SceneObject("Decoration") { LocalPosition = new Vector3(-w / 2 - 0.65f, 0, 0) });
        var good = art.Get("PerkMedic");
        var hurt = art.Get("IconInstantKill");
        deco.LocalScale = new Vector3(0.9f / good.WorldSize.X, 0.9f / good.WorldSize.Y, 1);
        var decoRenderer = deco.Add<SpriteRenderer>(r => r.Sprite = good);
        return holder.Add<HealthBar>(hb => { hb.decoration = decoRenderer; hb.decoGood = good; hb.decoHurt = hurt; });
    }
}

/// <summary>The reload button dims while a reload runs.</summary>
public sealed class ReloadLook : Behaviour
{
    protected override void OnFrame()
    {
        var b = Get<Button>();
        var a = Get<Animator>();
        if (b != null && a != null) b.Tint = a.GetBool("Reloading") ? new Color(255, 190, 90, 170) : Color.White;
    }
}
