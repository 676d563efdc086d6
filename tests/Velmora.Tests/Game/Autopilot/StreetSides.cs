using System.Numerics;
using Velmora.Content.Layout;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>Where on the streets a ground point lies: in a crossing, or on which side of the street it is driven.</summary>
internal static class StreetSides
{
    /// <summary>Within the square where the streets of an intersection cross, grown by <paramref name="marginMetres"/>.</summary>
    public static bool InACrossing(StreetGraph graph, Vector2 at, float marginMetres = 0f)
    {
        for (int i = 0; i < graph.Nodes.Count; i++)
        {
            Vector2 offset = at - graph.Nodes[i].Position;
            float clearance = graph.Clearances[i] + marginMetres;
            if (MathF.Abs(offset.X) < clearance && MathF.Abs(offset.Y) < clearance)
                return true;
        }
        return false;
    }

    /// <summary>Going <paramref name="heading"/> at <paramref name="at"/>: with a one-way street's direction, or right of a two-way street's centre line.</summary>
    public static bool OnTheRightSide(StreetGraph graph, Vector2 at, Vector2 heading)
    {
        StreetPosition place = RouteGeometry.Locate(graph, at, heading);
        Vector2 direction = graph.DirectionOf(place.Way);
        if (Vector2.Dot(direction, heading) < 0f)
            return false;
        if (graph.Segments[place.Way.Segment].OneWay)
            return true;
        Vector2 centre = graph.PointOnLane(place.Way, 0, place.Along) - StreetGraph.RightOf(direction) * graph.LaneOffset(place.Way, 0);
        return Vector2.Dot(at - centre, StreetGraph.RightOf(direction)) > 0f;
    }

    /// <summary>
    /// On the carriageway of some street or in a crossing, both grown by <paramref name="marginMetres"/> on every side
    /// (by the sidewalk's width: anywhere short of the buildings).
    /// </summary>
    public static bool OnTheRoad(StreetGraph graph, Vector2 at, float marginMetres = 0f)
    {
        if (InACrossing(graph, at, marginMetres))
            return true;
        foreach (StreetSegment segment in graph.Segments)
        {
            Vector2 a = graph.Nodes[segment.A].Position;
            Vector2 along = (graph.Nodes[segment.B].Position - a) / segment.Length;
            Vector2 offset = at - a;
            float ahead = Vector2.Dot(offset, along);
            if (ahead >= 0f && ahead <= segment.Length && MathF.Abs(Vector2.Dot(offset, StreetGraph.RightOf(along))) <= segment.HalfWidth(graph.LaneWidth) + marginMetres)
                return true;
        }
        return false;
    }
}
