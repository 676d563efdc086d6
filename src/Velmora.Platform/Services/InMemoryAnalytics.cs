namespace Velmora.Platform.Services;

/// <summary>Analytics kept in memory: for tests, and when the data folder cannot take the event file.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class InMemoryAnalytics(TimeProvider? time = null) : IAnalytics
{
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly List<AnalyticsEvent> _events = new();

    /// <summary>Every event logged so far, oldest first. The list grows as events are logged.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <inheritdoc />
    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _events.Add(new AnalyticsEvent(name, _time.GetUtcNow().UtcDateTime));
    }

    /// <summary>Nothing to release; the events stay readable.</summary>
    public void Dispose() { }
}
