using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A perk machine: sells a lasting advantage or a heal. The revive machine returns to service each round.</summary>
public class Perks : Behaviour
{
    public string perkName = "";
    public int cost;
    public bool works = true;
    public Sprite? outOfService;
    public Sprite? onService;

    // Children of the player's perk icons.
    private const int ReviveIcon = 0, StrengthIcon = 1, XtraGunIcon = 2;

    /// <summary>
    /// Whether the player holds this machine's perk, as its prompt sees it: a heal is never held (its
    /// prompt always shows), and a name the game does not know always is (it never shows).
    /// </summary>
    public bool Owns(Player player) => perkName switch
    {
        "Strength" => player.jugger,
        "XtraGun" => player.weapons is { XtraGun: true },
        "AngelRevive" => player.quickRevive,
        "Medic" => false,
        _ => true,
    };

    /// <summary>Whether a press now would sell: the player lacks the perk, the machine may sell it, and he can pay.</summary>
    public bool WouldSell(Player player)
    {
        bool may = perkName switch
        {
            "Strength" => !player.jugger,
            "XtraGun" => player.weapons is { XtraGun: false },
            "AngelRevive" => !player.quickRevive && works,
            "Medic" => player.health < Player.FullHealth,
            _ => false,
        };
        return may && player.money >= cost;
    }

    /// <summary>Sells the perk if the player may have it and can pay; otherwise nothing, and nothing is charged.</summary>
    public void GetPerk(Player player)
    {
        // Every condition is tested before the money: a refused sale costs nothing.
        if (!WouldSell(player) || !player.SpendMoney(cost)) return;
        switch (perkName)
        {
            case "Strength":
                player.jugger = true;
                ShowIcon(player, StrengthIcon);
                player.audioManager?.Play("Drink");
                break;
            case "XtraGun":
                player.weapons!.XtraGun = true;
                ShowIcon(player, XtraGunIcon);
                player.audioManager?.Play("Drink");
                break;
            case "AngelRevive":
                player.quickRevive = true;
                ShowIcon(player, ReviveIcon);
                player.audioManager?.Play("Drink");
                this.ShowOwn(outOfService);
                works = false;
                break;
            case "Medic":
                player.GainHealth(Player.FullHealth - player.health);
                // One heal per machine.
                Destroy(Object);
                player.audioManager?.Play("Heal");
                break;
        }
    }

    /// <summary>Back in service, showing its working sprite.</summary>
    public void RestoreService()
    {
        works = true;
        this.ShowOwn(onService);
    }

    private static void ShowIcon(Player player, int icon)
    {
        var icons = player.perks;
        if (icons != null && icon < icons.ChildCount) icons.GetChild(icon).SetActive(true);
    }
}
