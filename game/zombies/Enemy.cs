using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A zombie: follows its path to the player, attacks on one shared cooldown, takes hits, dies.</summary>
public class Enemy : Behaviour
{
    public Player? player;
    public SceneObject? target;
    public Body? rb;
    public Animator? feetAnim;
    public Animator? handsAnim;
    public Template? dead;
    public Template? damageText;
    public Controller? control;
    public Template? drop;
    public float speed;
    public ForceMode fMode = ForceMode.Force;
    public float health;
    public bool canHit = true;
    private float nextHit;
    public float updateRate = 1f;
    public float nextWayPointDistance = 3f;
    public bool pathIsEnded = true;
    private int currentWaypoint;
    public Template? Dust;

    internal float NextHit => nextHit;
    internal int CurrentWaypoint => currentWaypoint;

    public void TakeDamage(float damage) { }
    public void Freeze() { }
}
