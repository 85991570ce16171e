/*
 * Finds by reflection which hooks a behaviour class overrides and caches the flags by type, so
 * that Runtime.Register lists a behaviour only for the frame, after-frame and physics passes it
 * needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Holdout.Platform;

[Flags]
internal enum Hooks { None = 0, Frame = 1, After = 2, Physics = 4, Contacts = 8 }

/// <summary>Which per-frame and contact hooks a behaviour class overrides; worked out once per class.</summary>
internal static class HookTable
{
    // Facts about classes, not game state: the same for every runtime.
    private static readonly ConcurrentDictionary<Type, Hooks> Known = new();

    /// <summary>
    /// Racing runtimes may both run the factory for one type; the result depends on the type alone,
    /// so either serves.
    /// </summary>
    public static Hooks Of(Type t) => Known.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, nameof(Behaviour.OnFrame))) h |= Hooks.Frame;
        if (Overrides(type, nameof(Behaviour.AfterFrame))) h |= Hooks.After;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) h |= Hooks.Physics;
        // One flag covers all five contact hooks, so it can't tell which is overridden.
        if (Overrides(type, nameof(Behaviour.OnTriggerBegin)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerEnd))
            || Overrides(type, nameof(Behaviour.OnCollisionBegin)) || Overrides(type, nameof(Behaviour.OnCollisionStay)))
            h |= Hooks.Contacts;
        return h;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An inherited override counts: if A overrides OnFrame and B derives from A, B's method is
        // declared by A, not Behaviour. A method hiding the hook with new is its own base
        // definition, so it doesn't count.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
