/*
 * Reflects over a component type for its three trigger callbacks and caches the answer as combined
 * flags, so later lookups of that type skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Physics;

/// <summary>Which trigger hooks a component type overrides, worked out once per type.</summary>
[Flags]
internal enum TriggerHooks : byte
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
}

internal static class TriggerHookTypes
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, TriggerHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run the lambda; that does no harm, since the result
    /// depends on the type alone.
    /// </summary>
    public static TriggerHooks Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = TriggerHooks.None;
        if (Overrides(t, "OnTriggerEnter"))
        {
            hooks |= TriggerHooks.Enter;
        }

        if (Overrides(t, "OnTriggerStay"))
        {
            hooks |= TriggerHooks.Stay;
        }

        if (Overrides(t, "OnTriggerExit"))
        {
            hooks |= TriggerHooks.Exit;
        }

        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, InstanceMembers, [typeof(Collider)]);
        // An override inherited from a class between the type and Component still counts, as its
        // declaring type is that class.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
