using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>
/// Operations of component types looked up by name: once per type and name, then served from a cache as an open
/// delegate, so calling one allocates nothing.
/// </summary>
internal static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, bool PublicOnly), Action<Component>?> Cache = new();

    /// <summary>The parameterless operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<Component>? Find(Type type, string name, bool publicOnly) =>
        Cache.GetOrAdd((type, name, publicOnly), static key => Build(key.Type, key.Name, key.PublicOnly));

    private static Action<Component>? Build(Type type, string name, bool publicOnly)
    {
        MethodInfo? method = FindMethod(type, name, publicOnly);
        if (method is null)
            return null;
        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        Expression call = Expression.Call(Expression.Convert(component, type), method);
        return Expression.Lambda<Action<Component>>(call, component).Compile();
    }

    private static MethodInfo? FindMethod(Type type, string name, bool publicOnly)
    {
        BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        if (!publicOnly)
            flags |= BindingFlags.NonPublic;
        // Walk up the chain ourselves so private operations of base classes are found too.
        for (Type? current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (MethodInfo candidate in current.GetMethods(flags))
            {
                if (candidate.Name == name && candidate.GetParameters().Length == 0 && !candidate.IsGenericMethodDefinition)
                    return candidate;
            }
        }
        return null;
    }
}
