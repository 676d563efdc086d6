namespace Velmora.Platform.Services;

/// <summary>One logged analytics event: its name and when it was logged, in UTC.</summary>
/// <param name="Name">The event name, as the game gave it.</param>
/// <param name="Utc">The moment it was logged (<see cref="DateTimeKind.Utc"/>).</param>
public readonly record struct AnalyticsEvent(string Name, DateTime Utc);
