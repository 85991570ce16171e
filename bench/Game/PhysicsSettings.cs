using Holdout.Platform;

namespace Holdout.Bench.Game;

/// <summary>
/// The physics settings the game suite sets side by side: the old way first, then each change alone, then
/// the way before the last round of changes, each of those alone against it, and the game's own.
/// </summary>
public static class PhysicsSettings
{
    private static void Old(Runtime rt)
    {
        var s = rt.Physics.Settings;
        s.VelocityIterations = 8;
        s.PositionIterations = 3;
        s.FacingInFrozenBodies = true;
        rt.Physics.ContactPass = new RebuiltContactPass();
        s.Margin = nkast.Aether.Physics2D.Settings.AABBExtension;
    }

    // The three changes above together: the game as it ran before the pairs were kept, the margin halved and the passes cut to 3/1.
    private static void Before(Runtime rt)
    {
        rt.Physics.Settings.VelocityIterations = 4;
        rt.Physics.Settings.PositionIterations = 2;
        rt.Physics.ContactPass = new WalkedContactPass();
        rt.Physics.Settings.Margin = nkast.Aether.Physics2D.Settings.AABBExtension;
    }

    public static (string name, Action<Runtime>? apply)[] Variants() => new (string, Action<Runtime>?)[]
    {
        ("old: facing into every body, 8/3 solver passes, pairs rebuilt", Old),
        ("old, but the facing kept out of frozen bodies", rt => { Old(rt); rt.Physics.Settings.FacingInFrozenBodies = false; }),
        ("old, but 4/2 solver passes", rt => { Old(rt); rt.Physics.Settings.VelocityIterations = 4; rt.Physics.Settings.PositionIterations = 2; }),
        ("old, but pairs stamped, not rebuilt", rt => { Old(rt); rt.Physics.ContactPass = new WalkedContactPass(); }),
        ("the way before: all three", Before),
        ("before, but the pairs kept from the engine's begin and end", rt => { Before(rt); rt.Physics.ContactPass = new KeptContactPass(); }),
        ("before, but the broad phase's margin 0.05", rt => { Before(rt); rt.Physics.Settings.Margin = 0.05f; }),
        ("before, but the broad phase's margin 0.02", rt => { Before(rt); rt.Physics.Settings.Margin = 0.02f; }),
        ("before, but 3/1 solver passes", rt => { Before(rt); rt.Physics.Settings.VelocityIterations = 3; rt.Physics.Settings.PositionIterations = 1; }),
        ("new", null),
    };
}
