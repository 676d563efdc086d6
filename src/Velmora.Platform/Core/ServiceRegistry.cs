using System.Diagnostics.CodeAnalysis;

namespace Velmora.Platform.Core;

/// <summary>
/// Services and per-engine state by type: one instance of each type, registered once and asked for by type.
/// </summary>
/// <remarks>Main thread only; registering happens at start-up or on first use, never per frame.</remarks>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>Registers <paramref name="service"/> as the one <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">A <typeparamref name="T"/> is registered already.</exception>
    public ServiceRegistry Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_byType.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"A {typeof(T).Name} is registered already; each service is registered once.");
        return this;
    }

    /// <summary>The registered <typeparamref name="T"/>, if there is one.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out object? found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>The registered <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No <typeparamref name="T"/> is registered.</exception>
    public T Get<T>() where T : class =>
        TryGet(out T? service) ? service : throw new InvalidOperationException($"No {typeof(T).Name} is registered.");
}
