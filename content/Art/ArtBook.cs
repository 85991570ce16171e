using System.Collections.Concurrent;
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
/// Wall                         64x64       wall face with its darker top lip; seamless side by side
/// WallCap                      64x64       wall top without the lip, for cells with wall above them
/// WallShadow                   64x64       translucent; draw over the floor cell below a wall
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
    private readonly Dictionary<string, Sprite> _all;

    private ArtBook(Dictionary<string, Sprite> all) => _all = all;

    public IReadOnlyDictionary<string, Sprite> All => _all;

    public Sprite Get(string name) =>
        _all.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}' in the art book");

    public bool TryGet(string name, out Sprite sprite) => _all.TryGetValue(name, out sprite!);

    /// <summary>Paints every sprite. The sprites are painted side by side on all cores, each on its own
    /// canvas, so the pixels are the same every run. The menu picture, made from other sprites, is
    /// composed alongside them as soon as the ones it shows are ready.</summary>
    public static ArtBook Paint()
    {
        var jobs = Jobs();
        var results = new Sprite[jobs.Count];
        var slots = new ConcurrentDictionary<string, TaskCompletionSource<Sprite>>();
        bool done = false;
        TaskCompletionSource<Sprite> Slot(string name)
        {
            var slot = slots.GetOrAdd(name, _ => new TaskCompletionSource<Sprite>(TaskCreationOptions.RunContinuationsAsynchronously));
            if (Volatile.Read(ref done)) slot.TrySetException(new KeyNotFoundException($"no sprite named '{name}' in the art book"));
            return slot;
        }
        var menu = Task.Run(() => MenuArt.Compose(MenuArt.Floor(), name => Slot(name).Task.GetAwaiter().GetResult()));
        try
        {
            Parallel.For(0, jobs.Count, i =>
            {
                var s = jobs[i]();
                results[i] = s;
                Slot(s.Name).TrySetResult(s);
            });
        }
        finally
        {
            // Whatever the menu still waits for will never come: let it fail rather than hang.
            Volatile.Write(ref done, true);
            foreach (var slot in slots.Values) slot.TrySetException(new KeyNotFoundException("the art book was not finished"));
        }
        var all = new Dictionary<string, Sprite>(results.Length + 1);
        foreach (var s in results)
            if (!all.TryAdd(s.Name, s)) throw new InvalidOperationException($"two sprites named '{s.Name}'");
        var picture = menu.GetAwaiter().GetResult();
        all.Add(picture.Name, picture);
        return new ArtBook(all);
    }

    // The sprites the menu picture shows come early, so it can start on them soon.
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
        foreach (var n in InterfaceArt.Perks) { j.Add(() => InteractableArt.PerkMachine(n)); j.Add(() => InteractableArt.PerkMachine(n, working: false)); }
        j.Add(InteractableArt.UpgradeMachine);
        j.Add(() => InteractableArt.PowerSwitch(false));
        j.Add(() => InteractableArt.PowerSwitch(true));
        j.Add(() => InteractableArt.Teleporter(false));
        j.Add(() => InteractableArt.Teleporter(true));
        j.Add(() => InteractableArt.TrapButton(false));
        j.Add(() => InteractableArt.TrapButton(true));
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
