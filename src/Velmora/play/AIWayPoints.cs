using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>The waypoints of a closed path, in travel order, for the path movers that point at this object.</summary>
public sealed class AIWayPoints : Component
{
    /// <summary>The path's waypoints in travel order; their world positions are read at every evaluation.</summary>
    public List<Transform> waypoints = new();

    /// <summary>When true, the list is reversed once at start, so travel runs against the authored order.</summary>
    public bool check;

    protected override void OnStart()
    {
        if (check)
            waypoints.Reverse();
    }
}
