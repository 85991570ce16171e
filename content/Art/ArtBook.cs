using Holdout.Platform;

namespace Holdout.Content.Art;

/// <summary>
/// Every sprite of the game, painted once at start-up. World sprites are 64 px per unit (1 unit = 1 m);
/// interface sprites are 1 px per unit, sized in reference pixels at 1280x720. Pivots are the centre
/// unless said. Anything that turns faces +x.
/// <code>
/// name                         px          notes
/// -- map ------------------------------------------------------------------------------------------
/// Floor0..Floor3               64x64       concrete slabs; 0 plain, 1 crack, 2 stain, 3 cracks and chips
/// FloorWood0..3, FloorTiles0..3, FloorMetal0..3, FloorDirt0..3, FloorGrass0..3
///                              64x64       the other floor materials, 0 plain, 1..3 with a flaw (see Materials)
/// Wall                         64x64       wall face with its darker top lip; seamless side by side (the menu picture's)
/// WallCap                      64x64       wall top without the lip, for wall cells with wall south of them
/// WallSide                     64x64       wall top with the wall's darker south side below it, for a cell with floor south
/// WallShadowBelow, WallShadowRight, WallShadowCorner   64x64   translucent drop shadows on the floor south of,
///                                          east of, or in the corner of walls
/// Window0..Window3             64x64       window in a horizontal wall line: 3, 2, 1, 0 boards
/// WindowWide0..WindowWide3     128x64      the same for a 2-cell window; turn 90 degrees for vertical walls
/// Door                         64x64       closed heavy door, one cell; repeats side by side
/// DoorDebris                   64x64       rubble cover over a door cell
/// FallenShelf                  128x64      toppled shelf cover, 2 cells
/// Seal                         64x64       the vault's seal cover
/// -- characters (80x64, pivot (0.4, 0.5) = body centre; draw feet, then body, then hands) ---------
/// Player, PlayerRifle, PlayerHeavy        pistol in both hands; rifle across the chest; launcher on the shoulder
/// PlayerFeet0..3, PlayerFeetStand         walk cycle and standing
/// Zombie                                  body and head
/// ZombieFeet0..3, ZombieFeetStand         walk cycle and standing
/// ZombieHands0..3                         0 idle reach, 1 wind-up, 2 strike, 3 follow-through
/// ZombieDead                   128x80      corpse in its blood pool
/// Dust0..Dust3                 48x48       dust puff: burst, spread, drift, fade
/// -- interface (1 px per unit) ---------------------------------------------------------------------
/// JoystickBase 220x220, JoystickKnob 100x100, ActionButton 150x150 (plain face for a prompt or icon)
/// MenuButton, MenuButtonHover, MenuButtonPressed   360x84, label drawn over the middle
/// Panel                        96x96       dark plate; nine slices with a 24 px border
/// IconPause, IconPlay, IconSoundOn, IconSoundOff, IconReload, IconWeaponChange, IconInstantKill,
/// IconMoney, IconAmmo          64x64
/// PerkStrength, PerkXtraGun, PerkAngelRevive, PerkMedic   64x64 badges: fist on a square, three rounds on a
///                                          hexagon, wings and halo on an arch, cross on a disc
/// MenuBackground               1280x720    the menu picture; middle band kept clear for the title
/// LowHealthVignette            640x360     0.5 px per unit: stretch over the screen; red edges, clear middle
/// -- projectiles and effects (64 px per unit, flying toward +x) ----------------------------------
/// BulletPlain 28x12, BulletSpread 20x10, BulletPiercing 48x12, BulletUpgraded 32x14 (violet),
/// IceBolt 36x22, Egg 26x20, Missile 48x20, Grenade 22x22, Feather 24x12
/// MuzzleFlash                  40x32       pivot (0, 0.5): put it on the muzzle
/// Explosion0..Explosion5       128x128     flash, fireball, billow, smoke, thinning, wisps
/// BloodSplat0..BloodSplat2     64x64       floor splats
/// Scorch 128x128, Shell 16x8   a blast's soot; a spent case (see MarkArt)
/// SoftShadow, SoftShadowBox    64x64       translucent shadows, round and of a box; stretch to the caster's size
/// ReviveFire                   192x192     ring of fire, clear middle
/// Angel                        96x96       the revive's angel
/// HealthBarFrame 64x12, HealthBarFill 60x8   pivot (0, 0.5); fill at +2 px, scale its x by health
/// PowerMaxAmmo, PowerHammer, PowerInstantKill   64x64 glowing pick-ups: round, square, diamond badges
/// -- interactables -------------------------------------------------------------------------------
/// RandomBox, RandomBoxOpen     128x72
/// PerkStrengthMachine, PerkXtraGunMachine, PerkAngelReviveMachine, PerkMedicMachine   96x96, front toward +y of the screen (down)
/// PerkStrengthMachineOff, PerkXtraGunMachineOff, PerkAngelReviveMachineOff, PerkMedicMachineOff
///                              96x96       the same machines out of service: grey, unlit, taped across
/// UpgradeMachine 128x96, PowerSwitchOff/On 64x80, TeleporterOff/On 128x128
/// TrapButton, TrapButtonPushed 48x48       ready; pushed in and lit while the trap runs
/// LaserBeam                    64x16       one unit of beam; repeat or stretch along x
/// Crate, CrateBroken 64x64, Table 96x64, HalfWall 64x40 (repeats side by side)
/// UsableGlow                   128x128     soft gold halo under anything usable right now
/// WallWeaponOutline            128x48      chalk outline of a rifle on the wall
/// ChalkWeapon0..ChalkWeapon19  128x48      each weapon's own chalk outline
/// Weapon0..Weapon19            128x48      side views: pistol, revolver, carbine, assault rifle, battle rifle,
///                                          shotgun, uzi, smg, machine pistol, lmg, minigun, crossbow, sniper rifle,
///                                          railgun, freeze ray, egg launcher, rocket launcher, grenade launcher,
///                                          heavy mg, plasma caster
/// </code>
/// </summary>
public sealed class ArtBook
{
    // Every sprite by name, each painted once, by whoever wants it first: the painters, or a caller
    // that cannot wait for them.
    private readonly Dictionary<string, Lazy<Sprite>> _entries;
    private readonly string[] _order;
    private Dictionary<string, Sprite>? _all;
    private int _painted;

