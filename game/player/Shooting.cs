using System.Collections;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The three weapon slots as parallel arrays: firing, reloading, changing weapon.</summary>
public class Shooting : Behaviour
{
    public Joystick? shootJoystick;
    public SceneObject? firePoint;
    public Template? granade;
    public Controller? control;
    public Animator? anim;
    public Animator? animRldBtn;
    public SpriteRenderer? GunSpr;
    public bool XtraGun;
    public AudioManager? audioManager;
    public float nextFire;
    public bool reloading;
    public int currentWeapon;
    public string[] weaponName = new string[3];
    public int[] weaponID = new int[3];
    public int[] ammo = new int[3];
    public int[] maxAmmo = new int[3];
    public int[] chamber = new int[3];
    public int[] chamberCap = new int[3];
    public float[] fireRate = new float[3];
    public float[] reloadTime = new float[3];
    public Template?[] bullet = new Template?[3];
    public bool[] punched = new bool[3];
    public Sprite?[] weaponspr = new Sprite?[3];
    public bool[] shootAnim = new bool[3];
    public AnimOverrides?[] overriders = new AnimOverrides?[3];

    // Every shot is gone after this long, whatever it hit.
    private const float BulletLifetime = 5f;
    // The single-round weapon that loads without the reload sound.
    private const int SilentReloadID = 11;

    protected override void OnStart()
    {
        audioManager = FindFirst<AudioManager>();
        for (int i = 0; i < chamber.Length; i++) chamber[i] = chamberCap[i];
        ChangeWeapon();
    }

    protected override void OnFrame() => Shoot();

    private void Shoot()
    {
        float h = shootJoystick?.Horizontal ?? 0f, v = shootJoystick?.Vertical ?? 0f;
        // The weapon fires only while the player aims.
        if (h == 0f && v == 0f) return;
        int cw = currentWeapon;
        if (!(Clock.Time > nextFire) || reloading || chamber[cw] < 1) return;

        if (shootAnim[cw]) anim?.SetTrigger("Shoot");
        nextFire = Clock.Time + fireRate[cw];
        chamber[cw] -= 1;
        var shot = bullet[cw];
        if (shot != null && firePoint != null)
        {
            // At the top of the scene, so the shot does not ride along with the player.
            var b = Runtime.Clone(shot, firePoint.Position, firePoint.Rotation);
            Destroy(b, BulletLifetime);
        }
        ShowAmmo();
        if (!reloading && ammo[cw] != 0 && chamber[cw] == 0) StartRoutine(Reload());
    }

    private IEnumerator Reload()
    {
        int cw = currentWeapon;
        if (reloading || chamber[cw] == chamberCap[cw] || ammo[cw] == 0) yield break;
        reloading = true;
        animRldBtn?.SetBool("Reloading", true);
        int slot = cw;

        yield return Wait.Seconds(reloadTime[cw]);

        cw = currentWeapon;
        // A change of weapon during the wait loses the reload: neither weapon is loaded.
        if (cw == slot)
        {
            int missing = chamberCap[cw] - chamber[cw];
            if (ammo[cw] < missing)
            {
                chamber[cw] += ammo[cw];
                ammo[cw] = 0;
            }
            else
            {
                chamber[cw] = chamberCap[cw];
                ammo[cw] -= missing;
            }
            if (chamberCap[cw] != 1 && weaponID[cw] != SilentReloadID) audioManager?.Play("Reload");
        }
        reloading = false;
        animRldBtn?.SetBool("Reloading", false);
        ShowAmmo();
    }

    private void ShowAmmo()
    {
        int cw = currentWeapon;
        control?.UpdateAmmo(chamber[cw], ammo[cw], weaponName[cw]);
    }

    private bool Selectable(int slot) => slot switch
    {
        0 => XtraGun && weaponID[0] != -1,
        1 => true,
        _ => weaponID[slot] != -1,
    };

    public void ChangeWeapon()
    {
        int cw = currentWeapon;
        anim?.SetOverrides(overriders[cw]);
        if (GunSpr != null) GunSpr.Sprite = weaponspr[cw];
        ShowAmmo();
        // Also on start and when the change button finds no other weapon.
        audioManager?.Play("SwitchGun");
    }

    public void CallReload() => StartRoutine(Reload());

    public void GetWeaponChangeInput()
    {
        // 1 → 2 → 0 → 1, over the slots that hold a weapon; slot 1 always does.
        do currentWeapon = (currentWeapon + 1) % weaponID.Length;
        while (!Selectable(currentWeapon));
        int cw = currentWeapon;
        if (chamber[cw] == 0 && ammo[cw] != 0) StartRoutine(Reload());
        ChangeWeapon();
    }
}
