using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using PlayerCharacter = Holdout.Game.Player;

namespace Holdout.Tests.Players;

/// <summary>
/// A small map around the player: the audio manager, the controller object with its game manager and
/// the money and ammunition labels, the two joysticks, the perk icons, and a player carrying a body,
/// its body animator, the weapon inventory and a fire point. Slot 1 holds a pistol; slots 0 and 2 are empty.
/// </summary>
public sealed class PlayerScene
{
    public static readonly string[] SoundNames =
    {
        "MenuMusic", "BackgroundMusic", "GameOverMusic", "Zombie1", "Zombie2", "Zombie3",
        "Hurt", "Die", "Hallelujah", "Jump", "CaChing", "SwitchGun", "Reload",
        "Hammer", "PickUp",
    };

    public readonly Fixture F;
    public readonly PlayerCharacter P;
    public readonly Shooting S;
    public readonly Controller C;
    public readonly GameManager Gm;
    public readonly Joystick Move, Aim;
    public readonly SceneObject PlayerObj, FirePoint, Perks, AdPanel, ButtonPanel, GameOver;
    public readonly Animator Legs, Arms;
    public readonly SpriteRenderer Gun;
    public readonly Label Money, Ammo;
    /// <summary>Every bullet cloned, with the game time it was made at.</summary>
    public readonly List<(SceneObject shot, float time)> Shots = new();

    public PlayerScene(float health = 100f, Action<PlayerCharacter>? player = null, Action<Shooting>? weapons = null, int seed = 7)
    {
        F = new Fixture(seed);
        var rt = F.Rt;
        rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a =>
            a.sounds = SoundNames.Select(n => new Sound { name = n, clip = new AudioClip(n, new float[4410]) }).ToArray());

        var hud = new SceneObject("Hud");
        ButtonPanel = hud.AddChild(new SceneObject("ButtonPanel"));
        Move = ButtonPanel.AddChild(new SceneObject("Move")).Add<Joystick>();
        Aim = ButtonPanel.AddChild(new SceneObject("Aim")).Add<Joystick>();
        AdPanel = hud.AddChild(new SceneObject("AdPanel"));
        AdPanel.SetActive(false);
        GameOver = hud.AddChild(new SceneObject("GameOver"));
        GameOver.SetActive(false);
        Money = hud.AddChild(new SceneObject("Money")).Add<Label>();
        Ammo = hud.AddChild(new SceneObject("Ammo")).Add<Label>();
        Perks = hud.AddChild(new SceneObject("Perks"));
        foreach (var icon in new[] { "AngelRevive", "Strength", "XtraGun" }) Perks.AddChild(new SceneObject(icon));
        rt.Add(hud);

        var controller = new SceneObject("Controller", "Controller");
        C = controller.Add<Controller>(c => { c.Money = Money; c.AmmoText = Ammo; });
        Gm = controller.Add<GameManager>(g => { g.adPanel = AdPanel; g.buttonPanel = ButtonPanel; g.gameOverMenu = GameOver; });
        rt.Add(controller);

        PlayerObj = new SceneObject("Player", "Player");
        PlayerObj.Add<Body>(b => { b.Mass = 1f; b.Drag = 10f; b.FreezeRotation = true; });
        PlayerObj.Add<CircleCollider>(c => c.Radius = 0.45f);
        PlayerObj.Add<Animator>();
        FirePoint = PlayerObj.AddChild(new SceneObject("FirePoint") { LocalPosition = new Vector3(0.6f, 0f, 0f) });
        var legsObj = PlayerObj.AddChild(new SceneObject("Legs"));
        Legs = legsObj.Add<Animator>();
        var armsObj = PlayerObj.AddChild(new SceneObject("Arms"));
        Arms = armsObj.Add<Animator>();
        Gun = armsObj.Add<SpriteRenderer>();
        var firecircle = new Template("FireCircle", o => o.Tag = "FireCircle");
        var angel = new Template("Angel", _ => { });
        var shot = new Template("Bullet", o => { o.Tag = "Bullet"; Shots.Add((o, rt.Clock.Time)); });

        P = PlayerObj.Add<PlayerCharacter>(p =>
        {
            p.health = health;
            p.anim = Legs;
            p.gameManager = Gm;
            p.moveJoystick = Move;
            p.shootJoystick = Aim;
            p.perks = Perks;
            p.firecircle = firecircle;
            p.angel = angel;
            player?.Invoke(p);
        });
        S = PlayerObj.Add<Shooting>(s =>
        {
            s.shootJoystick = Aim;
            s.firePoint = FirePoint;
            s.control = C;
            s.anim = Arms;
            s.animRldBtn = hud.AddChild(new SceneObject("ReloadButton")).Add<Animator>();
            s.GunSpr = Gun;
            s.currentWeapon = 1;
            for (int i = 0; i < 3; i++)
            {
                s.weaponName[i] = "";
                s.weaponID[i] = -1;
                s.bullet[i] = shot;
                s.weaponspr[i] = new Sprite("gun" + i, 1, 1, new byte[4]);
                s.overriders[i] = new AnimOverrides("set" + i);
            }
            SetSlot(s, 1, "Pistol", id: 1, ammo: 30, cap: 10, rate: 0.2f, reload: 1f);
            weapons?.Invoke(s);
        });
        C.player = P;
        rt.Add(PlayerObj);
        F.Step();
    }

    public static void SetSlot(Shooting s, int slot, string name, int id, int ammo, int cap, float rate, float reload, bool anim = false)
    {
        s.weaponName[slot] = name;
        s.weaponID[slot] = id;
        s.ammo[slot] = ammo;
        s.maxAmmo[slot] = ammo;
        s.chamberCap[slot] = cap;
        s.chamber[slot] = cap;
        s.fireRate[slot] = rate;
        s.reloadTime[slot] = reload;
        s.shootAnim[slot] = anim;
    }

    public int Played(string name) => F.Rt.Audio.PlayCount(name);

    /// <summary>Steps frames of a fixed real length until a span of real time has passed (game time may stand still).</summary>
    public void RunReal(float seconds) => F.Step((int)MathF.Ceiling(seconds / Fixture.Frame - 1e-4f));

    /// <summary>The clones under the player carrying a tag (the revive blast) or a name (the angel).</summary>
    public int Under(string tagOrName) =>
        PlayerObj.Children.Count(c => c.IsLive && (c.Tag == tagOrName || c.Name == tagOrName));

    /// <summary>The shots that are still in the scene.</summary>
    public int LiveShots => Shots.Count(s => s.shot.IsLive);
}
