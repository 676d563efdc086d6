/*
 * Checks the shipped city's levels in two stages: first the plan, as CityPlan holds it, then the
 * scene that DowntownScene builds from it in a TestEngine. The plan tests look at routes, coins,
 * closures and traffic, and compare levels within bands of five. The scene test stores a level and
 * a car, builds, and follows the references between the components it finds. SharedFlags outlives
 * a single test, so it is reset before and after each case.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Content;

/// <summary>Each of the shipped city's 20 levels, planned and built: everything it needs is there and wired.</summary>
public sealed class LevelWellFormedTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each level of a theory
    /// and not just once for the class.
    /// </summary>
    public LevelWellFormedTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 20));

    private static CityPlan City => CityPlan.Shipped;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_plan_has_its_routes_coins_hazards_and_traffic(int number)
    {
        LevelPlan level = City.Level(number);
        var planner = new RoutePlanner(City.Graph);

        Assert.NotEmpty(level.RouteToPickUp);
        Assert.NotEmpty(level.RouteToDropOff);
        // The way back is searched with the level's closed segments passed in, so a route that
        // exists only through road works does not count.
        Assert.True(planner.Find(level.DropOff, level.Start, [], level.ClosedSegments) is not null, "the start can be reached again from the drop-off");
        Assert.InRange(level.Coins.Count, 5, 40);
        // Coins must lie on the driven path itself, to within 0.05, and not merely near the
        // street.
        Assert.All(level.Coins, coin => Assert.InRange(DistanceToLine(level.PathToDropOff, coin.Position), 0f, 0.05f));
        Assert.NotEmpty(level.ClosedSegments);
        Assert.NotEmpty(level.WrongWays);
        // Segments are compared without their direction, so a wrong-way stretch may not share a
        // segment with either route, whichever way the route runs along it.
        Assert.All(level.WrongWays, stretch => Assert.DoesNotContain(stretch.Legal.Segment, level.RouteToDropOff.Concat(level.RouteToPickUp).Select(way => way.Segment)));
        Assert.True(level.Traffic.Sum(path => path.Cars) >= 12, "at least twelve traffic cars");
    }

    [Fact]
    public void Routes_grow_longer_or_busier_with_the_level_within_each_time_band()
    {
        // The bands are levels 1 to 5, 6 to 10, 11 to 15 and 16 to 20. Only the first and last of
        // each are compared, so the levels between them may vary. The route must grow strictly,
        // while traffic may stay equal.
        foreach (int first in (ReadOnlySpan<int>)[1, 6, 11, 16])
        {
            LevelPlan opening = City.Level(first);
            LevelPlan closing = City.Level(first + 4);
            Assert.True(closing.RouteMetres > opening.RouteMetres, $"level {first + 4}'s route is longer than level {first}'s");
            Assert.True(closing.Traffic.Sum(p => p.Cars) >= opening.Traffic.Sum(p => p.Cars), $"level {first + 4} has at least level {first}'s traffic");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_built_level_has_every_reference_set_and_its_paths_closed(int number)
    {
        var game = new TestEngine();
        // Level and car go into the store before the build, as the builder is handed neither
        // directly. Odd levels take car 1 and even levels car 0, so the twenty cases exercise
        // both.
        game.Store.Set(StoredKeys.Level, number);
        game.Store.Set(StoredKeys.Car, number % 2);
        game.Build(DowntownScene.Build);
        Engine engine = game.Engine;
        GameObject car = engine.All<gamemanager>()[0].cars[number % 2]!;

        passenegersitting pickUp = Assert.Single(engine.All<passenegersitting>());
        // The pick-up must refer to the very car that was chosen; a reference to the other one
        // would pass a null check.
        Assert.Same(car, pickUp.cars);
        Assert.All((GameObject?[])[pickUp.CarStop, pickUp.coins, pickUp.finishpoint, pickUp.Passenger, pickUp.door, pickUp.rccam, pickUp.cam], Assert.NotNull);
        Assert.NotNull(pickUp.anim);
        // The door has to be a child of the chosen car, or it would not move with it.
        Assert.Same(car.Transform, pickUp.door!.Transform.Parent);
        Assert.True(pickUp.Passenger!.RequireComponent<BezierMover>().waypointscontainer!.RequireComponent<AIWayPoints>().waypoints.Count >= 4);

        levelcomplete dropOff = Assert.Single(engine.All<levelcomplete>());
        Assert.Same(car, dropOff.Car);
        Assert.All((GameObject?[])[dropOff.rcccam, dropOff.camera, dropOff.istdoor, dropOff.door, dropOff.outpassenger], Assert.NotNull);
        Assert.Same(car.Transform, dropOff.door!.Transform.Parent);

        Assert.Equal(City.Level(number).Coins.Count, engine.All<coinrotator>().Count);
        Assert.All(engine.All<coinrotator>(), coin => Assert.NotNull(coin.coinsound));
        Assert.NotEmpty(engine.All<levalfail>());
        Assert.All(engine.All<wringway>(), zone => Assert.True(zone.wrongtext is not null && zone.leveltime is not null));
        Assert.NotEmpty(engine.All<wringway>());
        // Matches the minimum of twelve cars that the plan test asks of each level.
        Assert.True(engine.All<TrafficHit>().Count >= 12);
        Assert.All(engine.All<TrafficHit>(), traffic => AssertClosedPath(traffic.GameObject.RequireComponent<BezierMover>()));
    }

    // A closed path: no two waypoints in a row, the last and the first included, further apart than a street is long.
    private static void AssertClosedPath(BezierMover mover)
    {
        List<Transform> waypoints = mover.waypointscontainer!.RequireComponent<AIWayPoints>().waypoints;
        Assert.True(waypoints.Count >= 12, "a loop through at least three crossings");
        float longest = City.Graph.Segments.Max(segment => segment.Length);
        // The remainder joins the end to the start: with 12 waypoints, index 11 is paired with
        // index 0. The lower bound of 0.1 also refuses two waypoints on the same spot.
        for (int i = 0; i < waypoints.Count; i++)
            Assert.InRange(Vector3.Distance(waypoints[i].Position, waypoints[(i + 1) % waypoints.Count].Position), 0.1f, longest);
    }

    /// <summary>
    /// Gives the distance from a point to the nearest part of a line of joined stretches. With
    /// fewer than two points the loop does not run and float.MaxValue comes back, which fails the
    /// caller's range check.
    /// </summary>
    private static float DistanceToLine(IReadOnlyList<Vector2> line, Vector2 point)
    {
        float nearest = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i];
            Vector2 along = line[i + 1] - a;
            // The share of the stretch at which the point's foot falls, held between its ends. For
            // a stretch from (0, 0) to (10, 0) and the point (12, 3) it is 120 / 100 = 1.2,
            // clamped to 1, so the distance is measured to (10, 0) and comes to about 3.6.
            float t = Math.Clamp(Vector2.Dot(point - a, along) / along.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(point, a + along * t));
        }
        return nearest;
    }
}
