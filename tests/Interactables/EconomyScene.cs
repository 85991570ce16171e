using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Players;
using PlayerCharacter = Holdout.Game.Player;

namespace Holdout.Tests.Interactables;

/// <summary>
/// The player's small map with what the economy needs on top: the shop and machine sounds, the action
/// button and prompt label, floating money amounts, and the interaction zone on a child of the player.
/// The player stands at the origin; the zone reaches <see cref="ZoneRadius"/> and the body 0.45, so
/// a thing placed with <see cref="Place"/> at x = 1.2 is touched by the zone and never by the body.
/// </summary>
public sealed class EconomyScene
{
    public const float ZoneRadius = 1f;
    public static readonly Vector2 Near = new(1.2f, 0f);
    public static readonly Vector2 Far = new(-40f, 0f);

    public static readonly string[] ShopSounds =
        { "Magic", "CloseBox", "Drink", "Heal", "Teleporter", "Hammer", "PickUp", "LaserKill" };

    public readonly PlayerScene Ps;
    public readonly CircleOverlap Zone;
    public readonly SceneObject ActionButton;
    public readonly Label Prompt;

    public Fixture F => Ps.F;
    public Runtime Rt => Ps.F.Rt;
    public PlayerCharacter P => Ps.P;
    public Shooting S => Ps.S;
    public Controller C => Ps.C;

    public EconomyScene(float health = 100f, int money = 500, Action<PlayerCharacter>? player = null, Action<Shooting>? weapons = null, int seed = 7)
    {
        Ps = new PlayerScene(health, p => { p.money = money; player?.Invoke(p); }, weapons, seed);

        // The manager was made with the player's sounds; the shop's join it the way its own wake makes them.
        var manager = Rt.FindFirst<AudioManager>()!;
        var extra = ShopSounds.Select(n => new Sound { name = n, clip = new AudioClip(n, new float[4410]), loop = n == "LaserKill" }).ToArray();
        foreach (var s in extra)
            s.source = manager.Object.Add<AudioSource>(src => { src.Clip = s.clip; src.Volume = s.volume; src.Loop = s.loop; });
        manager.sounds = manager.sounds.Concat(extra).ToArray();

        ActionButton = F.Add("ActionButton");
        ActionButton.SetActive(false);
        Prompt = F.Add("Prompt").Add<Label>();
        C.buyButton = ActionButton;
        C.MessegeText = Prompt;
        C.moneyFloatingText = new Template("MoneyText", o => o.Add<WorldText>());

        // The perk icons show only once a perk is bought.
        foreach (var icon in Ps.Perks.Children) icon.SetActive(false);

        var zone = Ps.PlayerObj.AddChild(new SceneObject("Zone"));
        zone.Add<CircleCollider>(c => { c.IsTrigger = true; c.Radius = ZoneRadius; });
        Zone = zone.Add<CircleOverlap>(z => z.control = C);
        F.Step();
    }

    /// <summary>A thing with a small solid box, where the zone can reach it (or not).</summary>
    public SceneObject Place(string name, Vector2 at, Action<SceneObject>? fill = null, string? tag = null) =>
        F.Add(name, new Vector3(at, 0f), o =>
        {
            if (tag != null) o.Tag = tag;
            o.Add<BoxCollider>(b => b.Size = new Vector2(0.5f, 0.5f));
            o.Add<SpriteRenderer>();
            fill?.Invoke(o);
        });

    /// <summary>Places a thing within the zone's reach and lets the physics report the contact.</summary>
    public SceneObject Touch(string name, Action<SceneObject> fill, string? tag = null)
    {
        var o = Place(name, Near, fill, tag);
        Settle();
        return o;
    }

    /// <summary>A few physics steps: contacts begin, last or end.</summary>
    public void Settle() => F.Run(0.1f);

    /// <summary>Moves the player (and its zone) somewhere, then lets the contacts catch up.</summary>
    public void WalkTo(Vector2 at)
    {
        Ps.PlayerObj.Position = new Vector3(at, 0f);
        Settle();
    }

    public bool ButtonShown => ActionButton.ActiveSelf;

    public int Played(string name) => Rt.Audio.PlayCount(name);

    public int Stopped(string name) => Rt.Audio.Record.Count(e => e.Action == AudioAction.Stop && e.Clip == name);

    public bool Playing(string name) =>
        Rt.FindFirst<AudioManager>()!.sounds.First(s => s.name == name).source!.IsPlaying;

    /// <summary>The amounts the money label floated, in order.</summary>
    public List<string> Floats() => Ps.Money.Object.Children.Select(c => c.Get<WorldText>()!.Text).ToList();

    public int Count(string line) => Rt.Log.Lines.Count(l => l.Text == line);

    public static Sprite Pic(string name) => new(name, 1, 1, new byte[4]);
}
