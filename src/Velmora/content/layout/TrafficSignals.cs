using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>
/// Which crossings of the street graph have traffic lights, how their cycles are staggered, and where an approach
/// stops for them.
/// </summary>
public static class TrafficSignals
{
    /// <summary>
    /// Metres before a crossing's edge where the stop line lies: past the zebra's gap and stripes, and a metre more,
    /// so that a car waiting at red leaves the zebra free.
    /// </summary>
    public const float StopLineBeforeCrossingMetres = 4.5f;

    // Neighbouring crossings start their cycles this share of a cycle apart, so that the city's lights do not all
    // change at once.
    private const int Staggers = 8;

    /// <summary>
    /// The big crossings: those on the two main streets through the city's centre (the ones that meet at the
    /// intersection nearest the middle of the map) where four two-way streets meet, so that cross traffic comes from four
    /// sides in two lanes each. Other crossings have none, so that a drive across town meets a few lights, not one at
    /// every corner.
    /// </summary>
    public static List<int> SignalledNodes(StreetGraph graph)
    {
        var nodes = new List<int>();
        if (graph.Nodes.Count == 0)
            return nodes;
        var arms = new int[graph.Nodes.Count];
        var oneWay = new bool[graph.Nodes.Count];
        foreach (StreetSegment segment in graph.Segments)
        {
            foreach (int end in (ReadOnlySpan<int>)[segment.A, segment.B])
            {
                arms[end]++;
                oneWay[end] |= segment.OneWay;
            }
        }
        var main = new HashSet<string>(StringComparer.Ordinal);
        int middle = Middle(graph);
        foreach (StreetSegment segment in graph.Segments)
        {
            if (segment.A == middle || segment.B == middle)
                main.Add(segment.Street);
        }
        var onMain = new bool[graph.Nodes.Count];
        foreach (StreetSegment segment in graph.Segments)
        {
            if (main.Contains(segment.Street))
                onMain[segment.A] = onMain[segment.B] = true;
        }
        for (int node = 0; node < arms.Length; node++)
        {
            if (onMain[node] && arms[node] == 4 && !oneWay[node])
                nodes.Add(node);
        }
        return nodes;
    }

    // The intersection nearest the middle of the map.
    private static int Middle(StreetGraph graph)
    {
        (Vector2 min, Vector2 max) = graph.Bounds();
        Vector2 middle = (min + max) / 2f;
        int best = 0;
        for (int node = 1; node < graph.Nodes.Count; node++)
        {
            if (Vector2.DistanceSquared(graph.Nodes[node].Position, middle) < Vector2.DistanceSquared(graph.Nodes[best].Position, middle))
                best = node;
        }
        return best;
    }

    /// <summary>The share of a cycle, 0 to 1, by which the lights of <paramref name="node"/> start late.</summary>
    public static float CycleOffset(StreetGraph graph, int node)
    {
        Vector2 at = graph.Nodes[node].Position;
        // A chequer of offsets over the grid: along a street the next crossing is a few steps on, never the same.
        int step = (int)MathF.Round(at.X / 90f) * 3 + (int)MathF.Round(at.Y / 90f) * 5;
        return ((step % Staggers) + Staggers) % Staggers / (float)Staggers;
    }

    /// <summary>Metres from the centre of the way's end intersection, back along it, to the stop line there.</summary>
    public static float StopLineFromCentre(StreetGraph graph, DirectedStreet way) =>
        graph.Clearances[graph.ToOf(way)] + StopLineBeforeCrossingMetres;
}
