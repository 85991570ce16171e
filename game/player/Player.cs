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
    public int range = 60;
    public Template? firecircle;
    public bool adAvailable = true;
    public bool adWorked;

    internal float RestoreAlarm => restoreAlarm;

    public void TakeDamage(float damage) { }
    public void QuickRevive() { }
    public void GainHealth(float healthGained) { }
    public void Jump() { }
    public void EarnMoney(int amount) { }
    public bool SpendMoney(int amount) => false;
}
