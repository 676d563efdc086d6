/*
 * Runs whole levels in a GuidanceScene and checks the route guide against the level's own plan:
 * which target it leads to, which directed streets it takes, when it plans again, and where the
 * chevrons lie. A test moves the car or boards the passenger, lets the game run a frame or more so
 * the guide and chevrons catch up, then reads Guide and RouteChevrons.
 * AssertChevronsLeadFromTheCar is the shared check of what the player sees. The game's shared
 * flags outlive a scene, so they are reset around each test.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play.Guidance;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;

namespace Velmora.Tests.Game.Guidance;

public sealed class RouteGuideTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this and Dispose run around every row of
    /// a theory, not once for the class.
    /// </summary>
    public RouteGuideTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(20)]
    public void Leads_to_the_pick_up_until_the_passenger_boards_then_to_the_drop_off(int level)
    {
        GuidanceScene scene = GuidanceScene.Open(level);
        Label objective = scene.One<ObjectiveLine>().line!;

        Assert.Equal(GuideTarget.PickUp, scene.Guide.Target);
        Assert.Equal(scene.Level.RouteToPickUp, scene.Guide.Ways);
        AssertNear(scene.PointOf(scene.Level.PickUp), scene.Guide.Path[^1]);
        Assert.Equal("Pick up the passenger", objective.Text);
        AssertChevronsLeadFromTheCar(scene);

        scene.Board();

        Assert.Equal(GuideTarget.DropOff, scene.Guide.Target);
        Assert.Equal(scene.Level.RouteToDropOff, scene.Guide.Ways);
        AssertNear(scene.PointOf(scene.Level.DropOff), scene.Guide.Path[^1]);
        Assert.Equal("Drive to the drop-off", objective.Text);
        AssertChevronsLeadFromTheCar(scene);
    }

    [Fact]
    public void Shows_no_chevrons_while_the_car_is_held_at_the_pick_up()
    {
        GuidanceScene scene = GuidanceScene.Open(1);

        // The car is put straight into the pick-up's trigger without driving there. The frames
        // that follow let the game notice it and hold the car.
        scene.Game.PlaceInto(scene.Car.Body, scene.PickUp.GameObject);
        scene.Game.Frames(2);

        Assert.True(scene.Car.IsHeld);
        Assert.Equal(0, scene.One<RouteChevrons>().ShownCount);
        // The count alone would not show that the renderers were switched off, so each one is
        // looked at as well.
        Assert.All(scene.One<RouteChevrons>().chevrons, chevron => Assert.False(chevron.Enabled));
    }

    /// <summary>
    /// The two ways to leave a route: onto a street that is not part of it, or the wrong way along
    /// the street it starts on. The second keeps the same segment, so only the direction tells that
    /// the car has left.
    /// </summary>
    public enum TurnOff { OntoAnotherStreet, RoundOnItsStreet }

    [Theory]
    [InlineData(TurnOff.OntoAnotherStreet)]
    [InlineData(TurnOff.RoundOnItsStreet)]
    public void Plans_again_when_the_car_leaves_its_route(TurnOff turn)
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        DirectedStreet first = scene.Guide.Ways[0];
        // Turning round is legal only on a two-way street. If the level's first street became
        // one-way, the reversed case would fail further down for the wrong reason.
        Assert.False(scene.Graph.Segments[first.Segment].OneWay);
        DirectedStreet leftOnto = turn == TurnOff.OntoAnotherStreet ? scene.WayOffTheRoute() : first.Reversed;
        int plans = scene.Guide.PlanCount;

        scene.PutCarOn(leftOnto);
        scene.Game.Frames(1);

        // Exactly one new plan: none would leave the old route showing, and more would mean
        // planning repeatedly for a single turn.
        Assert.Equal(plans + 1, scene.Guide.PlanCount);
        Assert.True(scene.Guide.HasRoute);
        Assert.Equal(leftOnto, scene.Guide.Ways[0]);
        Assert.All(scene.Guide.Ways, way => Assert.True(scene.Graph.IsLegal(way)));
        Assert.All(scene.Guide.Ways, way => Assert.DoesNotContain(way.Segment, scene.Level.ClosedSegments));
        Assert.InRange(Vector2.Distance(scene.Guide.CarAt, scene.Guide.Path[0]), 0f, 1f);
        AssertNear(scene.PointOf(scene.Level.PickUp), scene.Guide.Path[^1]);
        AssertChevronsLeadFromTheCar(scene);
    }

    // Turned round just short of the pick-up, the car is led round the block and back along its own street on the
    // far side. Drifting towards that side must not put the car at the end of its own route.
    [Fact]
    public void A_route_that_comes_back_past_the_car_still_starts_at_the_car()
    {
        // The car has to face away from the pick-up on the pick-up's own street, so the first
        // level with a two-way street there is used. First throws if no level has one.
        int level = Enumerable.Range(1, 20).First(n => !CityPlan.Shipped.Graph.Segments[CityPlan.Shipped.Level(n).PickUp.Way.Segment].OneWay);
        GuidanceScene scene = GuidanceScene.Open(level);
        StreetPosition pickUp = scene.Level.PickUp;
        // Four metres short of the pick-up, but at least a metre beyond the clearance at the
        // street's start. Distances on the reversed way count from the other end: on a 100 m
        // street with the pick-up at 60 m, the car stands at 56 m, which is 44 m along the
        // reversed way.
        float carAlong = MathF.Max(scene.Graph.StartClearance(pickUp.Way) + 1f, pickUp.Along - 4f);
        scene.PutCarOn(pickUp.Way.Reversed, scene.Graph.LengthOf(pickUp.Way) - carAlong);
        scene.Game.Frames(1);
        // The route must leave and return on the same segment in opposite directions, or the check
        // below would prove nothing.
        Assert.Equal(pickUp.Way.Reversed, scene.Guide.Ways[0]);
        Assert.Equal(pickUp.Way, scene.Guide.Ways[^1]);

        // Just over the centre line, nearer the far kerb lane than its own.
        Vector2 left = -StreetGraph.RightOf(scene.Graph.DirectionOf(pickUp.Way.Reversed));
        scene.Car.Body.Transform.Position += new Vector3(left.X, 0f, left.Y) * 6f;
        scene.Game.Frames(1);

        // The route's last stretch now runs close beside the car. Taking the nearest point of the
        // whole line could put the car near the end, leaving no chevrons ahead; a small distance
        // along shows it is still at the start.
        Assert.InRange(scene.Guide.CarAlong, 0f, 8f);
        AssertChevronsLeadFromTheCar(scene);
        Assert.InRange(Vector2.Distance(ChevronAt(scene, 0), scene.Guide.Path[0]), 0f, 20f);
    }

    [Fact]
    public void Keeps_its_route_while_the_car_stays_on_it()
    {
        GuidanceScene scene = GuidanceScene.Open(11);
        int plans = scene.Guide.PlanCount;
        DirectedStreet first = scene.Guide.Ways[0];

        // Further along its own street, then standing there for a second.
        scene.PutCarOn(first);
        scene.Game.Frames(60);

        Assert.Equal(plans, scene.Guide.PlanCount);
        Assert.InRange(scene.Guide.CarOffPath, 0f, 1f);
    }

    // Every chevron shown lies on the route's line, ahead of the car, in order, and points along the line.
    private static void AssertChevronsLeadFromTheCar(GuidanceScene scene)
    {
        scene.Game.Frames(1);
        RouteChevrons chevrons = scene.One<RouteChevrons>();
        // At least one must be shown, otherwise the loop below would pass without checking
        // anything.
        Assert.InRange(chevrons.ShownCount, 1, chevrons.chevrons.Count);
        IReadOnlyList<Vector2> path = scene.Guide.Path;
        // Starting from the car's own distance along the line makes the first chevron lie ahead of
        // the car, and each later one beyond the one before.
        float previous = scene.Guide.CarAlong;
        for (int i = 0; i < chevrons.ShownCount; i++)
        {
            MeshRenderer chevron = chevrons.chevrons[i];
            Assert.True(chevron.Enabled);
            var at = new Vector2(chevron.Transform.Position.X, chevron.Transform.Position.Z);
            (int piece, float along, float distance) = Polyline.Nearest(path, at);
            Assert.InRange(distance, 0f, 0.05f);
            Assert.True(along > previous, $"Chevron {i} lies {along:F1} m along the line, not past {previous:F1} m.");
            previous = along;
            Vector2 lineDirection = Vector2.Normalize(path[piece + 1] - path[piece]);
            Vector3 forward = chevron.Transform.Forward;
            // Both directions have length one, so 0.99 allows about 8 degrees between them. Only
            // the ground part of the chevron's direction is used, so a strong tilt would fail too.
            Assert.InRange(Vector2.Dot(lineDirection, new Vector2(forward.X, forward.Z)), 0.99f, 1.01f);
        }
        for (int i = chevrons.ShownCount; i < chevrons.chevrons.Count; i++)
            Assert.False(chevrons.chevrons[i].Enabled);
    }

    private static Vector2 ChevronAt(GuidanceScene scene, int index)
    {
        Vector3 at = scene.One<RouteChevrons>().chevrons[index].Transform.Position;
        return new Vector2(at.X, at.Z);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
}
