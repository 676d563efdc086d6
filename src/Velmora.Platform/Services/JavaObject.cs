namespace Velmora.Platform.Services;

/// <summary>An object of the phone's runtime, reached through the bridge: its methods are called by name.</summary>
/// <remarks>Main thread only. A method the object does not have, or arguments it does not take, fail as the runtime would.</remarks>
public abstract class JavaObject
{
    private protected JavaObject(string className) => ClassName = className;

    /// <summary>The object's class name.</summary>
    public string ClassName { get; }

    /// <summary>Calls <paramref name="method"/> with <paramref name="arguments"/> and returns what it returns (null for void).</summary>
    /// <exception cref="JavaBridgeException">No method of that name takes those arguments, or the method itself failed.</exception>
    public object? Call(string method, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (TryCall(method, arguments, out object? result))
            return result;
        throw new JavaBridgeException("java.lang.NoSuchMethodError",
            $"no method '{method}' taking ({Signature(arguments)}) in class {ClassName}");
    }

    /// <summary>The object's own methods: true when <paramref name="method"/> takes these arguments.</summary>
    private protected abstract bool TryCall(string method, object?[] arguments, out object? result);

    private protected static bool Takes<T1>(object?[] arguments, out T1 first)
    {
        if (arguments.Length == 1 && arguments[0] is T1 value)
        {
            first = value;
            return true;
        }
        first = default!;
        return false;
    }

    private protected static bool Takes<T1, T2>(object?[] arguments, out T1 first, out T2 second)
    {
        if (arguments.Length == 2 && arguments[0] is T1 a && arguments[1] is T2 b)
        {
            (first, second) = (a, b);
            return true;
        }
        (first, second) = (default!, default!);
        return false;
    }

    private static string Signature(object?[] arguments) =>
        string.Join(", ", arguments.Select(argument => argument?.GetType().Name ?? "null"));
}
