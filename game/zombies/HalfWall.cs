using System.Collections;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A low wall the player vaults: stepping into its zone jumps and takes the solid part away for a second.</summary>
public class HalfWall : Behaviour
{
    public SceneObject? wall;
    public bool active = true;

    // The player's solid shape while the wall lets it stand inside; the wall blocks it again once it is out.
    private Collider? standingIn;
    private Collider? vaulter;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        other.Object.Get<Player>()?.Jump();
        if (!other.IsTrigger) vaulter = other;
        StartRoutine(DeactivateWall());
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.Object.Tag == "Player") active = true;
    }

    private IEnumerator DeactivateWall()
    {
        wall?.SetActive(false);
        yield return Wait.Seconds(1f);
        if (active)
        {
            wall?.SetActive(true);
            LetOutWhoeverStandsInIt();
        }
        else StartRoutine(DeactivateWall());
    }

    /// <summary>
    /// A wall that comes back round a player still standing in it would trap or fling him: it ignores
    /// him until he has stepped out of it.
    /// </summary>
    private void LetOutWhoeverStandsInIt()
    {
        var solid = wall?.Get<Collider>();
        var body = vaulter;
        if (solid == null || body == null || !body.Object.IsLive || !Physics.Overlap(solid, body)) return;
        if (standingIn != null && standingIn != body) Runtime.Physics.IgnoreCollision(standingIn, solid, false);
        standingIn = body;
        Runtime.Physics.IgnoreCollision(body, solid);
    }

    protected override void OnPhysicsStep()
    {
        if (standingIn == null) return;
        var solid = wall?.Get<Collider>();
        if (solid == null || !standingIn.Object.IsLive) { standingIn = null; return; }
        if (wall!.ActiveSelf && Physics.Overlap(solid, standingIn)) return;
        Runtime.Physics.IgnoreCollision(standingIn, solid, false);
        standingIn = null;
    }
}
