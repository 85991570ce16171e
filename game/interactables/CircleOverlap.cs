using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The player's interaction zone: remembers the interactable it touches, names its kind in the touch
/// key, shows its prompt with the action button, and carries out the action when the button is pressed.
/// </summary>
public class CircleOverlap : Behaviour
{
    public Controller? control;
    public string touchingCircle = "";
    public Player? player;
    public Window? window;
    public WeaponShop? shop;
    public Button? button;
    public Door? door;
    public Teleporter? teleporter;
    public MagicBox? magic;
    public Perks? perk;
    public Power? power;
    public PackAPunch? punch;

    // Long enough for the opened door to be gone from the scene before the grid is scanned.
    private const float RescanDelay = 1f;

    protected override void OnStart() => player = Object.Parent?.Get<Player>();

    protected override void OnTriggerStay(Collider other)
    {
        var o = other.Object;
        // An object with several of these goes through every row: the last one names the key and keeps the prompt.
        if (o.Get<Power>() is { } pw)
        {
            power = pw;
            touchingCircle = "power";
            if (player is { power: false }) Show("Switch Power");
        }
        if (o.Get<Window>() is { } w)
        {
            window = w;
            touchingCircle = "window";
            if (w.Health < Window.Full) Show("Repair Window");
        }
        if (o.Get<WeaponShop>() is { } sh)
        {
            shop = sh;
            touchingCircle = "shop";
            Show(Prompt("Buy ", sh.weaponName, sh.price));
        }
        if (o.Get<Button>() is { } b)
        {
            button = b;
            touchingCircle = "button";
            if (!b.pushed) Show(Prompt("Activate trap", null, Prices.Trap));
        }
        if (o.Get<Door>() is { } d)
        {
            door = d;
            touchingCircle = "door";
            Show(Prompt("Open door", null, d.price));
        }
        if (o.Get<Teleporter>() is { } t)
        {
            teleporter = t;
            touchingCircle = "teleporter";
            Show(!t.needsPower || player is { power: true } ? "Teleport" : "Needs power");
        }
        if (o.Get<MagicBox>() is { } m)
        {
            magic = m;
            touchingCircle = "magic";
            Show(m.active ? Prompt("Take ", m.weaponNameActive, null) : Prompt("Activate RandomBox", null, Prices.Box));
        }
        if (o.Get<PackAPunch>() is { } pp)
        {
            punch = pp;
            touchingCircle = "punch";
            Show(Prompt("Upgrade Weapon", null, Prices.Upgrade));
        }
        if (o.Get<Perks>() is { } pk)
        {
            perk = pk;
            touchingCircle = "perk";
            if (player == null || !pk.Owns(player)) Show(pk.works ? Prompt("Use ", o.Name, pk.cost) : "Out of Service");
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        // Walking off a zombie or a bullet keeps whatever the zone was showing.
        if (!IsInteractable(other.Object)) return;
        HideButton();
        touchingCircle = "";
    }

    /// <summary>The action button: the purchase or use that the touch key names.</summary>
    public void Action()
    {
        if (player == null) return;
        switch (touchingCircle)
        {
            case "door":
                // An opened door lingers until the frame ends: a second press must not pay for it again.
                if (!Live(door) || !player.SpendMoney(door!.price)) return;
                door.PreDestroy();
                Destroy(door.Object);
                HideButton();
                CallLater(RescanMap, RescanDelay);
                break;
            case "button":
                if (!Live(button) || button!.pushed) return;
                if (!player.SpendMoney(Prices.Trap)) return;
                HideButton();
                button.StartRoutine(button.PushRoutine());
                break;
            case "punch":
            {
                var weapons = player.weapons;
                if (!Live(punch) || weapons == null || weapons.punched[weapons.currentWeapon]) return;
                if (player.SpendMoney(Prices.Upgrade)) punch!.UpgradeWeapon(player);
                break;
            }
            case "window":
                if (!Live(window)) return;
                player.RepairWindow(window!);
                if (window!.Health >= Window.Full) HideButton();
                break;
            case "shop":
                if (!Live(shop)) return;
                var s = shop!;
                player.BuyWeapon(s.weaponName, s.price, s.weaponID, s.maxAmmo, s.chamberCap, s.fireRate, s.reloadTime,
                                 s.bullet, s.spr, s.overrider, s.shootAnim);
                break;
            case "perk":
                if (!Live(perk)) return;
                if (Sells(perk!)) HideButton();
                break;
            case "teleporter":
                if (!Live(teleporter)) return;
                Teleport(teleporter!);
                break;
            case "magic":
                if (!Live(magic)) return;
                if (magic!.active) magic.TakeWeapon(player);
                else if (player.SpendMoney(Prices.Box)) magic.BuyRandom(player);
                break;
            case "power":
                if (!Live(power)) return;
                power!.PowerOn(player);
                HideButton();
                break;
        }
    }

    /// <summary>Whether the press sold the perk: the money went, or the machine's perk changed hands.</summary>
    private bool Sells(Perks machine)
    {
        var p = player!;
        int moneyBefore = p.money;
        bool ownedBefore = machine.Owns(p);
        machine.GetPerk(p);
        // A free perk takes no money, so the perk itself tells too; a heal leaves no machine behind.
        return p.money < moneyBefore || (!ownedBefore && machine.Owns(p)) || !machine.Object.IsLive;
    }

    private void Teleport(Teleporter t)
    {
        var p = player!;
        if (t.needsPower && !p.power) return;
        if (Object.Parent != null) Object.Parent.Position = t.GetPosition();
        p.EarnMoney(t.money);
        t.money = 0;
        HideButton();
        touchingCircle = "";
        t.DestroyCover();
        p.audioManager?.Play("Teleporter");
        if (!t.needsPower) return;
        // A map that starts with the power on gives no switch to turn back off; the power goes all the same.
        if (power != null) power.PowerOff(p);
        else p.power = false;
    }

    private void RescanMap()
    {
        Log.Info("scanning");
        PathService.Of(Runtime).Rescan();
    }

    private static bool IsInteractable(SceneObject o) =>
        o.Get<Power>() != null || o.Get<Window>() != null || o.Get<WeaponShop>() != null || o.Get<Button>() != null
        || o.Get<Door>() != null || o.Get<Teleporter>() != null || o.Get<MagicBox>() != null
        || o.Get<PackAPunch>() != null || o.Get<Perks>() != null;

    // The key may still name an interactable that has gone (an opened door, a sold heal): it is not there to use.
    private static bool Live(Behaviour? b) => b != null && b.Object.IsLive;

    private void Show(string prompt) => control?.DisplayMessege(prompt);

    private void HideButton() => control?.buyButton?.SetActive(false);

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The prompt is asked for at every physics step the player stands in the zone: it is put
    // together again only when its words or its price change.
    private string? _promptHead, _promptName, _prompt;
    private int? _promptPrice;

    /// <summary>head + name, then " $" and the price when there is one.</summary>
    private string Prompt(string head, string? name, int? price)
    {
        if (_prompt != null && ReferenceEquals(head, _promptHead) && string.Equals(name, _promptName, StringComparison.Ordinal) && price == _promptPrice)
            return _prompt;
        _promptHead = head;
        _promptName = name;
        _promptPrice = price;
        return _prompt = head + name + (price is { } p ? " $" + Digits(p) : "");
    }
}
