using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Platform.Core;

/// <summary>
/// Operations of component types looked up by name: once per type and name, then served from a cache as an open
/// delegate, so calling one allocates nothing. A type's operations are all looked up when its first component is
/// added (<see cref="Prepare"/>), so the frame that first schedules one of them does no reflection.
/// </summary>
internal static class OperationCache
{
    // Component keeps every method of every component type through its own annotation, so the trimmer leaves the
    // operations in place; the walks up the base types only ever meet component types too.
    private const DynamicallyAccessedMemberTypes Methods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private const string BaseTypesAreComponents =
        "Each base type walked is itself a Component, whose annotation keeps its methods.";

    // Component types are classes, whose generic code is shared: a native build has the wrappers for any of them
    // once each result kind has one compiled instantiation, which the list below makes for the value results.
    private const string SharedGenericCode =
        "Components are reference types, served by shared generic code; value results are those of PrecompiledWrappers.";

    private static readonly Delegate[] PrecompiledWrappers =
    [
        WrapActionOf<Component>, WrapFunctionOf<Component, object>, WrapFunctionOf<Component, bool>,
        WrapFunctionOf<Component, int>, WrapFunctionOf<Component, float>, WrapFunctionOf<Component, double>,
    ];

    private const BindingFlags DeclaredInstanceMethods =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name, bool PublicOnly), Action<Component>?> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> Prepared = new();

    private static readonly MethodInfo WrapAction =
        typeof(OperationCache).GetMethod(nameof(WrapActionOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo WrapFunction =
        typeof(OperationCache).GetMethod(nameof(WrapFunctionOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The parameterless operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<Component>? Find([DynamicallyAccessedMembers(Methods)] Type type, string name, bool publicOnly)
    {
        // Built outside the dictionary's factory, so the type keeps its annotation on the way to the look-up.
        if (Cache.TryGetValue((type, name, publicOnly), out Action<Component>? found))
            return found;
        return Cache.GetOrAdd((type, name, publicOnly), Build(type, name, publicOnly));
    }

    /// <summary>Looks up every parameterless operation of the type once, ahead of its first delayed call.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = BaseTypesAreComponents)]
    public static void Prepare([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (!Prepared.TryAdd(type, true))
            return;
        for (Type? current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (MethodInfo method in current.GetMethods(DeclaredInstanceMethods))
            {
                if (!IsOperation(method) || IsEngineCallback(method))
                    continue;
                Find(type, method.Name, publicOnly: false);
                if (method.IsPublic)
                    Find(type, method.Name, publicOnly: true);
            }
        }
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = SharedGenericCode)]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = SharedGenericCode)]
    private static Action<Component>? Build([DynamicallyAccessedMembers(Methods)] Type type, string name, bool publicOnly)
    {
        MethodInfo? method = FindMethod(type, name, publicOnly);
        if (method is null)
            return null;
        // An open delegate over the method, wrapped to take any component: a few hundred bytes, where compiling an
        // expression tree cost kilobytes.
        // The wrapper is called through a delegate of its own rather than MethodInfo.Invoke, which compiles a calling stub
        // for every wrapper it meets: a hundred component types made that most of a scene switch's look-ups.
        Type owner = method.DeclaringType!;
        if (method.ReturnType == typeof(void))
        {
            Delegate action = method.CreateDelegate(typeof(Action<>).MakeGenericType(owner));
            return WrapAction.MakeGenericMethod(owner).CreateDelegate<Func<Delegate, Action<Component>>>()(action);
        }
        // A native build has no wrapper for other value results (a struct getter, say): such an operation is
        // called through reflection there, which boxes its result, so it stays correct though not free.
        if (!RuntimeFeature.IsDynamicCodeSupported && method.ReturnType.IsValueType && !HasPrecompiledWrapper(method.ReturnType))
            return component => method.Invoke(component, null);
        Delegate function = method.CreateDelegate(typeof(Func<,>).MakeGenericType(owner, method.ReturnType));
        return WrapFunction.MakeGenericMethod(owner, method.ReturnType).CreateDelegate<Func<Delegate, Action<Component>>>()(function);
    }

    private static bool HasPrecompiledWrapper(Type result)
    {
        foreach (Delegate wrapper in PrecompiledWrappers)
        {
            Type[] arguments = wrapper.Method.GetGenericArguments();
            if (arguments.Length == 2 && arguments[1] == result)
                return true;
        }
        return false;
    }

    private static Action<Component> WrapActionOf<T>(Delegate open) where T : Component
    {
        var typed = (Action<T>)open;
        return component => typed((T)component);
    }

    // The result of an operation that returns one is dropped, as a delayed call has nowhere to give it.
    private static Action<Component> WrapFunctionOf<T, TResult>(Delegate open) where T : Component
    {
        var typed = (Func<T, TResult>)open;
        return component => typed((T)component);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = BaseTypesAreComponents)]
    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(Methods)] Type type, string name, bool publicOnly)
    {
        BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        if (!publicOnly)
            flags |= BindingFlags.NonPublic;
        // Walk up the chain ourselves so private operations of base classes are found too.
        for (Type? current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (MethodInfo candidate in current.GetMethods(flags))
            {
                if (candidate.Name == name && IsOperation(candidate))
                    return candidate;
            }
        }
        return null;
    }

    private static bool IsOperation(MethodInfo method) =>
        method.GetParameters().Length == 0 && !method.IsGenericMethodDefinition && !method.ReturnType.IsByRef
        && !method.ReturnType.IsByRefLike && !method.ReturnType.IsPointer;

    // The engine calls these itself; nobody schedules them by name, so they are not looked up ahead.
    private static bool IsEngineCallback(MethodInfo method)
    {
        Type? origin = method.GetBaseDefinition().DeclaringType;
        return origin == typeof(Component) || origin == typeof(object);
    }
}
