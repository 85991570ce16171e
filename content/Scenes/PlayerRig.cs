using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// The player character: body, feet and weapon pose on children (so animation never moves the
/// physics body), the fire point, and the starting pistol in slot 1.
/// </summary>
public static class PlayerRig
{
    public const float StartHealth = 100f;

    /// <summary>
    /// The player's push is 60 a frame per unit of stick; mass and drag make it a walk. These give about
    /// 4.5 units a second at 60 frames a second (the Hall crossed in about three and a half seconds),
    /// reached in a fifth of a second and lost as quickly: quick enough to step out of a zombie's reach,
    /// slow enough to aim while walking.
    /// </summary>
    public const float Mass = 1f, Drag = 12f;

    public static Player Build(Runtime rt, GameAssets assets, Templates templates, Vector2 at, Hud hud,
                               Controller controller, GameManager gameManager, SceneObject windows)
    {
        var art = assets.Art;
        var p = new SceneObject("Player", "Player") { LocalPosition = new Vector3(at, 0) };
        p.Add<Body>(b => { b.Mass = Mass; b.Drag = Drag; b.FreezeRotation = true; });
        p.Add<CircleCollider>(c => c.Radius = 0.45f);

        var feet = p.AddChild(new SceneObject("Feet"));
        var feetSprite = feet.Add<SpriteRenderer>(r => { r.Sprite = art.Get("PlayerFeetStand"); r.SortingOrder = MapScene.CharacterOrder - 1; });
        var walk = new AnimatorController("PlayerFeet")
            .State(new AnimState("Walk", new AnimClip("Walk", 0.5f, true, Enumerable.Range(0, 4).Select(i => art.Get($"PlayerFeet{i}")).ToArray())) { SpeedParameter = "Speed", Speed = 1f / 6f });
        var feetAnim = feet.Add<Animator>(a => { a.Controller = walk; a.Target = feetSprite; });

        var body = p.AddChild(new SceneObject("Body"));
        var bodySprite = body.Add<SpriteRenderer>(r => { r.Sprite = art.Get("Player"); r.SortingOrder = MapScene.CharacterOrder; });
        var poses = new AnimatorController("PlayerBody")
            .State(new AnimState("Hold", new AnimClip("Hold", 1f, true, new[] { art.Get("Player") })))
            .State(new AnimState("Shoot", new AnimClip("Shoot", 0.09f, false, new[] { art.Get("Player") },
                new AnimTrack(TrackProperty.PositionX, (0f, -0.07f), (0.09f, 0f)))))
            .Transition(new AnimTransition("*", "Shoot", false, new AnimCondition("Shoot", AnimCompare.Trigger)))
            .Transition(new AnimTransition("Shoot", "Hold", hasExitTime: true));
        var bodyAnim = body.Add<Animator>(a => { a.Controller = poses; a.Target = bodySprite; });

        // The player's own state machine: a flash when hurt, a hop over a half wall.
        var own = new AnimatorController("PlayerFx")
            .State(new AnimState("Idle", new AnimClip("Idle", 1f, true)))
            .State(new AnimState("Hurt", new AnimClip("Hurt", 0.3f, false, null,
                new AnimTrack(TrackProperty.Alpha, (0f, 1f), (0.05f, 0.35f), (0.15f, 1f), (0.2f, 0.35f), (0.3f, 1f)))))
            .State(new AnimState("Jump", new AnimClip("Jump", 0.4f, false, null,
                new AnimTrack(TrackProperty.ScaleX, (0f, 1f), (0.2f, 1.25f), (0.4f, 1f)),
                new AnimTrack(TrackProperty.ScaleY, (0f, 1f), (0.2f, 1.25f), (0.4f, 1f)))))
            .Transition(new AnimTransition("*", "Hurt", false, new AnimCondition("Hurt", AnimCompare.Trigger)))
            .Transition(new AnimTransition("*", "Jump", false, new AnimCondition("Jump", AnimCompare.Trigger)))
            .Transition(new AnimTransition("Hurt", "Idle", hasExitTime: true))
            .Transition(new AnimTransition("Jump", "Idle", hasExitTime: true));
        var fx = p.Add<Animator>(a => { a.Controller = own; a.Target = bodySprite; });
        // With flashes off, a hit shows without the blinking.
        var steady = new AnimOverrides("PlayerFxSteady").Replace("Hurt", new AnimClip("Hurt", 0.3f, false, null));
        p.Add<FlashesOff>(f => { f.Fx = fx; f.Steady = steady; });

        var firePoint = p.AddChild(new SceneObject("FirePoint") { LocalPosition = new Vector3(0.78f, -0.1f, 0) });
        var flash = firePoint.AddChild(new SceneObject("MuzzleFlash"));
        flash.Add<SpriteRenderer>(r => { r.Sprite = art.Get("MuzzleFlash"); r.SortingOrder = MapScene.CharacterOrder + 2; r.Enabled = false; });

        var pistol = Weapons.Get(0);
        var overrides = PoseOverrides(art);
        var shooting = p.Add<Shooting>(s =>
        {
            s.shootJoystick = hud.AimStick;
            s.firePoint = firePoint;
            s.control = controller;
            s.anim = bodyAnim;
            s.animRldBtn = hud.ReloadButton.Object.Get<Animator>();
            s.GunSpr = hud.GunSprite;
            s.currentWeapon = 1;
            s.weaponName = new[] { "", pistol.Name, "" };
            s.weaponID = new[] { -1, pistol.Id, -1 };
            s.ammo = new[] { 0, pistol.Reserve, 0 };
            s.maxAmmo = new[] { 0, pistol.Reserve, 0 };
            s.chamber = new[] { 0, pistol.Magazine, 0 };
            s.chamberCap = new[] { 0, pistol.Magazine, 0 };
            s.fireRate = new[] { 0f, pistol.Interval, 0f };
            s.reloadTime = new[] { 0f, pistol.Reload, 0f };
            s.bullet = new Template?[] { null, templates.Bullet(pistol), null };
            s.punched = new bool[3];
            s.weaponspr = new Sprite?[] { null, art.Get(pistol.Sprite), null };
            s.shootAnim = new[] { false, pistol.ShootAnim, false };
            s.overriders = new AnimOverrides?[] { null, overrides[(int)pistol.Hold], null };
        });
        var player = p.Add<Player>(pl =>
        {
            pl.healthBar = hud.HealthBar;
            pl.health = StartHealth;
            pl.anim = feetAnim;
            pl.gameManager = gameManager;
            pl.angel = templates.Angel;
            pl.firecircle = templates.FireCircle;
            pl.moveJoystick = hud.MoveStick;
            pl.shootJoystick = hud.AimStick;
            pl.perks = hud.Perks;
            pl.windows = windows;
        });
        p.Add<LowHealthGlow>(g => g.Overlay = hud.LowHealth);
        // The interaction zone: what the player stands by, its prompt over the action button, the action itself.
        var zone = p.AddChild(new SceneObject("InteractionZone"));
        zone.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = ZoneRadius; });
        var overlap = zone.Add<CircleOverlap>(z => z.control = controller);
        hud.ActionButton.OnClick = overlap.Action;
        hud.Prompt.Object.Add<PromptPrice>(l => { l.Zone = overlap; l.Prompt = hud.Prompt; });
        flash.Add<MuzzleFlash>(m => m.Weapons = shooting);
        rt.Add(p);

        rt.Add(new SceneObject("ViewLead") { LocalPosition = p.LocalPosition }).Add<ViewLead>(v => v.Player = p);

        hud.ReloadButton.OnClick = shooting.CallReload;
        hud.ReloadButton.Object.Get<ReloadLook>()!.Weapons = shooting;
        hud.SwitchButton.OnClick = () =>
        {
            int before = shooting.currentWeapon;
            shooting.GetWeaponChangeInput();
            if (shooting.currentWeapon == before) hud.WeaponNote.Show("No other weapon");
        };
        return player;
    }

    /// <summary>How far from the player's centre an interactable is within reach.</summary>
    public const float ZoneRadius = 1.1f;

    /// <summary>The player's pose for each hold, in the order of <see cref="WeaponHold"/>.</summary>
    public static AnimOverrides[] PoseOverrides(Art.ArtBook art)
    {
        string[] sprites = { "Player", "PlayerRifle", "PlayerHeavy" };
        return sprites.Select(name =>
        {
            var s = art.Get(name);
            return new AnimOverrides(name)
                .Replace("Hold", new AnimClip("Hold", 1f, true, new[] { s }))
                .Replace("Shoot", new AnimClip("Shoot", 0.09f, false, new[] { s }, new AnimTrack(TrackProperty.PositionX, (0f, -0.07f), (0.09f, 0f))));
        }).ToArray();
    }
}

