/*
 * Loads the level scene through AutoplayRun and lets the built-in driver play it, then checks the
 * outcome, coins, stars, analytics and how the car was driven. The hazard tests first put
 * something on the route, such as a parked car, a failure zone or a slow car, and then run to the
 * outcome or step frame by frame. AssertCompletedCleanly holds the rules that a good run must
 * meet. The game keeps its flags in statics, so they are reset around each test and also between
 * two runs inside one test. The rest covers quitting, a scene without autoplay, and driver steps
 * that must not allocate.
 */
using System.Numerics;
using Velmora.Autopilot;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>The built-in driver playing the real level scene, headless, from the start to the outcome.</summary>
public sealed class AutopilotLevelTests : IDisposable
{
    private const int BankBefore = 100;

    public AutopilotLevelTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Pairs each of the 20 levels with car 0 and car 1, giving 40 cases.
    /// </summary>
    public static TheoryData<int, int> LevelsAndCars()
    {
        var cases = new TheoryData<int, int>();
        for (int level = 1; level <= 20; level++)
        {
            cases.Add(level, 0);
            cases.Add(level, 1);
        }
        return cases;
    }

    /// <summary>
    /// The cast throws unless the engine records its analytics in memory. Names come back in the
    /// order they are held, which the exact comparison below relies on.
    /// </summary>
    private static string[] AnalyticsEvents(AutoplayRun run) =>
        ((InMemoryAnalytics)run.Game.Engine.Analytics).Events.Select(e => e.Name).ToArray();

    /// <summary>
    /// Passing false for wheelsOnTheRoad drops only the kerb check; every other rule still applies.
    /// </summary>
    private static void AssertCompletedCleanly(AutoplayRun run, bool wheelsOnTheRoad = true)
    {
        string summary = run.Summary();
        Assert.True(run.Completed, $"the completion panel shows; {summary}");
        Assert.False(run.Failed, summary);
        Assert.Equal(1, run.Game.Store.Get(StoredKeys.LevelCompleted(run.Level)));
        // The list must match exactly, so a repeated event, an extra one or a wrong order fails as
        // well as a missing one.
        Assert.Equal([$"LevelStart{run.Level}", $"LevelComplete{run.Level}"], AnalyticsEvents(run));
        // This searches the log for a bare word, so any message containing "Failed" fails the run,
        // whatever logged it.
        Assert.False(run.Game.Log.Contains("Failed"), $"no traffic car was hit; {summary}");
        Assert.True(!wheelsOnTheRoad || run.OverTheKerb is null, $"the car's body went over a kerb at {run.OverTheKerb}; {summary}");
        Assert.True(run.StoodInACrossing is null, $"the car stood still in a crossing at {run.StoodInACrossing}; {summary}");
        Assert.True(run.AgainstTheTraffic.Count == 0, $"the car drove against the traffic at {string.Join(", ", run.AgainstTheTraffic)}; {summary}");
        // A wrong-way count that ran for more than a moment means the car stayed in a stretch.
        Assert.True(run.LeastWrongWaySecondsLeft >= 9f, $"the wrong-way count fell to {run.LeastWrongWaySecondsLeft:F1} s; {summary}");
    }

    [Theory]
    [MemberData(nameof(LevelsAndCars))]
    public void Either_car_completes_every_level_inside_its_limit_with_at_least_half_the_coins(int level, int car)
    {
        AutoplayRun run = AutoplayRun.Load(level, car, bankBefore: BankBefore);
        Assert.True(run.Controller.cars[car]!.ActiveSelf);

        run.RunToOutcome();

        AssertCompletedCleanly(run);
        // Doubling the coins taken avoids integer division, which would round half of an odd total
        // down: with 15 coins the car needs 8, not 7.
        Assert.True(2 * run.CoinsCollected >= run.Plan.Coins.Count, run.Summary());
        // The par times are set for a player: the careful built-in driver must beat each of them, in either car.
        LevelRecord record = LevelRecords.Of(run.Game.Store, level);
        Assert.True(record.BestMilliseconds <= run.Plan.Layout.ParSeconds * 1000f,
            $"level {level} was driven in {record.BestMilliseconds / 1000f:F2} s, over its par of {run.Plan.Layout.ParSeconds} s; {run.Summary()}");
        // Par has been met by the check above, so the stars depend on coins alone: 3 for all of
        // them, otherwise 2.
        Assert.Equal(run.CoinsCollected == run.Plan.Coins.Count ? 3 : 2, record.Stars);
        Assert.Equal(run.CoinsCollected, record.Coins);
    }

