namespace Velmora.Platform.Services;

/// <summary>
/// The desktop's bridge to the phone's runtime: it knows the send-intent class and a current activity that hands
/// shared text to the clipboard. Any other class fails as the runtime would, with a class-not-found error.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class JavaBridge
{
    private readonly JavaClass _intentClass = new(SendIntent.JavaClassName, SendIntent.StaticFields, static () => new SendIntent());

    /// <summary>Builds the bridge on <paramref name="desktop"/>, whose clipboard and notices the activity uses.</summary>
    public JavaBridge(IDesktop desktop) => CurrentActivity = new DesktopActivity(desktop);

    /// <summary>The activity the game runs in.</summary>
    public DesktopActivity CurrentActivity { get; }

    /// <summary>A handle on the class named <paramref name="name"/>.</summary>
    /// <exception cref="JavaBridgeException">The runtime has no such class.</exception>
    public JavaClass FindClass(string name) =>
        name == SendIntent.JavaClassName ? _intentClass : throw new JavaBridgeException("java.lang.ClassNotFoundException", name);
}
