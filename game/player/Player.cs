using System.Collections;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The player character: movement, facing, health, money, death and revive.</summary>
public class Player : Behaviour
{
    public Body? rb;
    /// <summary>Set by the scene; the game never looks it up.</summary>
    public HealthBar? healthBar;
    public float health;
    public Animator? anim;
    public Animator? animPlayer;
    public bool canRepair = true;
    public float nextRepair;
    public int money = 500;
    public Shooting? weapons;
    public bool jugger;
    public bool quickRevive;
    public bool instaKill;
    public GameManager? gameManager;
    public bool restoringHealth = true;
    private float restoreAlarm;
    public Template? angel;
    public Joystick? moveJoystick;
    public Joystick? shootJoystick;
    public SceneObject? perks;
    public SceneObject? windows;
    public AudioManager? audioManager;
    public bool power;
    public int range = Enemy.DropOdds;
    public Template? firecircle;
    public bool adAvailable = true;
    public bool adWorked;

    // The push per unit of stick; mass and drag of the body set the top speed.
    private const float MoveForce = 60f;
    public const float FullHealth = 100f;
    private const float RegenDelay = 5f;
    public const int RepairPay = 5, HammerPay = 400;
    public const float InstaKillFor = 30f;
    /// <summary>How long the advertisement offer waits for the player, in real seconds.</summary>
    private const float OfferWait = 5f;
    private const float LaserStep = 5f;
    private const float RegenStep = 0.1f;

    protected override void OnStart()
    {
        audioManager = FindFirst<AudioManager>();
        rb = Get<Body>();
        animPlayer = Get<Animator>();
        weapons = Get<Shooting>();
        // No healing before the first hit: a player who starts hurt stays hurt.
        restoringHealth = true;
    }

    protected override void OnFrame()
    {
        Move();
        FaceJoystickDir();
        if (!canRepair && Clock.Time > nextRepair) canRepair = true;
        if (!restoringHealth && Clock.Time > restoreAlarm) StartRoutine(RestoreHealth());
    }

    private void Move()
    {
        float h = moveJoystick?.Horizontal ?? 0f, v = moveJoystick?.Vertical ?? 0f;
        if (rb == null) return;
        // A frozen frame pushes nothing: forces wait for the next physics step, and while the game
        // stands still (pause, the advertisement offer) they would pile up into one huge shove.
        if (Clock.FrameDeltaTime > 0f) rb.AddForce(new Vector2(MoveForce * h, MoveForce * v), ForceMode.Force);
        anim?.SetFloat("Speed", rb.Velocity.Length());
    }

    private void FaceJoystickDir()
    {
        float h = shootJoystick?.Horizontal ?? 0f, v = shootJoystick?.Vertical ?? 0f;
        // A released stick keeps the last aim; the move stick never turns the player.
        if (h == 0f && v == 0f) return;
        Object.Rotation = new Vector3(0f, 0f, MathF.Atan2(v, h) * 57.29578f);
    }

    public void TakeDamage(float damage)
    {
        animPlayer?.SetTrigger("Hurt");
        if (jugger) damage *= 0.5f;
        health -= damage;
        if (health <= 0f) health = 0f;
        healthBar?.SetSize(health);
        restoringHealth = false;
        restoreAlarm = Clock.Time + RegenDelay;
        audioManager?.Play("Hurt");
        if (health != 0f) return;

        if (quickRevive)
        {
            QuickRevive();
        }
        else if (adAvailable)
        {
            adAvailable = false;
            StartRoutine(AdResult());
            gameManager?.AdScreen();
        }
        else
        {
            CallLater(CallEndGame, 1f);
            audioManager?.Play("Die");
        }
    }

    public void QuickRevive()
    {
        // Once game over is showing, a late advertisement result must not bring the player back under it.
        if (gameManager != null && gameManager.GameHasEnded) return;
        quickRevive = false;
        GainHealth(FullHealth);
        if (firecircle != null)
        {
            var blast = Clone(firecircle, Object.Position, 0f, Object);
            Destroy(blast, 0.5f);
        }
        CallLater(Revive, 1f);
    }

    private void Revive()
    {
        audioManager?.Play("Hallelujah");
        jugger = false;
        if (angel != null)
        {
            var a = Clone(angel, Object.Position, 0f, Object);
            Destroy(a, 1f);
        }
        if (perks != null)
        {
            perks.GetChild(0).SetActive(false);
            perks.GetChild(1).SetActive(false);
        }
    }

    private IEnumerator AdResult()
    {
        // Real time: the offer freezes the game clock.
        yield return Wait.RealSeconds(OfferWait);
        // An advertisement still playing decides the offer itself; its result is awaited, not overtaken.
        var ads = AdService.Of(Runtime);
        while (ads.Showing) yield return Wait.NextFrame;
        if (!adWorked) gameManager?.EndGame();
    }

    private void CallEndGame() => gameManager?.EndGame();

    public void GainHealth(float healthGained)
    {
        health = Math.Min(health + healthGained, FullHealth);
        healthBar?.SetSize(health);
    }

    private IEnumerator RestoreHealth()
    {
        // Setting the flag first keeps the frame check from starting a second chain beside this one.
        restoringHealth = true;
        if (Clock.Time > restoreAlarm) GainHealth(1f);
        yield return Wait.Seconds(RegenStep);
        if (health < FullHealth) StartRoutine(RestoreHealth());
    }

