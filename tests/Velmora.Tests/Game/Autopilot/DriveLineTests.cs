using System.Numerics;
using Velmora.Autopilot;
using Velmora.Content;
using Velmora.Content.Layout;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>The line the built-in driver follows, built over the shipped city for both legs of every level.</summary>
public sealed class DriveLineTests
{
    public static TheoryData<int, bool> LevelsAndLegs()
    {
        var cases = new TheoryData<int, bool>();
        for (int level = 1; level <= 20; level++)
        {
            cases.Add(level, false);
            cases.Add(level, true);
        }
        return cases;
    }

    private static (DriveLine Line, StreetGraph Graph, StreetPosition From, StreetPosition To, int Ways) Build(int level, bool toDropOff)
    {
        CityPlan city = CityPlan.Shipped;
        LevelPlan plan = city.Level(level);
        StreetPosition from = toDropOff ? plan.PickUp : plan.Start;
        StreetPosition to = toDropOff ? plan.DropOff : plan.PickUp;
        IReadOnlyList<DirectedStreet> ways = toDropOff ? plan.RouteToDropOff : plan.RouteToPickUp;
        var line = new DriveLine();
        line.Build(city.Graph, ways, from, to);
        return (line, city.Graph, from, to, ways.Count);
    }

    [Theory]
    [MemberData(nameof(LevelsAndLegs))]
    public void The_line_runs_from_place_to_place_through_each_crossing_of_the_route(int level, bool toDropOff)
    {
        (DriveLine line, StreetGraph graph, StreetPosition from, StreetPosition to, int ways) = Build(level, toDropOff);

        Assert.True(Vector2.Distance(RouteGeometry.KerbLanePoint(graph, from), line.Points[0]) < 0.01f);
        Assert.True(Vector2.Distance(RouteGeometry.KerbLanePoint(graph, to), line.Points[^1]) < 0.01f);
        Assert.Equal(ways - 1, line.Crossings.Count);
        for (int i = 1; i < line.Points.Count; i++)
            Assert.InRange(Vector2.Distance(line.Points[i - 1], line.Points[i]), 0f, DriveLine.PointSpacingMetres + 0.01f);
    }

    [Theory]
    [MemberData(nameof(LevelsAndLegs))]
    public void Outside_the_crossings_the_line_keeps_to_the_right_of_legal_ways(int level, bool toDropOff)
    {
        (DriveLine line, StreetGraph graph, _, _, _) = Build(level, toDropOff);

        for (int i = 0; i + 1 < line.Points.Count; i++)
        {
            Vector2 at = line.Points[i];
            // Right at a crossing's edge the line already turns.
            if (!StreetSides.InACrossing(graph, at, marginMetres: 1f))
                Assert.True(StreetSides.OnTheRightSide(graph, at, line.DirectionAt(i)), $"point {i} at {at} is against the traffic");
        }
    }

    // The tightest the line turns is wider than either car's turning circle, and on turns it keeps the car's side clear
    // of the kerb's corner, where a building stands; nowhere does it ask for more grip than it allows for.
    [Theory]
    [MemberData(nameof(LevelsAndLegs))]
    public void Turns_are_wide_enough_for_both_limousines_and_clear_of_the_corners(int level, bool toDropOff)
    {
        (DriveLine line, StreetGraph graph, _, _, _) = Build(level, toDropOff);
        float widestTurningCircle = Limousines.All.Max(car => car.WheelbaseMetres / MathF.Tan(car.MaxSteerDegrees * MathF.PI / 180f));
        float halfWidth = Limousines.All.Max(car => car.BodyWidthMetres) / 2f;

        for (int i = 3; i + 3 < line.Points.Count; i++)
        {
            float curvature = Curvature(line.Points[i - 3], line.Points[i], line.Points[i + 3]);
            Assert.True(curvature < 1f / widestTurningCircle, $"point {i} turns on a radius of {1f / curvature:F1} m");
            Assert.True(line.Speeds[i] * line.Speeds[i] * curvature <= DriveLine.CorneringMetresPerSecondSquared * 1.05f, $"point {i} is taken too fast");
        }
        foreach (LineCrossing crossing in line.Crossings)
        {
            for (int i = crossing.StartIndex; i <= crossing.EndIndex; i++)
                Assert.True(KerbCornerDistance(graph, crossing.Node, line.Points[i]) > halfWidth + 0.25f, $"point {i} passes a kerb's corner too close");
        }
    }

    // The distance to the nearest of the four corners where the kerbs of the crossing's streets meet.
    private static float KerbCornerDistance(StreetGraph graph, int node, Vector2 point)
    {
        Vector2 centre = graph.Nodes[node].Position;
        float nearest = float.MaxValue;
        foreach (StreetSegment segment in graph.Segments)
        {
            if (segment.A != node && segment.B != node)
                continue;
            var way = new DirectedStreet(segment.Index, segment.A == node);
            Vector2 along = graph.DirectionOf(way);
            float half = segment.HalfWidth(graph.LaneWidth);
            // The kerb lines on both sides of this street, where they meet the crossing's edge.
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector2 corner = centre + along * graph.Clearances[node] + StreetGraph.RightOf(along) * half * side;
                nearest = MathF.Min(nearest, Vector2.Distance(point, corner));
            }
        }
        return nearest;
    }

    private static float Curvature(Vector2 a, Vector2 b, Vector2 c)
    {
        float twiceArea = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        float sides = Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(a, c);
        return sides > 1e-6f ? 2f * twiceArea / sides : 0f;
    }
}
