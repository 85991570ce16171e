using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A weapon on the wall at a fixed price. The zone reads its values and hands them to the player.</summary>
public class WeaponShop : Behaviour
{
    public Sprite? spr;
    public string weaponName = "";
    public int weaponID;
    public int price;
    public int maxAmmo;
    public int chamberCap;
    public float fireRate;
    public float reloadTime;
    public Template? bullet;
    public AnimOverrides? overrider;
    public bool shootAnim;

    protected override void OnStart()
    {
        // The picture on the wall is the weapon's own.
        if (Object.ChildCount == 0) return;
        var r = Object.GetChild(0).Get<SpriteRenderer>();
        if (r != null) r.Sprite = spr;
    }
}
