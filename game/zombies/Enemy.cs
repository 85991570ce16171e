using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A zombie: follows its path to the player, attacks on one shared cooldown, takes hits, dies.</summary>
public class Enemy : Behaviour
{
    private const float HitCooldown = 2f;
    private const float ReachToPlayer = 2f;
    private const float PlayerHit = 10f, ObstacleHit = 70f;
    /// <summary>The revive's fire and the trap's beam: more than any zombie has.</summary>
    private const float Overkill = 2000f;
    /// <summary>Every hit pays; the killing one pays the bounty on top.</summary>
    public const int HitPay = 10, KillPay = 90;
    /// <summary>The drop odds start at one in this many kills, and come back to it after each drop.</summary>
    public const int DropOdds = 60;
    private const float BodyLasts = 5f;
    // Frozen: six times the mass for five seconds.
    private const float FrozenMass = 6f, FrozenFor = 5f;
    private static readonly Color FrozenTint = new(0, 60, 255, 255);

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
    public PathRequester? pathRequester;
    public float updateRate = 1f;
    public float nextWayPointDistance = 3f;
    public PathResult? path;
    public bool pathIsEnded = true;
    private int currentWaypoint;
    public Template? Dust;

    // Set by the killing blow: the object lingers until the frame ends, and nothing it does
    // or suffers after that may count again.
    private bool died;

    internal float NextHit => nextHit;
    internal int CurrentWaypoint => currentWaypoint;
    internal bool Died => died;

    protected override void OnStart()
    {
        if (Dust != null)
            Destroy(Clone(Dust, Object.Position, Object.Rotation.Z), 0.3f);

        target = FindWithTag("Player");
        player = target?.Get<Player>();
        control = FindWithTag("Controller")?.Get<Controller>();

        rb = Get<Body>();
        pathRequester = Get<PathRequester>();
        feetAnim = Object.ChildCount > 0 ? Object.GetChild(0).Get<Animator>() : null;
        handsAnim = Object.ChildCount > 1 ? Object.GetChild(1).Get<Animator>() : null;

        // One request now and the refresh's own first one: a fresh zombie asks twice.
        RequestPath();
        StartRoutine(UpdatePath());
    }

    // Made once: a zombie asks for a path every second for as long as it lives.
    private Action<PathResult>? _onPath;
    private Wait? _refreshWait;
    private float _refreshRate;

    private void RequestPath()
    {
        if (pathRequester == null || target == null) return;
        pathRequester.RequestPath(Object.Position, target.Position, _onPath ??= OnPathComplete);
    }

    private IEnumerator UpdatePath()
    {
        while (true)
        {
            RequestPath();
            if (_refreshWait == null || _refreshRate != updateRate)
            {
                _refreshRate = updateRate;
                _refreshWait = Wait.Seconds(1f / updateRate);
            }
            yield return _refreshWait;
        }
    }

    /// <summary>A finished path from the service. A failed one leaves the zombie on its old path.</summary>
    public void OnPathComplete(PathResult p)
    {
        if (p.error || died) return;
        currentWaypoint = 0;
        path = p;
    }

    protected override void OnPhysicsStep()
    {
        if (died) return;
        FollowPath();
        if (rb != null && rb.Velocity != Vector2.Zero) FaceMovment();
        if (Clock.Time > nextHit) canHit = true;
        DoDamage();
    }

    private void FollowPath()
    {
        if (target == null || path == null) return;
        var points = path.vectorPath;
        if (currentWaypoint >= points.Count)
        {
            pathIsEnded = true;
            return;
        }
        pathIsEnded = false;

        var waypoint = points[currentWaypoint];
        var here = Object.Position;
        var diff = waypoint - here;
        float length = diff.Length();
        var direction = length > 1E-05f ? diff / length : Vector3.Zero;

        if (rb != null)
        {
            // Pushed by the physics step, not the frame: the same shove whatever the frame rate.
            var push = direction * (speed * Clock.PhysicsStep * 2f);
            rb.AddForce(new Vector2(push.X, push.Y), fMode);
            feetAnim?.SetFloat("Speed", rb.Velocity.Length());
        }

        if (Vector3.Distance(here, waypoint) < nextWayPointDistance) currentWaypoint++;
    }