    [Fact]
    public void Two_runs_with_the_same_choices_drive_the_same_way_and_end_in_the_same_frame()
    {
        AutoplayRun first = AutoplayRun.Load(1, 0).RunToOutcome();
        // Without this, flags raised by the first run would carry over into the second and the two
        // would not start alike.
        SharedFlags.ResetToProcessStart();
        AutoplayRun second = AutoplayRun.Load(1, 0).RunToOutcome();

        Assert.True(first.Completed);
        Assert.Equal(first.OutcomeFrame, second.OutcomeFrame);
        Assert.Equal(first.Trace, second.Trace);
        // Compared without a tolerance: the same number of frames must also add up to the very
        // same game time.
        Assert.Equal(first.Game.Engine.Clock.GameTime, second.Game.Engine.Clock.GameTime);
    }

    // Something stands in the kerb lane between the drop-off route's first two coins (a car, or a small failure zone, a
    // little to the left or right of the lane's centre); straight on, the car would hit it.
    [Theory]
    [InlineData("traffic car", 0f)]
    [InlineData("traffic car", -1f)]
    [InlineData("traffic car", 0.8f)]
    [InlineData("failure zone", 0f)]
    [InlineData("failure zone", -1f)]
    public void What_stands_in_the_lane_is_driven_round(string hazard, float metresRight)
    {
        AutoplayRun run = AutoplayRun.Load(1, 0, bankBefore: BankBefore);
        Vector3 at = BetweenTheFirstCoins(run, metresRight);
        // The parked car is turned along the lane using the first coin's facing; the failure zone
        // is a square box and needs no turning.
        if (hazard == "traffic car")
            ParkInTheLane(ParkedTraffic(run), at, run.Plan.Coins[0].Facing);
        else
            SmallFailureZone(run, at);

        run.RunToOutcome();

        // Easing back into the lane after going round, the car's right wheels may still brush the kerb.
        AssertCompletedCleanly(run, wheelsOnTheRoad: false);
    }

    /// <summary>
    /// Takes the midpoint of the first two coins and shifts it sideways, to the left for a negative
    /// value. Coins at (4, 10) and (4, 30) give (4, 20) before the shift. Plan positions are 2D, so
    /// their Y becomes the world's Z.
    /// </summary>
    private static Vector3 BetweenTheFirstCoins(AutoplayRun run, float right)
    {
        Vector2 first = run.Plan.Coins[0].Position;
        Vector2 second = run.Plan.Coins[1].Position;
        Vector2 point = (first + second) / 2f + Velmora.Content.Layout.StreetGraph.RightOf(run.Plan.Coins[0].Facing) * right;
        return new Vector3(point.X, 0f, point.Y);
    }

    /// <summary>
    /// Needs at least one traffic car in the level and takes the first. Its mover is switched off
    /// because it would otherwise carry the car along its path, away from wherever the caller puts
    /// it.
    /// </summary>
    private static Transform ParkedTraffic(AutoplayRun run)
    {
        TrafficHit traffic = run.Game.Engine.All<TrafficHit>()[0];
        traffic.GameObject.RequireComponent<BezierMover>().Enabled = false;
        return traffic.Transform;
    }

    private static void SmallFailureZone(AutoplayRun run, Vector3 at)
    {
        GameObject zone = run.Game.Engine.CreateObject("test failure zone");
        // The box is 2 m high, so raising its centre by 1 m rests it on the ground.
        zone.Transform.Position = at + new Vector3(0f, 1f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        zone.AddComponent<levalfail>();
    }

    // Standing along the lane, as a car that has stopped in it would.
    private static void ParkInTheLane(Transform transform, Vector3 ground, Vector2 facing) =>
        transform.SetPositionAndRotation(
            new Vector3(ground.X, transform.Position.Y, ground.Z),
            EulerRotation.LookRotation(new Vector3(facing.X, 0f, facing.Y)));

    [Fact]
    public void A_car_standing_in_a_crossing_holds_the_driver_short_of_it_until_it_has_gone()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0, bankBefore: BankBefore);
        // The driver's line depends on its goal, so the crossing is read only once the drop-off
        // leg has begun. The limit is 3600 frames, one minute.
        run.Game.FramesUntil(() => run.Driver.Goal == AutopilotGoal.DropOff, maxFrames: 60 * 60);
        DriveLine line = run.Driver.Line;
        LineCrossing crossing = line.Crossings[0];
        // The point halfway between the two indices lies inside the crossing, on the driver's own
        // line.
        Vector2 inTheCrossing = line.Points[(crossing.StartIndex + crossing.TurnEndIndex) / 2];
        Transform standing = ParkedTraffic(run);
        standing.Position = new Vector3(inTheCrossing.X, standing.Position.Y, inTheCrossing.Y);
        CarController car = run.ActiveCar()!;
        float halfLength = car.Tuning.BodyLengthMetres / 2f;

