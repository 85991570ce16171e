using Holdout.Platform;

namespace Holdout.Bench.Game;

/// <summary>The physics settings the game suite sets side by side; the first is the old way.</summary>
public static class PhysicsSettings
{
    public static (string name, Action<Runtime>? apply)[] Variants() => new (string, Action<Runtime>?)[]
    {
        ("as it is", null),
    };
}
