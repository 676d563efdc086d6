namespace Velmora.Content.Layout;

/// <summary>A place on the street graph: <paramref name="Along"/> metres along <paramref name="Way"/> from its first intersection's centre.</summary>
public readonly record struct StreetPosition(DirectedStreet Way, float Along);
