/*
 * Plays level 1 in the scene made by DowntownScene, with the game's own controller and actors
 * running and only the car scripted. The constructor stores the level, car and bank, builds the
 * scene and lets it set itself up. Each test then shares DriveToTheDropOffRoad, which collects the
 * passenger and all coins, and differs only in how the trip ends. Results are read from panels,
 * stored values and analytics events, so a test covers the whole chain from trigger to saved
 * progress.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Services;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

/// <summary>A whole level of the level scene, driven by a scripted car from the start to its end.</summary>
public sealed class LevelRouteTests : IDisposable
{
    private const int Level = 1;
    private const int BankBefore = 100;

    private readonly TestEngine _game = new();
    private readonly gamemanager _controller;
    private readonly RigidBody _car;
    private readonly ScriptedDriver _driver;

    public LevelRouteTests()
    {
        SharedFlags.ResetToProcessStart();
        // These values must be stored before the scene runs, because the controller sets the level
        // up from its first frame. The bank starts at 100 rather than zero so that an overwritten
        // total can be told from an added one.
        _game.Store.Set(StoredKeys.Level, Level);
        _game.Store.Set(StoredKeys.Car, 0);
        _game.Store.Set(StoredKeys.CoinScore, BankBefore);
        _game.Build(DowntownScene.Build);
        _controller = _game.Engine.All<gamemanager>()[0];
        // Index 0 has to agree with the car number stored above, or the script would drive a car
        // other than the chosen one.
        _car = _controller.cars[0]!.RequireComponent<RigidBody>();
        _car.IsKinematic = true;
        // The controller sets the level up in its first frame, the level's actors start in the next.
        _game.Frames(2);
        _driver = new ScriptedDriver(_game, _car);
    }

    public void Dispose() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Fails the test unless the scene holds exactly one component of the type.
    /// </summary>
    private T Actor<T>() where T : Component => Assert.Single(_game.Engine.All<T>());

    private static LevelPlan Plan => CityPlan.Shipped.Level(Level);

    /// <summary>
    /// Plan points are two-dimensional and their Y is the world's Z, so (3, 7) becomes (3, 0.5, 7).
    /// </summary>
    private static Vector3 Ground(Vector2 point) => new(point.X, 0.5f, point.Y);

    private string[] AnalyticsEvents() => ((InMemoryAnalytics)_game.Engine.Analytics).Events.Select(e => e.Name).ToArray();

    private bool Active(GameObject? gameObject) => gameObject!.ActiveInHierarchy;

    /// <summary>
    /// The stop condition is tested before each point and also handed to the driver, so it can end
    /// the trip between points or on the way to one. Without a condition the whole line is driven.
    /// </summary>
    private void Follow(IReadOnlyList<Vector2> line, Func<bool>? stopWhen = null)
    {
        foreach (Vector2 point in line)
        {
            if (stopWhen?.Invoke() == true)
                return;
            _driver.DriveTo(Ground(point), stopWhen);
        }
    }

    // Along the route to the pick-up, then along the route to the drop-off, through every coin, up to the last
    // stretch before the drop-off.
    private void DriveToTheDropOffRoad()
    {
        passenegersitting pickUp = Actor<passenegersitting>();
        var line = new List<Vector2>();
        RouteGeometry.Trace(CityPlan.Shipped.Graph, Plan.RouteToPickUp, Plan.Start, Plan.PickUp, line);
        Follow(line);
        // Aims 3 units beyond the stop so the car does not halt short of the pick-up, and ends the
        // drive once the pick-up's collider goes off. The constructor left the body kinematic, so
        // the wait that follows lasts until that is cleared.
        _driver
            .DriveTo(pickUp.CarStop!.Transform.Position + pickUp.CarStop.Transform.Forward * 3f, stopWhen: () => !pickUp.GetComponent<BoxCollider>()!.Enabled)
            .WaitUntil(() => !_car.IsKinematic);
        Assert.True(Active(pickUp.coins));
        // Leaves out the last point, which is the drop-off itself, so each test can choose its own
        // ending.
        Follow(Plan.PathToDropOff.Take(Plan.PathToDropOff.Count - 1).ToList());
        Assert.Equal((Plan.Coins.Count * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), _controller.coinTextScore!.Text);
    }

    [Fact]
    public void Route_through_the_level_completes_it_banks_the_coins_and_stores_the_mark()
    {
        DriveToTheDropOffRoad();
        // The drop-off camera coming on marks the arrival. The limit of 540 frames is nine seconds
        // at 60 frames a second, one more than the drop-off's delay.
        _driver
            .DriveTo(Ground(Plan.PathToDropOff[^1]), stopWhen: () => Active(Actor<levelcomplete>().camera))
            .WaitUntil(() => Active(_controller.levelcompletepanel), maxFrames: 9 * 60);

        int coins = Plan.Coins.Count * 10;
        Assert.Equal(BankBefore + coins, _game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, _game.Store.Get(StoredKeys.LevelCompleted(Level)));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), _controller.score!.Text);
        // Comparing the full list also catches an event sent twice or in the wrong order.
        Assert.Equal(["LevelStart1", "LevelComplete1"], AnalyticsEvents());
        Assert.False(Active(_controller.failpanel));
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Same_route_ending_in_a_traffic_car_fails_the_level_and_banks_nothing()
    {
        DriveToTheDropOffRoad();
        // Traffic stops for a car standing in its lane, so the car is put where it touches a traffic car's side, as
        // one that swerved into it would.
        Transform traffic = _game.Engine.All<TrafficHit>()[0].Transform;
        _car.Transform.Position = traffic.Position + traffic.Right * 1.6f + new Vector3(0f, 0.9f, 0f);
        _game.FramesUntil(() => Active(_controller.failpanel), maxFrames: 5 * 60);

        // Runs on well past the failure to show that no completion, banking or second event
        // follows it.
        _game.Frames(9 * 60);
        Assert.Equal(BankBefore, _game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(0, _game.Store.Get(StoredKeys.LevelCompleted(Level)));
        Assert.Equal(["LevelStart1", "LevelFail1"], AnalyticsEvents());
        Assert.False(Active(_controller.levelcompletepanel));
        Assert.True(_game.Log.Contains("Failed"));
    }

    [Fact]
    public void Time_running_out_while_the_passenger_gets_out_fails_the_level_instead()
    {
        DriveToTheDropOffRoad();
        _driver.DriveTo(Ground(Plan.PathToDropOff[^1]), stopWhen: () => Active(Actor<levelcomplete>().camera));
        // Three seconds is less than the eight between arrival and completion, so the time limit
        // is reached first and the pending completion must not win.
        Actor<timecontrol>().timeofEach = 3f;

        _game.Frames(12 * 60);

        Assert.True(Active(_controller.failpanel));
        Assert.False(Active(_controller.levelcompletepanel));
        Assert.Equal(BankBefore, _game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(0, _game.Store.Get(StoredKeys.LevelCompleted(Level)));
        Assert.Equal(["LevelStart1", "LevelFail1"], AnalyticsEvents());
    }
}
