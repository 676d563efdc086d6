namespace Velmora.Platform.Services;

/// <summary>A call through the phone runtime's bridge failed, as the runtime would report it (a Java exception's name and message).</summary>
public sealed class JavaBridgeException(string javaException, string message) : Exception($"{javaException}: {message}")
{
    /// <summary>The runtime's exception class, such as <c>java.lang.ClassNotFoundException</c>.</summary>
    public string JavaException { get; } = javaException;
}
