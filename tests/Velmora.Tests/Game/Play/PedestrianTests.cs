/*
 * Plays whole levels with the built-in driver and watches the people near the road while it
 * drives. Callbacks given to RunToOutcome gather distances, faults and poses during the run, and
 * the assertions follow once the level has ended. The first test covers the crowd at its
 * crossings, the second the passenger's walk to the car, and the last class the memory used by
 * stepping the crowd. The small geometry helpers measure how close a crossing comes to the car's
 * path. Shared static flags are reset before and after each test, as a played level changes them.
 */
using System.Numerics;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Game.Autopilot;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>The people on the sidewalks, while the built-in driver plays a level through them.</summary>
public sealed class PedestrianTests : IDisposable
{
    // The car's path ahead: where it gets in this many seconds at its speed, this wide either side of its centre line.
    private const float AheadSeconds = 3f;
    private const float PathHalfWidthMetres = 2.5f;

    public PedestrianTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(13)]
    [InlineData(20)]
    public void Nobody_steps_into_the_moving_cars_path_and_no_car_meets_anyone_on_the_road(int level)
    {
        AutoplayRun run = AutoplayRun.Load(level, 0);
        Pedestrians crowd = Assert.Single(run.Game.Engine.All<Pedestrians>());
        TrafficLights lights = Assert.Single(run.Game.Engine.All<TrafficLights>());
        Sidewalks walks = crowd.sidewalks!;
        int steps = 0;
        // Faults are gathered and not asserted on the spot, so one run reports them all with their
        // times.
        var faults = new List<string>();
        // These stay at the largest value if nobody is ever on the road, and the distance checks
        // would then pass; the minimum number of steps below rules that out.
        float nearest = float.MaxValue, nearestTraffic = float.MaxValue;
        IReadOnlyList<TrafficDriver> traffic = run.Game.Engine.All<TrafficDriver>();

        run.RunToOutcome(r =>
        {
            CarController? car = r.ActiveCar();
            if (car is null)
                return;
            GroundFootprint body = GroundFootprint.Of(car.GetComponent<BoxCollider>()!);
            Vector3 velocity = car.Body.Velocity;
            // Height is dropped, as the path is judged on the ground. At 10 m/s it reaches 30 m
            // ahead.
            var ahead = new Vector2(velocity.X, velocity.Z) * AheadSeconds;
            for (int i = 0; i < crowd.Count; i++)
            {
                PedestrianState walker = crowd.StateOf(i);
                if (walker.OnRoad)
                {
                    // Distances count for people on the road only; someone on the sidewalk may
                    // well be close to a passing car.
                    nearest = MathF.Min(nearest, body.DistanceTo(walker.At));
                    for (int t = 0; t < traffic.Count; t++)
                    {
                        // Traffic at 0.5 m/s or less is left out, so people may pass close to a
                        // car that stands.
                        if (traffic[t].IsActiveAndEnabled && traffic[t].Speed > 0.5f)
                            nearestTraffic = MathF.Min(nearestTraffic, GroundFootprint.Of(traffic[t].GetComponent<BoxCollider>()!).DistanceTo(walker.At));
                    }
                }
                // The rules below judge the moment of stepping out. Someone already crossing is
                // covered by the distances above.
                if (!walker.SteppedOntoRoad)
                    continue;
                steps++;
                SidewalkCrossing crossing = walks.Crossings[walker.Crossing];
                if (lights.IsSignalled(crossing.Node))
                {
                    // The lights are asked for the direction of the street being crossed, so its
                    // traffic must have red; any other aspect is a fault.
                    if (lights.AspectAt(crossing.Node, crossing.StreetDirection) != LightAspect.Red)
                        faults.Add($"{r.Game.Engine.Clock.GameTime:F1} s: pedestrian {i} stepped out against the lights at {walker.At}");
                }
                // Less than 1 m in 3 s counts as standing. It also keeps a zero vector from
                // Normalize, which would give NaN.
                if (ahead.Length() < 1f)
                    continue;
                // The path starts at the car's centre, so half its length is added to reach from
                // the nose: 30 m ahead and a half length of 2 m make 32 m. It is measured against
                // the whole crossing, not the walker's present spot, because the walker is about
                // to cover all of it.
                float gap = SegmentDistance(body.Centre, body.Centre + ahead + Vector2.Normalize(ahead) * body.HalfLength, crossing.From, crossing.To);
                if (gap < PathHalfWidthMetres)
                    faults.Add($"{r.Game.Engine.Clock.GameTime:F1} s: pedestrian {i} stepped out at {walker.At}, {gap:F1} m from the path of the car at {body.Centre} going {velocity}");
            }
        });

        Assert.True(run.Completed, run.Summary());
        Assert.Empty(faults);
        // People did cross while the car drove (this is no test of a crowd that never moves).
        Assert.True(steps >= 10, $"only {steps} steps onto the road in the whole level");
        Assert.True(nearest > 1.5f, $"the car came within {nearest:F2} m of someone on the road");
        Assert.True(nearestTraffic > 1f, $"a moving traffic car came within {nearestTraffic:F2} m of someone on the road");
    }

    [Fact]
    public void The_passenger_strides_along_its_path_to_the_car_and_stands_once_it_stops()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0);
        passenegersitting pickUp = Assert.Single(run.Game.Engine.All<passenegersitting>());
        GameObject passenger = pickUp.Passenger!;
        BezierMover mover = passenger.RequireComponent<BezierMover>();
        FigureStride stride = passenger.RequireComponent<FigureStride>();
        MeshRenderer legs = stride.legs!;
        // Compares meshes by identity, so the count is of different pose objects.
        var posesWhileWalking = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        // If the passenger never comes to a stop, stridesAtStop stays NaN, which fails the range
        // check at the end.
        float walked = 0f, stridesAtStop = float.NaN;
        bool stoodAfter = true, walkedOnce = false;
        int framesStopped = 0;
        Vector3 last = passenger.Transform.Position;

        run.RunToOutcome(r =>
        {
            if (!passenger.ActiveSelf)
                return;
            Vector3 at = passenger.Transform.Position;
            if (mover.Enabled)
            {
                walkedOnce = true;
                walked += Vector3.Distance(at, last);
                posesWhileWalking.Add(legs.Mesh!);
            }
            else if (walkedOnce)
            {
                // The mover stops among the frame's delayed calls; the legs see its last step in the frame after.
                framesStopped++;
                // The first stopped frame may still show the last step. The second gives the
                // stride count to hold, and from the third on the legs must keep the pose
                // strides[0] and that same count.
                if (framesStopped == 2)
                    stridesAtStop = stride.Strides;
                else if (framesStopped > 2)
                    stoodAfter &= ReferenceEquals(legs.Mesh, stride.strides[0]) && stride.Strides == stridesAtStop;
            }
            last = at;
        });

        Assert.True(walkedOnce && walked > 2f, $"the passenger walked {walked:F2} m");
        // Every pose of the stride showed on the way, about one stride to each 1.5 m.
        Assert.Equal(3, posesWhileWalking.Count);
        // A walk of 6 m, for example, must give between 3.5 and 4.5 strides.
        Assert.InRange(stridesAtStop, walked / 1.5f - 0.5f, walked / 1.5f + 0.5f);
        Assert.True(stoodAfter, "the legs kept walking after the passenger stopped");
    }

    /// <summary>
    /// Gives the shortest distance between segments a-b and c-d. Segments that do not cross are
    /// nearest at an end of one of them, so the four distances from an end to the other segment are
    /// enough.
    /// </summary>
    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsCross(a, b, c, d))
            return 0f;
        return MathF.Min(MathF.Min(PointDistance(a, c, d), PointDistance(b, c, d)), MathF.Min(PointDistance(c, a, b), PointDistance(d, a, b)));
    }

    /// <summary>
    /// Segments cross when the ends of each lie on opposite sides of the other, which makes both
    /// products negative. For (0,0)-(2,0) and (1,-1)-(1,1) the values are -2, 2, 2 and -2. Segments
    /// that merely touch give a product of 0 and return false, but the end distances in
    /// SegmentDistance then come to 0 anyway.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }

    private static float PointDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // The clamp keeps the nearest point on the segment: for p (5,1) and the segment
        // (0,0)-(2,0), t is 2.5 and becomes 1, so the distance is taken from (2,0). The lower
        // bound on the divisor avoids 0 ÷ 0 when both ends coincide; t is then 0.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>
