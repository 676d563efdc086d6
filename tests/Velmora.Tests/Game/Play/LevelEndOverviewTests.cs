using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.Tests.Game.Autopilot;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// When a level ends the default camera frames the car where it ended, in a clear view, with a still copy of the car
/// there: not one fixed shot for every outcome.
/// </summary>
public sealed class LevelEndOverviewTests
{
    [Fact]
    public void After_a_crash_into_traffic_the_overview_frames_the_place_of_the_crash_each_time()
    {
        (Vector3 firstCar, Vector3 firstEye) = CrashInto(trafficIndex: 0);
        (Vector3 secondCar, Vector3 secondEye) = CrashInto(trafficIndex: 4);

        Assert.True(Vector2.Distance(Ground(firstCar), Ground(secondCar)) > 30f, "the two crashes were far apart");
        Assert.True(Vector3.Distance(firstEye, secondEye) > 30f, $"each crash has its own shot ({firstEye} and {secondEye})");
    }

    [Fact]
    public void After_the_drop_off_the_overview_frames_the_car_at_the_drop_off()
    {
        AutoplayRun run = AutoplayRun.Load(1, 0).RunToOutcome();
        Assert.True(run.Completed, run.Summary());
        run.Game.Frames(1);

        Vector3 car = run.Controller.cars[0]!.Transform.Position;
        AssertFramed(run.Game, car);
    }

    // Crashes the car into the side of a traffic car, as one that swerved into it would, and returns where the car was
    // and where the overview's camera stands.
    private static (Vector3 Car, Vector3 Eye) CrashInto(int trafficIndex)
    {
        TestEngine game = DowntownGame.Open(1);
        game.Frames(1);
        CarController car = Assert.Single(game.Engine.All<CarController>(), c => c.IsActiveAndEnabled);
        car.GameObject.RequireComponent<CarControls>().Enabled = false;
        Transform traffic = game.Engine.All<TrafficHit>()[trafficIndex].Transform;
        car.Transform.SetPositionAndRotation(traffic.Position + traffic.Right * 1.6f + new Vector3(0f, 0.9f, 0f), traffic.Rotation);

        game.FramesUntil(() => Assert.Single(game.Engine.All<gamemanager>()).failpanel!.ActiveSelf, maxFrames: 60);
        game.Frames(1);

        Assert.False(car.GameObject.ActiveSelf);
        Vector3 where = car.Transform.Position;
        Vector3 eye = AssertFramed(game, where);
        return (where, eye);
    }

    private static Vector3 AssertFramed(TestEngine game, Vector3 car)
    {
        Camera drawn = Camera.Choose(game.Engine.All<Camera>()) ?? throw new Xunit.Sdk.XunitException("No camera is drawn.");
        OverviewFraming overview = drawn.GameObject.RequireComponent<OverviewFraming>();
        Vector3 eye = drawn.Transform.Position;
        Vector3 towardsCar = car - eye;
        float distance = towardsCar.Length();

        Assert.InRange(distance, 10f, 45f);
        // Left of the middle, where the end panels leave it in sight.
        Vector3 across = towardsCar / distance;
        float leftDegrees = MathF.Atan2(-Vector3.Dot(across, drawn.Transform.Right), Vector3.Dot(across, drawn.Transform.Forward)) * 180f / MathF.PI;
        Assert.InRange(leftDegrees, 22f, 40f);
        Assert.True(eye.Y > car.Y + 8f, "the shot looks down on the street");
        // Nothing solid, no tree crown and no post stands between the camera and the car.
        Vector3 aim = car + Axes.Up;
        Vector3 line = aim - eye;
        Assert.False(game.Engine.Physics.Raycast(eye, line, line.Length() - 0.5f, out RaycastHit hit), $"'{hit.Collider?.GameObject.Name}' hides the car");
        ViewBlockers blockers = Assert.Single(game.Engine.All<FollowCamera>()).Blockers!;
        Assert.False(blockers.Raycast(eye, Vector3.Normalize(line), line.Length() - 0.5f, out _), "a tree or a post hides the car");
        // The car is put away with the level; its still copy stands where it was.
        GameObject standIn = overview.StandIn ?? throw new Xunit.Sdk.XunitException("No copy of the car was left.");
        Assert.True(standIn.ActiveInHierarchy);
        Assert.NotEmpty(standIn.Transform.Children);
        foreach (Transform part in standIn.Transform.Children)
            Assert.True(Vector3.Distance(part.Position, car) < 6f, $"{part.GameObject.Name} is {Vector3.Distance(part.Position, car):F1} m from the car");
        return eye;
    }

    private static Vector2 Ground(Vector3 world) => new(world.X, world.Z);
}
