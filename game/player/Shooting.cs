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

    public void ChangeWeapon() { }
    public void CallReload() { }
    public void GetWeaponChangeInput() { }
}