    private ArtBook()
    {
        var jobs = Jobs(Get);
        _entries = new Dictionary<string, Lazy<Sprite>>(jobs.Count);
        _order = new string[jobs.Count];
        for (int i = 0; i < jobs.Count; i++)
        {
            var (name, paint) = jobs[i];
            _order[i] = name;
            if (!_entries.TryAdd(name, new Lazy<Sprite>(() => Painted(name, paint), LazyThreadSafetyMode.ExecutionAndPublication)))
                throw new InvalidOperationException($"two sprites named '{name}'");
        }
    }

    private Sprite Painted(string name, Func<Sprite> paint)
    {
        var s = paint();
        if (s.Name != name) throw new InvalidOperationException($"the sprite listed as '{name}' was painted as '{s.Name}'");
        Interlocked.Increment(ref _painted);
        return s;
    }

    /// <summary>A book with nothing painted yet; each sprite is painted when first asked for, or by <see cref="PaintAll"/>.</summary>
    public static ArtBook Blank() => new();

    /// <summary>Paints every sprite, side by side on all cores. Each is painted on its own canvas, so
    /// the pixels are the same every run, whoever paints them and in whatever order.</summary>
    public static ArtBook Paint()
    {
        var book = Blank();
        book.PaintAll();
        return book;
    }

    /// <summary>Every sprite's name, in the order the painters take them.</summary>
    public IReadOnlyList<string> Names => _order;

    public bool IsComplete => Volatile.Read(ref _painted) == _order.Length;

    /// <summary>The sprites painted so far.</summary>
    public IEnumerable<Sprite> PaintedSoFar
    {
        get
        {
            foreach (var name in _order)
                if (_entries[name].IsValueCreated) yield return _entries[name].Value;
        }
    }

    /// <summary>Paints the given sprites side by side and returns once they are all painted.</summary>
    public void PaintFirst(IEnumerable<string> names)
    {
        var list = names.ToArray();
        foreach (var n in list) if (!_entries.ContainsKey(n)) throw Missing(n);
        Parallel.ForEach(list, Cores.Options, n => _ = _entries[n].Value);
    }

    /// <summary>Paints whatever is not painted yet, side by side; returns when the book is complete.</summary>
    public void PaintAll() => Parallel.ForEach(_order, Cores.Options, n => _ = _entries[n].Value);