        // Counts still frames in a row, and any movement sets it back to zero, so a brief stop on
        // the way does not count. The loop ends after 180 in a row, or gives up after 3600 frames.
        int stillFrames = 0;
        for (int frame = 0; frame < 60 * 60 && stillFrames < 3 * 60; frame++)
        {
            run.Game.Frames(1);
            // Checked on every frame, so even a short overrun fails. AlongLine is taken as the
            // car's middle, and half the body length is added to get the nose.
            Assert.True(run.Driver.AlongLine + halfLength <= crossing.EntryAlong, $"the nose is {run.Driver.AlongLine + halfLength - crossing.EntryAlong:F2} m into the crossing");
            stillFrames = MathF.Abs(car.ForwardSpeed) < 0.1f ? stillFrames + 1 : 0;
        }
        Assert.True(run.Driver.IsYielding, "the driver waits for the crossing");
        // If the loop ran out of frames instead, the count would be below 180.
        Assert.Equal(3 * 60, stillFrames);

        // Moves the car far from the route, so the driver should set off again and finish the
        // level.
        standing.Position = new Vector3(2000f, standing.Position.Y, 2000f);
        run.RunToOutcome();

        AssertCompletedCleanly(run);
    }

    [Fact]
    public void A_slow_car_ahead_in_the_lane_is_followed_at_a_distance()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0, bankBefore: BankBefore);
        run.Game.FramesUntil(() => run.Driver.Goal == AutopilotGoal.DropOff, maxFrames: 60 * 60);
        CarController car = run.ActiveCar()!;
        TrafficHit slow = SlowCarAhead(run, aheadMetres: 25f, pathMetres: 200f, metresPerSecond: 3f);
        // The 2.25 is half of the slow car's 4.5 m box. Subtracting both half lengths turns the
        // distance between centres into a bumper gap: two 4.5 m cars with centres 9 m apart are
        // 4.5 m from each other.
        float halfLengths = car.Tuning.BodyLengthMetres / 2f + 2.25f;

        float closest = float.MaxValue;
        // In these 25 seconds the slow car covers about 75 m at 3 m/s, well short of the end of
        // its 200 m path.
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            run.Game.Frames(1);
            Vector3 gap = slow.Transform.Position - car.Transform.Position;
            closest = MathF.Min(closest, new Vector2(gap.X, gap.Z).Length() - halfLengths);
        }

        Assert.False(run.Failed, run.Summary());
        Assert.False(run.Game.Log.Contains("Failed"), "the car ahead was not hit");
        // Close behind it, then, not held back far behind.
        Assert.InRange(closest, 2f, 8f);
    }

    // A traffic car put on the driver's own line ahead of it, going along it slowly.
    private static TrafficHit SlowCarAhead(AutoplayRun run, float aheadMetres, float pathMetres, float metresPerSecond)
    {
        DriveLine line = run.Driver.Line;
        GameObject path = run.Game.Engine.CreateObject("slow car path");
        AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
        for (int i = 0; i < line.Points.Count; i++)
        {
            float ahead = line.Along[i] - run.Driver.AlongLine;
            // Keeps points between aheadMetres and aheadMetres plus pathMetres in front of the
            // driver. The first in range is always taken, then only indices divisible by 5: a
            // range starting at index 12 gives 12, 15, 20 and so on.
            if (ahead < aheadMetres || ahead > aheadMetres + pathMetres || waypoints.waypoints.Count > 0 && i % 5 != 0)
                continue;
            GameObject waypoint = run.Game.Engine.CreateObject($"slow car waypoint {i}", path.Transform);
            waypoint.Transform.Position = new Vector3(line.Points[i].X, 0f, line.Points[i].Y);
            waypoints.waypoints.Add(waypoint.Transform);
        }
        // Made as the level makes its traffic: kinematic, with a box the size of a traffic car's body.
        GameObject slow = run.Game.Engine.CreateObject("slow car");
        // Indexing throws if no point of the line was in range, so the caller has to leave enough
        // line ahead of the driver.
        slow.Transform.Position = waypoints.waypoints[0].Position;
        slow.AddComponent<RigidBody>().IsKinematic = true;
        BoxCollider box = slow.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.5f, 4.5f);
        box.Centre = new Vector3(0f, 0.75f, 0f);
        TrafficHit hit = slow.AddComponent<TrafficHit>();
        BezierMover mover = slow.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.speed = metresPerSecond;
        mover.tangentLengths = 2.5f;
        return hit;
    }

    [Fact]
    public void A_run_set_to_quit_asks_the_host_to_stop_two_seconds_of_frames_after_the_outcome_panel()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0, new AutopilotSettings(QuitWhenLevelEnds: true)).RunToOutcome();
        Assert.False(run.Game.Desktop.QuitRequested);

        int frames = run.Game.FramesUntil(() => run.Game.Desktop.QuitRequested, maxFrames: 10 * 60);

        Assert.True(run.Completed);
        // Two seconds are 120 frames; the range leaves a little room for the frame on which each
        // side notices the change.
        Assert.InRange(frames, 118, 121);
    }

    [Fact]
    public void A_run_not_set_to_quit_leaves_the_outcome_panel_up()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0, new AutopilotSettings(QuitWhenLevelEnds: false)).RunToOutcome();

        // Ten seconds, five times the delay after which a run set to quit would have asked to
        // stop.
        run.Game.Frames(10 * 60);

        Assert.False(run.Game.Desktop.QuitRequested);
        Assert.True(run.Completed);
    }

    [Fact]
    public void Without_autoplay_the_level_scene_has_no_driver()
    {
        var game = new Harness.TestEngine();
        SceneCatalog.RegisterAll(game.Engine);
        game.Engine.Scenes.Load(SceneNames.Downtown);
        game.Frames(1);

        // Finding the manager shows that the scene did load, so the empty result below cannot come
        // from an empty world.
        Assert.Single(game.Engine.All<gamemanager>());
        Assert.Empty(game.Engine.All<AutopilotDriver>());
    }

    [Theory]
    [InlineData(AutopilotGoal.PickUp)]
    [InlineData(AutopilotGoal.DropOff)]
    public void A_step_of_the_driver_allocates_nothing(AutopilotGoal goal)
    {
        AutoplayRun run = AutoplayRun.Load(1, 0);
        run.Game.FramesUntil(() => run.Driver.Goal == goal, maxFrames: 60 * 60);

        AssertStepsAllocateNothing(run);
        // The thousand steps must not have changed the goal, or they would have measured a
        // different part of the driver.
        Assert.Equal(goal, run.Driver.Goal);
    }

    [Fact]
    public void A_step_of_the_driver_waiting_at_a_crossing_allocates_nothing()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0);
        run.Game.FramesUntil(() => run.Driver.Goal == AutopilotGoal.DropOff, maxFrames: 60 * 60);
        DriveLine line = run.Driver.Line;
        LineCrossing crossing = line.Crossings[0];
        Vector2 inTheCrossing = line.Points[(crossing.StartIndex + crossing.TurnEndIndex) / 2];
        Transform standing = ParkedTraffic(run);
        standing.Position = new Vector3(inTheCrossing.X, standing.Position.Y, inTheCrossing.Y);
        run.Game.FramesUntil(() => run.Driver.IsYielding, maxFrames: 30 * 60);

        AssertStepsAllocateNothing(run);
        // Still yielding afterwards means the steps measured were those of a waiting driver.
        Assert.True(run.Driver.IsYielding);
    }

    /// <summary>
    /// Calls the driver directly without running frames, so nothing else in the game adds to the
    /// count. The first step is left out because it may allocate things that are set up once. The
    /// counter covers only this thread, which keeps work on other threads out of the result.
    /// </summary>
    private static void AssertStepsAllocateNothing(AutoplayRun run)
    {
        run.Driver.DriveOneStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            run.Driver.DriveOneStep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
