namespace Holdout.Content;

/// <summary>What a weapon fires.</summary>
public enum ProjectileKind { Plain, Heavy, Spread, Piercing, Ice, Egg, Missile, SmallMissile, Grenade }

/// <summary>How the player holds a weapon, and so which of his poses shows it.</summary>
public enum WeaponHold { OneHand, Hip, Shoulder }

/// <summary>One row of the weapon table.</summary>
public sealed record WeaponSpec(int Id, string Name, ProjectileKind Kind, int Magazine, int Reserve, float Interval,
                                float Reload, float Damage, WeaponHold Hold = WeaponHold.Hip, bool ShootAnim = true)
{
    /// <summary>The colour of an upgraded weapon's projectile; the plain weapons' rounds keep their own look.</summary>
    public Holdout.Platform.Color? ProjectileTint { get; init; }

    public string Sprite => $"Weapon{Id}";
}

/// <summary>
/// The weapons by identifier: 0 the starting pistol (never offered by the box), 1 to 19 the box's. The
/// upgraded table keeps the row order: about double damage through an upgraded projectile, a larger
/// magazine and reserve, a slightly shorter interval, and a name of its own.
/// </summary>
public static class Weapons
{
    public static readonly IReadOnlyList<WeaponSpec> All = new WeaponSpec[]
    {
        new(0, "Pistol", ProjectileKind.Plain, 8, 40, 0.30f, 1.2f, 34, Hold: WeaponHold.OneHand),
        new(1, "Revolver", ProjectileKind.Plain, 6, 36, 0.45f, 1.8f, 80, Hold: WeaponHold.OneHand),
        new(2, "Carbine", ProjectileKind.Plain, 15, 90, 0.20f, 1.6f, 45),
        new(3, "Assault Rifle", ProjectileKind.Plain, 30, 180, 0.10f, 2.0f, 40),
        new(4, "Battle Rifle", ProjectileKind.Plain, 20, 120, 0.16f, 2.2f, 60),
        new(5, "Shotgun", ProjectileKind.Heavy, 6, 36, 0.70f, 2.4f, 160),
        new(6, "Uzi", ProjectileKind.Spread, 32, 192, 0.06f, 1.6f, 24, Hold: WeaponHold.OneHand),
        new(7, "SMG", ProjectileKind.Spread, 25, 175, 0.08f, 1.8f, 30),
        new(8, "Machine Pistol", ProjectileKind.Spread, 20, 120, 0.07f, 1.4f, 26, Hold: WeaponHold.OneHand),
        new(9, "LMG", ProjectileKind.Plain, 100, 300, 0.09f, 4.0f, 42),
        new(10, "Minigun", ProjectileKind.Spread, 150, 450, 0.04f, 5.0f, 28),
        new(11, "Crossbow", ProjectileKind.Piercing, 1, 30, 0.10f, 1.0f, 220),
        new(12, "Sniper Rifle", ProjectileKind.Piercing, 5, 30, 1.00f, 2.8f, 320),
        new(13, "Railgun", ProjectileKind.Piercing, 3, 21, 1.40f, 3.2f, 600),
        new(14, "Freeze Ray", ProjectileKind.Ice, 20, 100, 0.15f, 2.2f, 30),
        new(15, "Egg Launcher", ProjectileKind.Egg, 12, 60, 0.35f, 2.0f, 90),
        new(16, "Rocket Launcher", ProjectileKind.Missile, 1, 12, 0.10f, 2.6f, 200, Hold: WeaponHold.Shoulder),
        new(17, "Grenade Launcher", ProjectileKind.Grenade, 6, 30, 0.60f, 3.0f, 150, Hold: WeaponHold.Shoulder),
        new(18, "Heavy MG", ProjectileKind.Plain, 60, 240, 0.08f, 4.5f, 55, Hold: WeaponHold.Shoulder),
        new(19, "Plasma Caster", ProjectileKind.SmallMissile, 10, 50, 0.40f, 2.4f, 120, Hold: WeaponHold.Shoulder),
    };

    private static readonly string[] UpgradedNames =
    {
        "Twin Fang", "Judgement", "Longshot Mk II", "Warmonger", "Iron Verdict", "Thunderclap", "Hornet Swarm",
        "Buzzsaw", "Wasp Nest", "Meat Grinder", "The Reaper's Lathe", "Heartseeker", "Widowmaker", "Skybreaker",
        "Glacier's Kiss", "Omelette du Fromage", "Doomsayer", "Mortar Party", "Bulldozer", "Star Forge",
    };

    // Each upgraded weapon's projectile colour, by identifier: no two alike, so a player knows his round.
    private static readonly Holdout.Platform.Color[] UpgradedTints =
    {
        new(255, 96, 200), new(255, 70, 70), new(120, 255, 140), new(255, 150, 40), new(200, 255, 60),
        new(255, 220, 60), new(90, 230, 255), new(255, 120, 120), new(190, 120, 255), new(255, 180, 120),
        new(255, 60, 140), new(140, 255, 220), new(160, 200, 255), new(90, 140, 255), new(200, 250, 255),
        new(255, 245, 170), new(255, 110, 40), new(170, 255, 90), new(230, 230, 230), new(255, 90, 255),
    };

    /// <summary>The upgraded weapon of each row.</summary>
    public static readonly IReadOnlyList<WeaponSpec> Upgraded = All.Select(w => w with
    {
        Name = UpgradedNames[w.Id],
        ProjectileTint = UpgradedTints[w.Id],
        Magazine = w.Magazine == 1 ? 2 : (int)MathF.Round(w.Magazine * 1.5f),
        Reserve = w.Reserve * 2,
        Interval = w.Interval * 0.85f,
        Damage = w.Damage * 2,
    }).ToArray();

    public static WeaponSpec Get(int id) => All[id];
}
