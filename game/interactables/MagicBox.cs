using System.Collections;
using Holdout.Platform;
using static Holdout.Game.Table;

namespace Holdout.Game;

/// <summary>
/// The random weapon box: paid for, it opens on a weapon the player does not carry and offers it free
/// for 7 seconds, then closes on its own. Its tables are indexed by weapon identifier.
/// </summary>
public class MagicBox : Behaviour
{
    public bool active;
    public Sprite? closed;
    public Sprite? opened;
    public SceneObject? childAnim;
    public Template? dustExplosion;
    private RoutineHandle? closeRoutine;
    public string[] weaponName = new string[20];
    public Sprite?[] spr = new Sprite?[20];
    public int[] maxAmmo = new int[20];
    public int[] chamberCap = new int[20];
    public float[] fireRate = new float[20];
    public float[] reloadTime = new float[20];
    public Template?[] bullet = new Template?[20];
    public AnimOverrides?[] overriders = new AnimOverrides?[5];
    public bool[] shootAnim = new bool[20];
    public int weaponID;
    public string weaponNameActive = "";

    private const float OpenFor = 7f;
    private const float DustLifetime = 0.3f;

    internal RoutineHandle? CloseRoutine => closeRoutine;

    protected override void OnStart() => childAnim?.SetActive(false);

    /// <summary>Opens on a random weapon; the zone has already taken the price.</summary>
    public void BuyRandom(Player player)
    {
        if (active) return;
        var slots = player.weapons?.weaponID;
        int n;
        // Three slots can rule out at most three of the nineteen, so this always ends.
        do n = Random.Range(1, 20);
        while (slots != null && (n == slots[1] || n == slots[2] || n == slots[0]));

        weaponID = n;
        active = true;
        weaponNameActive = Row(weaponName, n) ?? "";
        player.audioManager?.Play("Magic");
        this.ShowOwn(opened);
        if (childAnim != null)
        {
            var r = childAnim.Get<SpriteRenderer>();
            if (r != null) r.Sprite = Row(spr, n);
            childAnim.SetActive(true);
        }
        if (dustExplosion != null) Destroy(Runtime.Clone(dustExplosion, Object.Position, Object.Rotation), DustLifetime);
        closeRoutine = StartRoutine(DisableBox(player));
    }

    private IEnumerator DisableBox(Player player)
    {
        yield return Wait.Seconds(OpenFor);
        // Left unclaimed: the box shuts and the price is gone.
        if (!active) yield break;
        player.audioManager?.Play("CloseBox");
        active = false;
        this.ShowOwn(closed);
        childAnim?.SetActive(false);
        closeRoutine = null;
    }

    /// <summary>The offered weapon for nothing; the box closes even if the inventory refuses it.</summary>
    public void TakeWeapon(Player player)
    {
        if (!active) return;
        int n = weaponID;
        player.BuyWeapon(Row(weaponName, n) ?? "", 0, n, Row(maxAmmo, n), Row(chamberCap, n), Row(fireRate, n),
                         Row(reloadTime, n), Row(bullet, n), Row(spr, n), GetAnimController(n), Row(shootAnim, n));
        active = false;
        this.ShowOwn(closed);
        childAnim?.SetActive(false);
        // Taken in time: the close routine must not ring "CloseBox" later. Its handle stays.
        if (closeRoutine != null) StopRoutine(closeRoutine);
    }

    // The four heavy weapons hold them differently; every other weapon shares the first set.
    private AnimOverrides? GetAnimController(int number) => number switch
    {
        16 => Row(overriders, 1),
        17 => Row(overriders, 2),
        18 => Row(overriders, 3),
        19 => Row(overriders, 4),
        _ => Row(overriders, 0),
    };
}
