namespace Velmora.Platform.Services;

/// <summary>The analytics service: events logged by name, with no parameters.</summary>
/// <remarks>Main thread only unless an implementation says otherwise.</remarks>
public interface IAnalytics : IDisposable
{
    /// <summary>Logs the event <paramref name="name"/>; it reaches its destination when this returns or, for a service with a writer thread of its own, moments later and in order.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    void LogEvent(string name);
}