/// The crowd's allocation, measured with no other test running: on a loaded machine the runtime's background
/// compilation of the walkers' methods can land in the measured steps.
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class PedestrianAllocation : IDisposable
{
    public PedestrianAllocation() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void Moving_the_crowd_allocates_nothing_while_people_walk_wait_and_cross()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0);
        Pedestrians crowd = Assert.Single(run.Game.Engine.All<Pedestrians>());
        // Ten seconds of play spread the crowd out, and together with the direct step below they
        // keep allocations made on first use out of the count.
        run.Game.Frames(600);
        crowd.Step(1f / 60f);
        int stepped = 0, waited = 0;

        // The counter covers the current thread alone, so work on other threads does not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 3000; frame++)
        {
            // Steps the crowd by itself for 50 s of its time while the rest of the game stands
            // still. StateOf runs inside the measured part too, so it must not allocate either.
            crowd.Step(1f / 60f);
            for (int i = 0; i < crowd.Count; i++)
            {
                PedestrianState walker = crowd.StateOf(i);
                stepped += walker.SteppedOntoRoad ? 1 : 0;
                waited += walker.Waiting ? 1 : 0;
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // What was measured had people looking at the cars, waiting at kerbs and crossing.
        Assert.True(stepped > 0 && waited > 0, $"{stepped} steps onto the road, {waited} frames of waiting");
    }
}
