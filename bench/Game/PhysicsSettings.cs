using Holdout.Platform;

namespace Holdout.Bench.Game;

/// <summary>The physics settings the game suite sets side by side: the old way first, then each change alone, then all.</summary>
public static class PhysicsSettings
{
    private static void Old(Runtime rt)
    {
        var s = rt.Physics.Settings;
        s.VelocityIterations = 8;
        s.PositionIterations = 3;
        s.FacingInFrozenBodies = true;
        s.RebuildPairs = true;
    }

    public static (string name, Action<Runtime>? apply)[] Variants() => new (string, Action<Runtime>?)[]
    {
        ("old: facing into every body, 8/3 solver passes, pairs rebuilt", Old),
        ("old, but the facing kept out of frozen bodies", rt => { Old(rt); rt.Physics.Settings.FacingInFrozenBodies = false; }),
        ("old, but 4/2 solver passes", rt => { Old(rt); rt.Physics.Settings.VelocityIterations = 4; rt.Physics.Settings.PositionIterations = 2; }),
        ("old, but pairs stamped, not rebuilt", rt => { Old(rt); rt.Physics.Settings.RebuildPairs = false; }),
        ("new: all three", null),
        ("margin 0.05", rt => rt.Physics.Settings.Margin = 0.05f),
        ("margin 0.02", rt => rt.Physics.Settings.Margin = 0.02f),
    };
}