    /// <summary>Every sprite; paints what is missing first.</summary>
    public IReadOnlyDictionary<string, Sprite> All
    {
        get
        {
            if (Volatile.Read(ref _all) is { } done) return done;
            PaintAll();
            var all = new Dictionary<string, Sprite>(_order.Length);
            foreach (var n in _order) all.Add(n, _entries[n].Value);
            Volatile.Write(ref _all, all);
            return all;
        }
    }

    public Sprite Get(string name) => _entries.TryGetValue(name, out var e) ? e.Value : throw Missing(name);

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_entries.TryGetValue(name, out var e)) { sprite = e.Value; return true; }
        sprite = null!;
        return false;
    }

    private static KeyNotFoundException Missing(string name) => new($"no sprite named '{name}' in the art book");

    /// <summary>What the main menu shows from its first frame: its picture (and the sprites it is made
    /// of), its buttons and plates, and the pictures of the how-to-play pages.</summary>
    public static readonly string[] MenuFirst =
    [
        "MenuBackground", "MenuButton", "MenuButtonHover", "MenuButtonPressed", "Panel", "ActionButton", "IconSoundOn", "IconSoundOff",
        // the menu picture's own
        "Zombie", "ZombieHands0", "ZombieHands2", "ZombieFeet0", "ZombieFeet2", "ZombieDead", "BloodSplat0", "BloodSplat2",
        "Wall", "WindowWide1", "Window3", "DoorDebris", "FallenShelf", "Crate", "CrateBroken", "Player", "PlayerFeet1",
        "MuzzleFlash", "BulletPlain",
        // the how-to-play pages
        "JoystickBase", "IconReload", "IconWeaponChange", "Window1", "Window0", "IconMoney", "Door", "ChalkWeapon2",
        "RandomBoxOpen", "PerkStrength", "PerkXtraGun", "PerkAngelRevive", "PerkMedic", "UpgradeMachine", "Weapon0",
        "PowerSwitchOn", "TeleporterOn", "TrapButton", "PowerMaxAmmo", "PowerHammer", "PowerInstantKill",
    ];

    // The menu picture first, as it takes longest and waits on others; then the sprites it is made of.
    private static List<(string Name, Func<Sprite> Paint)> Jobs(Func<string, Sprite> finished)
    {
        var j = new List<(string, Func<Sprite>)>();
        void Add(string name, Func<Sprite> paint) => j.Add((name, paint));
        foreach (var m in Materials.Names)
            for (int i = 0; i < Materials.Variants; i++) { int v = i; Add(Materials.TileName(m, v), () => Materials.PaintTile(m, v)); }
        Add("Wall", MapArt.Wall);
        Add("WallCap", MapArt.WallCap);
        Add("WallSide", MapArt.WallSide);
        Add("WallShadowBelow", () => MapArt.WallDropShadow(0));
        Add("WallShadowRight", () => MapArt.WallDropShadow(1));
        Add("WallShadowCorner", () => MapArt.WallDropShadow(2));
        for (int i = 0; i < 4; i++) { int s = i; Add($"Window{s}", () => MapArt.Window(s, 1)); Add($"WindowWide{s}", () => MapArt.Window(s, 2)); }
        Add("Door", MapArt.Door);
        Add("DoorDebris", MapArt.DoorDebris);
        Add("FallenShelf", MapArt.FallenShelf);
        Add("Seal", MapArt.Seal);
        string[] poses = ["Player", "PlayerRifle", "PlayerHeavy"];
        for (int i = 0; i < 3; i++) { int pose = i; Add(poses[i], () => CharacterArt.Player(pose)); }
        Add("Zombie", CharacterArt.Zombie);
        Add("ZombieDead", CharacterArt.ZombieDead);
        for (int i = -1; i < 4; i++)
        {
            int f = i;
            string frame = f < 0 ? "Stand" : f.ToString();
            Add($"ZombieFeet{frame}", () => CharacterArt.Feet(f, true));
            Add($"PlayerFeet{frame}", () => CharacterArt.Feet(f, false));
        }
        for (int i = 0; i < 4; i++) { int f = i; Add($"ZombieHands{f}", () => CharacterArt.ZombieHands(f)); Add($"Dust{f}", () => CharacterArt.Dust(f)); }
        Add("JoystickBase", InterfaceArt.JoystickBase);
        Add("JoystickKnob", InterfaceArt.JoystickKnob);
        Add("ActionButton", InterfaceArt.ActionButton);
        string[] buttons = ["MenuButton", "MenuButtonHover", "MenuButtonPressed"];
        for (int i = 0; i < 3; i++) { int st = i; Add(buttons[i], () => InterfaceArt.MenuButton(st)); }
        Add("Panel", InterfaceArt.Panel);
        foreach (var n in InterfaceArt.IconNames) Add(n, () => InterfaceArt.Icon(n));
        foreach (var n in InterfaceArt.Perks) Add($"Perk{n}", () => InterfaceArt.Perk(n));
        foreach (var n in InterfaceArt.PowerUps) Add($"Power{n}", () => InterfaceArt.PowerUp(n));
        Add("LowHealthVignette", EffectArt.LowHealthVignette);
        for (int i = 0; i < 6; i++) { int f = i; Add($"Explosion{f}", () => EffectArt.Explosion(f)); }
        Add("ReviveFire", EffectArt.ReviveFire);
        Add("Angel", EffectArt.Angel);
        Add("BulletPlain", EffectArt.BulletPlain);
        Add("BulletSpread", EffectArt.BulletSpread);
        Add("BulletPiercing", EffectArt.BulletPiercing);
        Add("BulletUpgraded", EffectArt.BulletUpgraded);
        Add("IceBolt", EffectArt.IceBolt);
        Add("Egg", EffectArt.Egg);
        Add("Missile", EffectArt.Missile);
        Add("Grenade", EffectArt.Grenade);
        Add("Feather", EffectArt.Feather);
        Add("MuzzleFlash", EffectArt.MuzzleFlash);
        for (int i = 0; i < 3; i++) { int v = i; Add($"BloodSplat{v}", () => EffectArt.BloodSplat(v)); }
        Add("Scorch", MarkArt.Scorch);
        Add("Shell", MarkArt.Shell);
        Add("SoftShadow", MarkArt.SoftShadow);
        Add("SoftShadowBox", MarkArt.SoftShadowBox);
        Add("HealthBarFrame", EffectArt.HealthBarFrame);
        Add("HealthBarFill", EffectArt.HealthBarFill);
        Add("RandomBox", () => InteractableArt.RandomBox(false));
        Add("RandomBoxOpen", () => InteractableArt.RandomBox(true));
        foreach (var n in InterfaceArt.Perks)
        {
            Add($"Perk{n}Machine", () => InteractableArt.PerkMachine(n));
            Add($"Perk{n}MachineOff", () => InteractableArt.PerkMachine(n, working: false));
        }
        Add("UpgradeMachine", InteractableArt.UpgradeMachine);
        Add("PowerSwitchOff", () => InteractableArt.PowerSwitch(false));
        Add("PowerSwitchOn", () => InteractableArt.PowerSwitch(true));
        Add("TeleporterOff", () => InteractableArt.Teleporter(false));
        Add("TeleporterOn", () => InteractableArt.Teleporter(true));
        Add("TrapButton", () => InteractableArt.TrapButton(false));
        Add("TrapButtonPushed", () => InteractableArt.TrapButton(true));
        Add("LaserBeam", InteractableArt.LaserBeam);
        Add("Crate", () => InteractableArt.Crate(false));
        Add("CrateBroken", () => InteractableArt.Crate(true));
        Add("Table", InteractableArt.Table);
        Add("HalfWall", InteractableArt.HalfWall);
        Add("UsableGlow", InteractableArt.UsableGlow);
        Add("WallWeaponOutline", () => InteractableArt.ChalkOutline(2, "WallWeaponOutline"));
        for (int i = 0; i < WeaponArt.Names.Length; i++)
        {
            int id = i;
            Add($"Weapon{id}", () => WeaponArt.Weapon(id));
            Add($"ChalkWeapon{id}", () => InteractableArt.ChalkOutline(id, $"ChalkWeapon{id}"));
        }
        // The menu picture is composed of the finished sprites: its floor is painted while they are.
        j.Insert(0, ("MenuBackground", () => MenuArt.Compose(MenuArt.Floor(), finished)));
        return j;
    }
}