/// <summary>Red edges on the screen that deepen as the player's health runs low.</summary>
public sealed class LowHealthGlow : Behaviour
{
    public Image? Overlay;

    protected override void OnFrame()
    {
        var p = Get<Player>();
        if (p == null || Overlay == null) return;
        float t = Math.Clamp((45f - p.health) / 45f, 0f, 1f);
        // With flashes off the edge holds steady instead of pulsing.
        float pulse = Comfort.Of(Runtime).Flashes ? 0.85f + 0.15f * MathF.Sin(Clock.RealTime * 6f) : 0.9f;
        Overlay.Tint = new Color(255, 255, 255, (byte)(t * pulse * 255));
    }
}

/// <summary>Swaps the player's hurt blink for a steady look while the player has flashes off.</summary>
public sealed class FlashesOff : Behaviour
{
    public Animator? Fx;
    public AnimOverrides? Steady;
    private bool _steady;

    protected override void OnFrame()
    {
        bool want = !Comfort.Of(Runtime).Flashes;
        if (want == _steady || Fx == null) return;
        _steady = want;
        Fx.SetOverrides(want ? Steady : null);
    }
}

/// <summary>
/// What the camera follows: the player, led a little the way they walk, so more of where they go is in
/// view. The lead comes from movement only, never from the aim: a player who stands and shoots at a still
/// cursor keeps the world still under it, so the shots land where the cursor points. It eases in and out
/// on game time (a paused game keeps its view), and the camera's own smoothing eases it further.
/// </summary>
public sealed class ViewLead : Behaviour
{
    /// <summary>How far ahead the view looks at full walking speed, in units.</summary>
    public const float Lead = 1.2f;
    /// <summary>The walking speed the lead is measured against.</summary>
    public const float FullSpeed = 4.5f;
    /// <summary>How fast the lead follows a change of pace (per second).</summary>
    public const float Ease = 3f;
    public SceneObject? Player;
    private Vector2 _lead;

    public Vector2 Current => _lead;

    protected override void OnFrame()
    {
        if (Player == null || !Player.IsAlive) return;
        var v = Player.Get<Body>()?.Velocity ?? Vector2.Zero;
        var want = v / FullSpeed * Lead;
        if (want.Length() > Lead) want = Vector2.Normalize(want) * Lead;
        _lead += (want - _lead) * (1f - MathF.Exp(-Ease * Clock.DeltaTime));
        Object.Position = new Vector3(Player.Position2D + _lead, Player.Position.Z);
    }
}