    private void FaceMovment()
    {
        var v = rb!.Velocity;
        if (v == Vector2.Zero) return;
        Object.Rotation = new Vector3(0f, 0f, MathF.Atan2(v.Y, v.X) * 57.29578f);
    }

    private void DoDamage()
    {
        if (target == null) return;
        if (Vector3.Distance(target.Position, Object.Position) > ReachToPlayer) return;
        if (!canHit) return;
        handsAnim?.SetTrigger("Hit");
        player?.TakeDamage(PlayerHit);
        UseHit();
    }

    private void UseHit()
    {
        canHit = false;
        nextHit = Clock.Time + HitCooldown;
    }

    protected override void OnCollisionBegin(Collider other)
    {
        if (died || !canHit) return;
        var obstacle = other.Object.Get<Obstacle>();
        if (obstacle == null) return;
        handsAnim?.SetTrigger("Hit");
        obstacle.TakeDamage(ObstacleHit);
        UseHit();
    }

    protected override void OnCollisionStay(Collider other)
    {
        if (died || !canHit) return;
        var window = other.Object.Get<Window>();
        if (window == null || !(window.Health > 0f)) return;
        handsAnim?.SetTrigger("Hit");
        window.TakeDamage(Window.Board);
        UseHit();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == "FireCircle") TakeDamage(Overkill);
        if (tag == "LaserTrap") TakeDamage(Overkill);
    }

    /// <summary>One hit: every hit pays the player, and the killing one pays the bounty on top.</summary>
    public void TakeDamage(float damage)
    {
        if (died) return;
        player?.EarnMoney(HitPay);
        if (player != null && player.instaKill)
        {
            Die();
            return;
        }
        health -= damage;
        if (health > 0f) ShowDamageText();
        if (health <= 0f) Die();
    }

    private void ShowDamageText()
    {
        if (damageText == null) return;
        var text = Clone(damageText, Object.Position, 0f, Object);
        var label = text.Get<WorldText>() ?? text.GetInChildren<WorldText>();
        if (label != null) label.Text = health.ToString("G7", CultureInfo.InvariantCulture);
    }

    private void Die()
    {
        died = true;
        if (dead != null)
            Destroy(Clone(dead, Object.Position, Object.Rotation.Z), BodyLasts);
        Destroy(Object);

        if (control != null)
        {
            control.Kills += 1;
            control.totalKills += 1;
            control.ZombiesAlive -= 1;
        }

        if (player == null) return;
        player.EarnMoney(KillPay);

        // The drop counter lives on the player, so the odds climb across every zombie and round.
        if (Random.Range(1, player.range) == 1)
        {
            player.range = DropOdds;
            if (drop != null) Clone(drop, Object.Position, 0f);
        }
        else
        {
            player.range -= 1;
            if (player.range <= 0) player.range = 1;
        }
    }

    /// <summary>An ice hit: the zombie turns blue and heavy for 5 seconds.</summary>
    public void Freeze()
    {
        if (died) return;
        StartRoutine(FreezeRoutine());
    }

    private IEnumerator FreezeRoutine()
    {
        var own = Get<SpriteRenderer>();
        if (own != null) own.Tint = FrozenTint;
        var renderers = Object.GetAllInChildren<SpriteRenderer>(activeOnly: true);
        foreach (var r in renderers) r.Tint = FrozenTint;
        // The push does not grow with mass, so six times the mass is a sixth of the pace.
        if (rb != null) rb.Mass *= FrozenMass;

        yield return Wait.Seconds(FrozenFor);

        if (rb != null) rb.Mass /= FrozenMass;
        if (own != null) own.Tint = Color.White;
        foreach (var r in renderers) r.Tint = Color.White;
    }
}
