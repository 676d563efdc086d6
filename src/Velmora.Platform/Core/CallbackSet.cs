/*
 * Works out by reflection which callbacks a component type overrides, so the engine can skip calls
 * that would only reach the empty bodies in Component. Component.Attach asks for the set once and
 * keeps it; the engine then tests its bits to fill the update lists and deliver physics events.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>Which callbacks a component type overrides, found once per type by reflection.</summary>
[Flags]
internal enum CallbackSet
{
    /// <summary>
    /// Values are powers of two so they combine: a type overriding OnUpdate and OnLateUpdate gets 1
    /// | 4 = 5.
    /// </summary>
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
    Collision = 16,
}

internal static class CallbackSets
{
    private static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    private const DynamicallyAccessedMemberTypes Methods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static CallbackSet Of([DynamicallyAccessedMembers(Methods)] Type componentType)
    {
        if (Cache.TryGetValue(componentType, out CallbackSet found))
            return found;
        // Find runs before GetOrAdd, so racing threads may both compute the set, but they get
        // equal results.
        return Cache.GetOrAdd(componentType, Find(componentType));
    }

    private static CallbackSet Find([DynamicallyAccessedMembers(Methods)] Type type)
    {
        CallbackSet set = CallbackSet.None;
        if (Overrides(type, nameof(Component.OnUpdate))) set |= CallbackSet.Update;
        if (Overrides(type, nameof(Component.OnFixedUpdate))) set |= CallbackSet.FixedUpdate;
        if (Overrides(type, nameof(Component.OnLateUpdate))) set |= CallbackSet.LateUpdate;
        // One bit covers all three phases; a phase left alone just runs the empty base method.
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay))
            || Overrides(type, nameof(Component.OnTriggerExit)))
            set |= CallbackSet.Trigger;
        if (Overrides(type, nameof(Component.OnCollisionEnter))) set |= CallbackSet.Collision;
        return set;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is that class.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
