namespace Velmora.Platform.Services;

/// <summary>A handle on a class of the phone's runtime, taken through <see cref="JavaBridge.FindClass"/>.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class JavaClass
{
    private readonly IReadOnlyDictionary<string, object> _staticFields;
    private readonly Func<JavaObject> _construct;

    internal JavaClass(string name, IReadOnlyDictionary<string, object> staticFields, Func<JavaObject> construct)
    {
        Name = name;
        _staticFields = staticFields;
        _construct = construct;
    }

    /// <summary>The class's full name.</summary>
    public string Name { get; }

    /// <summary>Reads a static field.</summary>
    /// <exception cref="JavaBridgeException">The class has no such field, or it is not of type <typeparamref name="T"/>.</exception>
    public T GetStatic<T>(string field)
    {
        if (_staticFields.TryGetValue(field, out object? value) && value is T typed)
            return typed;
        throw new JavaBridgeException("java.lang.NoSuchFieldError", $"no static field '{field}' of type {typeof(T).Name} in class {Name}");
    }

    /// <summary>Constructs a new object of the class with no constructor arguments.</summary>
    public JavaObject New() => _construct();
}
