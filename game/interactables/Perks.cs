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

    /// <summary>Sells the perk if the player may have it and can pay; otherwise nothing, and nothing is charged.</summary>
    public void GetPerk(Player player)
    {
        // Each condition is tested before the money: a refused sale costs nothing.
        switch (perkName)
        {
            case "Strength":
                if (player.jugger || !player.SpendMoney(cost)) return;
                player.jugger = true;
                ShowIcon(player, StrengthIcon);
                player.audioManager?.Play("Drink");
                break;
            case "XtraGun":
                var weapons = player.weapons;
                if (weapons == null || weapons.XtraGun || !player.SpendMoney(cost)) return;
                weapons.XtraGun = true;
                ShowIcon(player, XtraGunIcon);
                player.audioManager?.Play("Drink");
                break;
            case "AngelRevive":
                if (player.quickRevive || !works || !player.SpendMoney(cost)) return;
                player.quickRevive = true;
                ShowIcon(player, ReviveIcon);
                player.audioManager?.Play("Drink");
                ShowOwn(outOfService);
                works = false;
                break;
            case "Medic":
                if (!(player.health < 100f) || !player.SpendMoney(cost)) return;
                player.GainHealth(100f - player.health);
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
        ShowOwn(onService);
    }

    private static void ShowIcon(Player player, int icon)
    {
        var icons = player.perks;
        if (icons != null && icon < icons.ChildCount) icons.GetChild(icon).SetActive(true);
    }

    private void ShowOwn(Sprite? sprite)
    {
        var r = Get<SpriteRenderer>();
        if (r != null) r.Sprite = sprite;
    }
}
