using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class BezierPathTests
{
    private const float Tolerance = 1e-4f;

    // One unit of path parameter is halved 14 times; the object lands in the middle of the last bracket.
    private const float SmallestStep = 1f / 32768f;

    private static readonly Vector3[] Square = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)];

    private static Vector3[] Points(string path) => path switch
    {
        "one" => [new(3, 1, 2)],
        "two" => [new(0, 0, 0), new(4, 0, 0)],
        "square" => Square,
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, null),
    };

    private static (TestEngine Game, BezierMover Mover, AIWayPoints List) Path(Vector3[] points, Vector3 start, float speed = 1f, float tangent = 1f, bool reversed = false)
    {
        var game = new TestEngine();
        BezierMover mover = null!;
        AIWayPoints list = null!;
        game.Build(e =>
        {
            GameObject container = e.CreateObject("path");
            list = container.AddComponent<AIWayPoints>();
            list.check = reversed;
            for (int i = 0; i < points.Length; i++)
            {
                GameObject waypoint = e.CreateObject($"waypoint {i}", container.Transform);
                waypoint.Transform.Position = points[i];
                list.waypoints.Add(waypoint.Transform);
            }
            GameObject walker = e.CreateObject("walker");
            walker.Transform.Position = start;
            mover = walker.AddComponent<BezierMover>();
            mover.waypointscontainer = container;
            mover.speed = speed;
            mover.tangentLengths = tangent;
        });
        return (game, mover, list);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // The square's segments bulge outwards: the inner control points lie one unit along the diagonal tangents, so the
    // midpoint of the first segment is 3/8·(c1 + c2) + 1/8·(P0 + P1) = (2, 0, -0.75·√2/2). With a zero tangent length
    // the control points sit on the waypoints and the segments are straight. Two waypoints turn straight back on
    // themselves, so their tangent is zero and the path runs to and fro along the line.
    [Theory]
    [InlineData("one", 1f, 0f, 3f, 1f, 2f)]
    [InlineData("one", 1f, 2.7f, 3f, 1f, 2f)]
    [InlineData("two", 1f, 0.5f, 2f, 0f, 0f)]
    [InlineData("two", 1f, 1f, 4f, 0f, 0f)]
    [InlineData("two", 1f, 1.25f, 3.375f, 0f, 0f)]
    [InlineData("two", 1f, 2f, 0f, 0f, 0f)]
    [InlineData("square", 1f, 0f, 0f, 0f, 0f)]
    [InlineData("square", 1f, 0.5f, 2f, 0f, -0.5303301f)]
    [InlineData("square", 1f, 1.5f, 4.5303301f, 0f, 2f)]
    [InlineData("square", 1f, 3f, 0f, 0f, 4f)]
    [InlineData("square", 1f, 4f, 0f, 0f, 0f)]
    [InlineData("square", 1f, 7.5f, -0.5303301f, 0f, 2f)]
    [InlineData("square", 0f, 0.5f, 2f, 0f, 0f)]
    public void Path_passes_through_the_waypoints_and_rounds_the_corners(string path, float tangent, float t, float x, float y, float z)
    {
        var (_, mover, _) = Path(Points(path), Vector3.Zero, tangent: tangent);

        AssertNear(new Vector3(x, y, z), mover.Plot(t));
    }

    [Fact]
    public void Walker_covers_speed_times_game_time_along_the_path()
    {
        var (game, mover, _) = Path(Square, Square[0], speed: 1f);
        Vector3 last = mover.Transform.Position;
        float walked = 0f;

        for (int frame = 0; frame < 150; frame++)
        {
            game.Frames(1);
            walked += Vector3.Distance(last, mover.Transform.Position);
            last = mover.Transform.Position;
        }

        Assert.Equal(2.5f, walked, 0.02f);
        AssertNear(mover.Plot(mover.PathParameter), mover.Transform.Position);
    }

    [Fact]
    public void Walker_far_from_the_path_is_put_just_past_its_parameter()
    {
        var (game, mover, _) = Path(Square, new Vector3(50, 50, 50));

        game.Frames(1);

        Assert.Equal(SmallestStep, mover.PathParameter);
        AssertNear(mover.Plot(SmallestStep), mover.Transform.Position);
    }

    [Fact]
    public void Frozen_time_still_nudges_the_parameter_but_keeps_the_rotation()
    {
        var (game, mover, _) = Path(Square, Square[0]);
        game.Frames(30);
        float before = mover.PathParameter;
        Quaternion facing = mover.Transform.Rotation;

        game.Engine.Clock.TimeScale = 0f;
        game.Frames(1);

        Assert.Equal(before + SmallestStep, mover.PathParameter, 1e-6f);
        Assert.Equal(facing, mover.Transform.Rotation);
        AssertNear(mover.Plot(mover.PathParameter), mover.Transform.Position);
    }

    [Fact]
    public void A_step_longer_than_the_next_segment_goes_just_short_of_its_end()
    {
        var (game, mover, _) = Path(Square, Square[0], speed: 1000f);

        game.Frames(1);

        Assert.Equal(1f - SmallestStep, mover.PathParameter, 1e-6f);
    }

    [Fact]
    public void Walker_faces_the_way_it_travels()
    {
        var (game, mover, _) = Path(Points("two"), Vector3.Zero);

        game.Frames(20);

        AssertNear(Vector3.UnitX, mover.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Walker_on_a_long_loop_keeps_its_pace_and_its_parameter_within_the_loop()
    {
        // Half a segment per frame: after 4000 frames an unbounded parameter would be past 2000, where float spacing
        // is coarser than the search's resolution.
        var (game, mover, list) = Path(Square, Square[0], speed: 90f);
        int count = list.waypoints.Count;
        Vector3 last = mover.Transform.Position;
        float stride = 90f / 60f;

        for (int frame = 0; frame < 4000; frame++)
        {
            game.Frames(1);
            Vector3 now = mover.Transform.Position;
            if (frame > 3990)
                Assert.Equal(stride, Vector3.Distance(last, now), 1e-3f);
            last = now;
            Assert.InRange(mover.PathParameter, 0f, count);
        }
        AssertNear(mover.Plot(mover.PathParameter), mover.Transform.Position);
    }

    // What the bisection of the next unit of parameter finds from where the walker stands: the midpoint of the last
    // bracket, within half a bracket of the exact point at the step's distance.
    private static float Bisected(BezierMover mover, Vector3 from, float parameter, float step)
    {
        float lo = parameter, hi = parameter + 1f;
        while (hi - lo > 0.0001f)
        {
            float mid = (lo + hi) * 0.5f;
            if (Vector3.DistanceSquared(from, mover.Plot(mid)) > step * step)
                hi = mid;
            else
                lo = mid;
        }
        return (lo + hi) * 0.5f;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(8f, 3f)]
    [InlineData(30f, 3f)]
    [InlineData(8f, 0f)]
    public void Steps_along_the_table_land_where_the_bisection_would(float speed, float tangent)
    {
        var (game, mover, list) = Path(Square, Square[0], speed: speed, tangent: tangent);
        game.Frames(1);
        float step = speed / 60f;

        for (int frame = 0; frame < 600; frame++)
        {
            Vector3 from = mover.Transform.Position;
            float expected = Bisected(mover, from, mover.PathParameter, step) % list.waypoints.Count;
            game.Frames(1);

            // A bracket of 2^-14 of a segment is at most a few millimetres of these segments.
            AssertNear(mover.Plot(expected), mover.Transform.Position, 0.002f);
            Assert.Equal(step, Vector3.Distance(from, mover.Transform.Position), 1e-3f);
        }
    }

    [Fact]
    public void A_walker_moved_by_other_code_is_stepped_from_where_it_stands_and_a_moved_or_replaced_waypoint_reshapes_the_path()
    {
        var (game, mover, list) = Path(Square, Square[0], speed: 2f);
        game.Frames(30);

        // Put beside the path, the next step measures from there, as the bisection does.
        mover.Transform.Position += new Vector3(0f, 0f, 0.01f);
        Vector3 from = mover.Transform.Position;
        float expected = Bisected(mover, from, mover.PathParameter, 2f / 60f);
        game.Frames(1);
        AssertNear(mover.Plot(expected), mover.Transform.Position, 0.002f);

        // A waypoint ahead moves: the walker follows the new curve once it gets there.
        list.waypoints[2].Position = new Vector3(6f, 0f, 6f);
        game.Frames(120);
        AssertNear(mover.Plot(mover.PathParameter), mover.Transform.Position);
        Assert.True(mover.PathParameter > 1f, $"the walker should be on the reshaped stretch, at {mover.PathParameter}");

        // Another waypoint takes the place of one in the list: the path runs through the new one from then on.
        GameObject replacement = game.Engine.CreateObject("replacement waypoint", list.Transform);
        replacement.Transform.Position = new Vector3(-2f, 0f, 6f);
        list.waypoints[3] = replacement.Transform;
        game.Frames(60);
        AssertNear(mover.Plot(mover.PathParameter), mover.Transform.Position);
    }

    [Fact]
    public void Empty_path_leaves_the_walker_where_it_is()
    {
        var (game, mover, _) = Path([], new Vector3(1, 2, 3));

        game.Frames(10);

        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
        Assert.Empty(game.Log.Lines);
    }

    [Theory]
    [InlineData("one")]
    [InlineData("coincident")]
    public void Path_without_a_direction_keeps_the_walker_on_it_with_its_rotation(string path)
    {
        Vector3[] points = path == "one" ? Points("one") : [new(3, 1, 2), new(3, 1, 2)];
        var (game, mover, _) = Path(points, new Vector3(3, 1, 2));
        Quaternion authored = EulerRotation.FromDegrees(0, 30, 0);
        mover.Transform.Rotation = authored;

        game.Frames(60);

        AssertNear(new Vector3(3, 1, 2), mover.Transform.Position);
        Assert.Equal(authored, mover.Transform.Rotation);
    }

    [Fact]
    public void Reversed_list_starts_at_the_last_authored_waypoint_and_heads_for_the_one_before()
    {
        var (game, mover, list) = Path(Square, Square[3], reversed: true);

        game.Frames(60);

        Assert.Equal("waypoint 3", list.waypoints[0].GameObject.Name);
        Vector3 at = mover.Transform.Position;
        Assert.InRange(at.X, 0.5f, 1.5f);
        Assert.InRange(at.Z, 4f, 4.5f);
        Assert.True(mover.Transform.Forward.X > 0.5f, $"facing {mover.Transform.Forward}");
    }
}
