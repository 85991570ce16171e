/*
 * Runs the round cycle and writes the HUD. One self-restarting routine feeds zombies in through
 * the spawn points, counting them in ZombiesSpawned and ZombiesAlive, while dying zombies raise
 * Kills and lower ZombiesAlive from their own class. After each frame Kills is compared with
 * RoundZombies; reaching it starts the next round, whose size and health are set only after a
 * pause. The counters are public shared state, so a zombie that leaves without reporting its death
 * would stall the round.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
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

    /// <summary>No zombie comes in while more than this many are alive.</summary>
    public const int MostAlive = 24;
    private const float RoundPause = 10f, SpawnGap = 1f, GroanEvery = 4f;
    /// <summary>The first round whose zombies are tougher than the last's.</summary>
    private const int ToughFrom = 4;
    public Label? AmmoText;
    public SpriteRenderer? Gunspr;
    public Label? RoundText;
    public Label? Money;
    public Player? player;
    public Template? moneyFloatingText;
    public SceneObject? buyButton;
    public Label? MessegeText;
    /// <summary>
    /// True during the pause between rounds. Here it only mutes the groans; spawning is held back
    /// by ZombiesSpawned still standing at the old quota.
    /// </summary>
    private bool changingRound;
    public AudioManager? audioManager;
    public SceneObject? InstaKill;
    public Perks? Revive;

    internal bool ChangingRound => changingRound;

    protected override void OnStart()
    {
        audioManager = FindFirst<AudioManager>();
        RoundZombies = FirstRoundSize(Round);
        StartRoutine(SpawnTheZombies());
        if (Money != null && player != null) Money.Text = "$" + player.money.ToString(CultureInfo.InvariantCulture);
        buyButton?.SetActive(false);
        StartRoutine(PlayZombieSounds());
    }

    protected override void AfterFrame()
    {
        if (Kills >= RoundZombies) NextRound();
    }

    // The round arithmetic runs in single precision, each product rounded, then truncated.
    internal static int FirstRoundSize(int round) => (int)(float)((float)((float)round * 0.15f) * 24f);
    /// <summary>
    /// Round 2 gives 0.3 * 14 = 4.2, so 4 zombies; the opening round uses the factor 24 instead:
    /// 3.6, so 3.
    /// </summary>
    internal static int RoundSize(int round) => (int)(float)((float)((float)round * 0.15f) * 14f);
    internal static int NextHealth(int health) => (int)(float)((float)health * 1.1f);

    public void DisplayMessege(string messege)
    {
        buyButton?.SetActive(true);
        if (MessegeText != null) MessegeText.Text = messege;
    }

    public void UpdateAmmo(int chamber, int ammo, string wpnname)
    {
        if (AmmoText != null)
            AmmoText.Text = wpnname + "  " + chamber.ToString(CultureInfo.InvariantCulture) + " / " + ammo.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The amount feeds only the floating text; the total is read from the player, whose money must
    /// already be changed.
    /// </summary>
    public void UpdateMoney(int amount)
    {
        if (Money != null && player != null) Money.Text = "$" + player.money.ToString(CultureInfo.InvariantCulture);
        ShowMoneyText(amount);
    }

    private void ShowMoneyText(int amount)
    {
        if (moneyFloatingText == null || Money == null) return;
        var t = Runtime.Clone(moneyFloatingText, Money.Object.Position, Vector3.Zero, Money.Object);
        var text = t.Get<WorldText>() ?? t.GetInChildren<WorldText>();
        if (text != null) text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowInstaKill(bool state) => InstaKill?.SetActive(state);

    public void NextRound()
    {
        // Cleared at once, or AfterFrame would start another round on the next frame.
        Kills = 0;
        Round += 1;
        if (RoundText != null) RoundText.Text = "ROUND " + Round.ToString(CultureInfo.InvariantCulture);
        Revive?.RestoreService();
        StartRoutine(StartNextRound());
    }

    private IEnumerator StartNextRound()
    {
        changingRound = true;
        yield return Wait.Seconds(RoundPause);
        RoundZombies = RoundSize(Round);
        changingRound = false;
        // Reopens spawning, so the new quota must be in place first. No wait separates this from
        // the health step, so the round's first zombie already has the new health: 110 in round 4,
        // 121 in round 5.
        ZombiesSpawned = 0;
        if (Round >= ToughFrom) ZombieHealth = NextHealth(ZombieHealth);
    }

    private IEnumerator SpawnTheZombies()
    {
        // Waiting first keeps the restarting routine from spinning when no point can spawn.
        yield return Wait.Seconds(SpawnGap);
        var points = Object.GetAllInChildren<Spawner>(activeOnly: false).FindAll(s => s.Object.ActiveInHierarchy);
        foreach (var point in points)
        {
            if (ZombiesSpawned >= RoundZombies) break;
            // Spawn is checked here because SpawnZombie does nothing without it, yet the counters
            // below would still rise. With 24 alive one more may enter, making 25.
            if (point.Spawn && ZombiesAlive <= MostAlive && point.active && point.Object.IsAlive)
            {
                point.SpawnZombie(ZombieHealth);
                ZombiesSpawned += 1;
                ZombiesAlive += 1;
                yield return Wait.Seconds(SpawnGap);
            }
        }
        StartRoutine(SpawnTheZombies());
    }

    private static readonly string[] ZombieSounds = { "Zombie1", "Zombie2", "Zombie3" };

    private IEnumerator PlayZombieSounds()
    {
        int n = Random.Range(1, 4);
        if (!changingRound) audioManager?.Play(ZombieSounds[Math.Clamp(n, 1, 3) - 1]);
        yield return Wait.Seconds(GroanEvery);
        StartRoutine(PlayZombieSounds());
    }
}