    public void Jump()
    {
        animPlayer?.SetTrigger("Jump");
        audioManager?.Play("Jump");
    }

    /// <summary>One board back on, at most once a second; repairing pays.</summary>
    public void RepairWindow(Window window)
    {
        if (!(window.Health < Window.Full) || !canRepair) return;
        window.Repair(Window.Board);
        canRepair = false;
        nextRepair = Clock.Time + 1f;
        EarnMoney(RepairPay);
        audioManager?.Play("Hammer");
    }

    /// <summary>A power-up walked over, by its drop number (see <see cref="Drops.PowerUpOf"/>).</summary>
    public void GetDrop(int number)
    {
        audioManager?.Play("PickUp");
        var power = Drops.PowerUpOf(number);
        if (power == Drops.PowerUp.InstantKill)
        {
            StartRoutine(InstaKill());
            return;
        }
        if (power == Drops.PowerUp.MaxAmmo)
        {
            if (weapons == null) return;
            for (int i = 0; i < weapons.ammo.Length; i++)
            {
                weapons.ammo[i] = weapons.maxAmmo[i];
                weapons.chamber[i] = weapons.chamberCap[i];
            }
            int cw = weapons.currentWeapon;
            weapons.control?.UpdateAmmo(weapons.chamber[cw], weapons.ammo[cw], weapons.weaponName[cw]);
            return;
        }
        if (windows != null)
            foreach (var w in windows.GetAllInChildren<Window>(activeOnly: true)) w.Repair(Window.Full);
        EarnMoney(HammerPay);
    }

    // Each pickup runs its own copy: a later pickup never extends an earlier one's end.
    private IEnumerator InstaKill()
    {
        instaKill = true;
        weapons?.control?.ShowInstaKill(true);
        yield return Wait.Seconds(InstaKillFor);
        instaKill = false;
        weapons?.control?.ShowInstaKill(false);
    }

    /// <summary>
    /// A weapon from the wall or the box (price 0) into the inventory: the free slot 2 first, then the
    /// extra slot 0 with the perk, else over the weapon in hand. The weapon in hand is never bought again.
    /// </summary>
    public void BuyWeapon(string weaponName, int price, int weaponID, int maxAmmo, int chamberCap, float fireRate,
                          float reloadTime, Template? bullet, Sprite? spr, AnimOverrides? overrider, bool shootAnim)
    {
        if (money < price) return;
        var w = weapons;
        if (w == null) return;
        // Only the selected slot counts: a copy held in another slot does not stop the purchase.
        if (weaponID == w.weaponID[w.currentWeapon]) return;

        if (w.weaponID[2] == -1) w.currentWeapon = 2;
        else if (w.weaponID[0] == -1 && w.XtraGun) w.currentWeapon = 0;
        int slot = w.currentWeapon;

        money -= price;
        w.weaponID[slot] = weaponID;
        WriteStats(w, slot, weaponName, maxAmmo, chamberCap, fireRate, reloadTime, bullet, spr);
        w.shootAnim[slot] = shootAnim;
        w.punched[slot] = false;
        w.overriders[slot] = overrider;
        w.ChangeWeapon();
        w.control?.UpdateMoney(-price);
        // Not through SpendMoney: every purchase rings, the box's free take too.
        audioManager?.Play("CaChing");
    }

    /// <summary>The upgraded version over the weapon in hand; it keeps its identifier, animation set and trigger flag.</summary>
    public void UpgradeWeapon(string weaponName, int maxAmmo, int chamberCap, float fireRate, float reloadTime, Template? bullet, Sprite? spr)
    {
        var w = weapons;
        if (w == null) return;
        int slot = w.currentWeapon;
        WriteStats(w, slot, weaponName, maxAmmo, chamberCap, fireRate, reloadTime, bullet, spr);
        w.punched[slot] = true;
        w.ChangeWeapon();
        audioManager?.Play("CaChing");
        Log.Info("upgrade");
    }

    // What a purchase and an upgrade both write into a slot, in the same order: the magazine and reserve start full.
    private static void WriteStats(Shooting w, int slot, string weaponName, int maxAmmo, int chamberCap, float fireRate,
                                   float reloadTime, Template? bullet, Sprite? spr)
    {
        w.weaponName[slot] = weaponName;
        w.ammo[slot] = maxAmmo;
        w.maxAmmo[slot] = maxAmmo;
        w.chamber[slot] = chamberCap;
        w.chamberCap[slot] = chamberCap;
        w.fireRate[slot] = fireRate;
        w.reloadTime[slot] = reloadTime;
        w.bullet[slot] = bullet;
        w.weaponspr[slot] = spr;
    }

    public void EarnMoney(int amount)
    {
        money += amount;
        weapons?.control?.UpdateMoney(amount);
    }

    public bool SpendMoney(int amount)
    {
        if (money < amount) return false;
        money -= amount;
        weapons?.control?.UpdateMoney(-amount);
        // The weapon box plays its own sound for its price.
        if (amount != Prices.Box) audioManager?.Play("CaChing");
        return true;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // Only stepping into the laser hurts; standing in it does not.
        if (other.Object.Tag == "LaserTrap") TakeDamage(LaserStep);
    }
}
