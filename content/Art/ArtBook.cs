using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>
/// Every sprite of the game, painted once at start-up. Names below.
/// </summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, Sprite> _all;

    private ArtBook(Dictionary<string, Sprite> all) => _all = all;

    public IReadOnlyDictionary<string, Sprite> All => _all;

    public Sprite Get(string name) =>
        _all.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}' in the art book");

    public bool TryGet(string name, out Sprite sprite) => _all.TryGetValue(name, out sprite!);

    /// <summary>Paints every sprite. The sprites are painted side by side on all cores; each is painted on
    /// its own canvas, so the pixels are the same every run.</summary>
    public static ArtBook Paint()
    {
        var jobs = Jobs();
        var results = new Sprite[jobs.Count];
        var menuFloor = Task.Run(MenuArt.Floor);
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        var all = new Dictionary<string, Sprite>(results.Length + 1);
        foreach (var s in results)
            if (!all.TryAdd(s.Name, s)) throw new InvalidOperationException($"two sprites named '{s.Name}'");
        // Pictures composed from finished sprites come last.
        var book = new ArtBook(all);
        var menu = MenuArt.Compose(menuFloor.Result, book.Get);
        all.Add(menu.Name, menu);
        return book;
    }

    // Costliest first, so the big pictures start at once and the small ones fill the gaps.
    private static List<Func<Sprite>> Jobs()
    {
        var j = new List<Func<Sprite>>();
        for (int i = 0; i < 4; i++) { int v = i; j.Add(() => MapArt.Floor(v)); }
        j.Add(MapArt.Wall);
        j.Add(MapArt.WallCap);
        j.Add(MapArt.WallShadow);
        for (int i = 0; i < 4; i++) { int s = i; j.Add(() => MapArt.Window(s, 1)); j.Add(() => MapArt.Window(s, 2)); }
        j.Add(MapArt.Door);
        j.Add(MapArt.DoorDebris);
        j.Add(MapArt.FallenShelf);
        j.Add(MapArt.Seal);
        for (int i = 0; i < 3; i++) { int pose = i; j.Add(() => CharacterArt.Player(pose)); }
        j.Add(CharacterArt.Zombie);
        j.Add(CharacterArt.ZombieDead);
        for (int i = -1; i < 4; i++) { int f = i; j.Add(() => CharacterArt.Feet(f, true)); j.Add(() => CharacterArt.Feet(f, false)); }
        for (int i = 0; i < 4; i++) { int f = i; j.Add(() => CharacterArt.ZombieHands(f)); j.Add(() => CharacterArt.Dust(f)); }
        j.Add(InterfaceArt.JoystickBase);
        j.Add(InterfaceArt.JoystickKnob);
        j.Add(InterfaceArt.ActionButton);
        for (int i = 0; i < 3; i++) { int st = i; j.Add(() => InterfaceArt.MenuButton(st)); }
        j.Add(InterfaceArt.Panel);
        foreach (var n in InterfaceArt.IconNames) j.Add(() => InterfaceArt.Icon(n));
        foreach (var n in InterfaceArt.Perks) j.Add(() => InterfaceArt.Perk(n));
        foreach (var n in InterfaceArt.PowerUps) j.Add(() => InterfaceArt.PowerUp(n));
        j.Add(EffectArt.LowHealthVignette);
        for (int i = 0; i < 6; i++) { int f = i; j.Add(() => EffectArt.Explosion(f)); }
        j.Add(EffectArt.ReviveFire);
        j.Add(EffectArt.Angel);
        j.Add(EffectArt.BulletPlain);
        j.Add(EffectArt.BulletSpread);
        j.Add(EffectArt.BulletPiercing);
        j.Add(EffectArt.BulletUpgraded);
        j.Add(EffectArt.IceBolt);
        j.Add(EffectArt.Egg);
        j.Add(EffectArt.Missile);
        j.Add(EffectArt.Grenade);
        j.Add(EffectArt.Feather);
        j.Add(EffectArt.MuzzleFlash);
        for (int i = 0; i < 3; i++) { int v = i; j.Add(() => EffectArt.BloodSplat(v)); }
        j.Add(EffectArt.HealthBarFrame);
        j.Add(EffectArt.HealthBarFill);
        j.Add(() => InteractableArt.RandomBox(false));
        j.Add(() => InteractableArt.RandomBox(true));
        foreach (var n in InterfaceArt.Perks) j.Add(() => InteractableArt.PerkMachine(n));
        j.Add(InteractableArt.UpgradeMachine);
        j.Add(() => InteractableArt.PowerSwitch(false));
        j.Add(() => InteractableArt.PowerSwitch(true));
        j.Add(() => InteractableArt.Teleporter(false));
        j.Add(() => InteractableArt.Teleporter(true));
        j.Add(InteractableArt.TrapButton);
        j.Add(InteractableArt.LaserBeam);
        j.Add(() => InteractableArt.Crate(false));
        j.Add(() => InteractableArt.Crate(true));
        j.Add(InteractableArt.Table);
        j.Add(InteractableArt.HalfWall);
        j.Add(InteractableArt.UsableGlow);
        j.Add(() => InteractableArt.ChalkOutline(2, "WallWeaponOutline"));
        for (int i = 0; i < WeaponArt.Names.Length; i++)
        {
            int id = i;
            j.Add(() => WeaponArt.Weapon(id));
            j.Add(() => InteractableArt.ChalkOutline(id, $"ChalkWeapon{id}"));
        }
        return j;
    }
}
