using Holdout.Platform;
using static Holdout.Game.Table;

namespace Holdout.Game;

/// <summary>
/// The upgrade machine: the weapon in hand becomes its upgraded version, once per weapon. Its tables
/// are indexed by the identifier of the weapon to upgrade and hold the upgraded values.
/// </summary>
public class PackAPunch : Behaviour
{
    public string[] weaponName = new string[20];
    public Sprite?[] spr = new Sprite?[20];
    public int[] maxAmmo = new int[20];
    public int[] chamberCap = new int[20];
    public float[] fireRate = new float[20];
    public float[] reloadTime = new float[20];
    public Template?[] bullet = new Template?[20];

    /// <summary>The zone has taken the price and checked the weapon in hand is not yet upgraded.</summary>
    public void UpgradeWeapon(Player player)
    {
        var weapons = player.Get<Shooting>();
        if (weapons == null) return;
        int cw = weapons.currentWeapon;
        if (weapons.punched[cw]) return;
        int id = weapons.weaponID[cw];
        player.UpgradeWeapon(Row(weaponName, id) ?? "", Row(maxAmmo, id), Row(chamberCap, id), Row(fireRate, id),
                             Row(reloadTime, id), Row(bullet, id), Row(spr, id));
    }
}
