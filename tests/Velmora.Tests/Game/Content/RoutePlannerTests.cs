using System.Numerics;
using Velmora.Content.Layout;

namespace Velmora.Tests.Game.Content;

/// <summary>The shortest legal route over the small fixture city, whose Middle Street runs one way, west to east.</summary>
public sealed class RoutePlannerTests
{
    private static readonly CityPlan City = CityPlan.Read(LayoutFixture.Text(), LayoutFixture.Path);
    private readonly RoutePlanner _planner = new(City.Graph);
    private readonly List<DirectedStreet> _ways = [];

    private static StreetGraph Graph => City.Graph;

    private static StreetPosition Halfway(string from, string to)
    {
        Assert.True(Graph.TryWay(Graph.Node(from), Graph.Node(to), out DirectedStreet way));
        return new StreetPosition(way, Graph.LengthOf(way) / 2f);
    }

    private string[] Crossings(StreetPosition from)
    {
        var names = new List<string> { Graph.Nodes[Graph.FromOf(from.Way)].Name };
        foreach (DirectedStreet way in _ways)
            names.Add(Graph.Nodes[Graph.ToOf(way)].Name);
        return names.ToArray();
    }

    [Theory]
    // Straight on along the way the car is on.
    [InlineData("A1", "B1", "B1", "C1", new[] { "A1", "B1", "C1" }, 100f)]
    // With the one-way street: its direction is free.
    [InlineData("A2", "B2", "B2", "C2", new[] { "A2", "B2", "C2" }, 100f)]
    // Against it: 200 m longer round by South Street than west along Middle Street would be.
    [InlineData("C1", "C2", "A2", "A1", new[] { "C1", "C2", "C3", "B3", "A3", "A2", "A1" }, 500f)]
    // A target 10 m behind the car on its own way: no turning back on a street, and Middle Street cannot be taken
    // west, so round two blocks.
    [InlineData("A1", "B1", "A1", "B1", new[] { "A1", "B1", "B2", "B3", "A3", "A2", "A1", "B1" }, 590f)]
    public void The_route_is_the_shortest_legal_one(string fromA, string fromB, string toA, string toB, string[] crossings, float metres)
    {
        StreetPosition from = Halfway(fromA, fromB);
        StreetPosition to = Halfway(toA, toB);
        if (from.Way == to.Way)
            to = to with { Along = from.Along - 10f };

        float? length = _planner.Find(from, to, _ways);

        Assert.Equal(crossings, Crossings(from));
        Assert.Equal(metres, length!.Value, precision: 2);
        Assert.All(_ways, way => Assert.True(Graph.IsLegal(way), "every way of the route is driven its legal way"));
    }

    [Fact]
    public void A_closed_segment_is_driven_round_and_a_target_behind_closures_is_unreachable()
    {
        StreetPosition from = Halfway("A1", "B1");
        StreetPosition to = Halfway("B1", "C1");
        Graph.TrySegment(Graph.Node("B1"), Graph.Node("B2"), out StreetSegment centre);

        Assert.Equal(100f, _planner.Find(from, to, _ways, closed: new HashSet<int> { centre.Index })!.Value, precision: 2);

        Graph.TrySegment(Graph.Node("C2"), Graph.Node("C3"), out StreetSegment eastEnd);
        Assert.Null(_planner.Find(from, Halfway("C3", "B3"), _ways, closed: new HashSet<int> { eastEnd.Index }));
        Assert.Empty(_ways);
    }

    [Fact]
    public void A_left_turn_costs_more_than_a_right_turn_of_the_same_length()
    {
        // From B2 heading south, A3 and C3 are the same distance away; the right turn (towards A3) wins when both
        // lead to the same place, so the route to B3-A3's far end turns right rather than crossing the traffic.
        StreetPosition from = Halfway("B1", "B2");

        _planner.Find(from, Halfway("B3", "A3"), _ways);

        Assert.Equal(new[] { "B1", "B2", "B3", "A3" }, Crossings(from));
        Assert.Equal(1, RoutePlanner.TurnSide(new Vector2(0f, 1f), new Vector2(-1f, 0f)));
        Assert.Equal(-1, RoutePlanner.TurnSide(new Vector2(0f, 1f), new Vector2(1f, 0f)));
    }

    [Fact]
    public void A_car_facing_against_a_one_way_street_is_placed_on_its_legal_way()
    {
        Vector2 onMiddleStreet = new(150f, 100f);

        StreetPosition facingWest = RouteGeometry.Locate(Graph, onMiddleStreet, heading: new Vector2(-1f, 0f));
        StreetPosition facingSouthOnNorth = RouteGeometry.Locate(Graph, new Vector2(150f, 2f), heading: new Vector2(-1f, 0f));

        Assert.Equal(("B2", "C2"), (Graph.Nodes[Graph.FromOf(facingWest.Way)].Name, Graph.Nodes[Graph.ToOf(facingWest.Way)].Name));
        Assert.Equal(50f, facingWest.Along, precision: 2);
        Assert.Equal(("C1", "B1"), (Graph.Nodes[Graph.FromOf(facingSouthOnNorth.Way)].Name, Graph.Nodes[Graph.ToOf(facingSouthOnNorth.Way)].Name));
    }

    [Fact]
    public void A_search_after_the_first_allocates_nothing()
    {
        StreetPosition from = Halfway("C1", "C2");
        StreetPosition to = Halfway("B2", "A2");
        _planner.Find(from, to, _ways);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _planner.Find(from, to, _ways);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
