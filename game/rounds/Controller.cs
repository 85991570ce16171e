using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The round state of the map, its routines, and the head-up display texts.</summary>
public class Controller : Behaviour
{
    public int Round = 1;
    public int RoundZombies;
    public int ZombiesSpawned;
    public int Kills;
    public int totalKills;
    public int ZombiesAlive;
    public int ZombieHealth = 100;
    public Label? AmmoText;
    public SpriteRenderer? Gunspr;
    public Label? RoundText;
    public Label? Money;
    public Player? player;
    public Template? moneyFloatingText;
    public SceneObject? buyButton;
    public Label? MessegeText;
    private bool changingRound;
    public AudioManager? audioManager;
    public SceneObject? InstaKill;
    public Perks? Revive;

    internal bool ChangingRound => changingRound;

    public void DisplayMessege(string messege) { }
    public void UpdateAmmo(int chamber, int ammo, string wpnname) { }
    public void UpdateMoney(int amount) { }
    public void ShowInstaKill(bool state) { }
    public void NextRound() { }
}
