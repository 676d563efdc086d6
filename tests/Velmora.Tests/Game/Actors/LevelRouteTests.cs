using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Services;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

/// <summary>A whole level of the level scene, driven by a scripted car from the start to its end.</summary>
[Collection(SharedFlagsCollection.Name)]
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
        _game.Store.Set(StoredKeys.Level, Level);
        _game.Store.Set(StoredKeys.Car, 0);
        _game.Store.Set(StoredKeys.CoinScore, BankBefore);
        _game.Build(DowntownScene.Build);
        _controller = _game.Engine.All<gamemanager>()[0];
        _car = _controller.cars[0]!.RequireComponent<RigidBody>();
        _car.IsKinematic = true;
        // The controller sets the level up in its first frame, the level's actors start in the next.
        _game.Frames(2);
        _driver = new ScriptedDriver(_game, _car);
    }

    public void Dispose() => SharedFlags.ResetToProcessStart();

    private T Actor<T>() where T : Component => Assert.Single(_game.Engine.All<T>());

    private Vector3 Ahead(float metres) => Position(Actor<passenegersitting>().CarStop!.Transform, metres - (LevelActorsBuilder.PickUpAhead + 2f));

    // Along the level's road from the stop point, which faces the way the road runs.
    private static Vector3 Position(Transform stop, float aheadOfStop) => stop.Position + stop.Forward * aheadOfStop;

    private string[] AnalyticsEvents() => ((InMemoryAnalytics)_game.Engine.Analytics).Events.Select(e => e.Name).ToArray();

    private bool Active(GameObject? gameObject) => gameObject!.ActiveInHierarchy;

    // Pick-up, the three coins, through the wrong-way stretch and out of it well inside its ten seconds.
    private void DriveToTheDropOffRoad()
    {
        passenegersitting pickUp = Actor<passenegersitting>();
        _driver
            .DriveTo(Ahead(LevelActorsBuilder.PickUpAhead + 10f), stopWhen: () => !pickUp.GetComponent<BoxCollider>()!.Enabled)
            .WaitUntil(() => !_car.IsKinematic);
        Assert.True(Active(pickUp.coins));
        foreach (float coin in LevelActorsBuilder.CoinsAhead)
            _driver.DriveTo(Ahead(coin));
        wringway wrongWay = Actor<wringway>();
        _driver.DriveTo(Ahead(LevelActorsBuilder.WrongWayAhead));
        Assert.Equal(1, wrongWay.StopLevelTime);
        _driver.DriveTo(Ahead(LevelActorsBuilder.WrongWayAhead + 14f));
        Assert.Equal(0, wrongWay.StopLevelTime);
        Assert.Equal("30", _controller.coinTextScore!.Text);
    }

    [Fact]
    public void Route_through_the_level_completes_it_banks_the_coins_and_stores_the_mark()
    {
        DriveToTheDropOffRoad();
        _driver
            .DriveTo(Ahead(LevelActorsBuilder.DropOffAhead), stopWhen: () => Active(Actor<levelcomplete>().camera))
            .WaitUntil(() => Active(_controller.levelcompletepanel), maxFrames: 9 * 60);

        Assert.Equal(BankBefore + 30, _game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, _game.Store.Get(StoredKeys.LevelCompleted(Level)));
        Assert.Equal("30", _controller.score!.Text);
        Assert.Equal(["LevelStart1", "LevelComplete1"], AnalyticsEvents());
        Assert.False(Active(_controller.failpanel));
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Same_route_ending_in_a_traffic_car_fails_the_level_and_banks_nothing()
    {
        DriveToTheDropOffRoad();
        Transform traffic = Actor<TrafficHit>().Transform;
        _driver.Chase(() => traffic.Position, stopWhen: () => Active(_controller.failpanel));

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
        _driver.DriveTo(Ahead(LevelActorsBuilder.DropOffAhead), stopWhen: () => Active(Actor<levelcomplete>().camera));
        Actor<timecontrol>().timeofEach = 3f;

        _game.Frames(12 * 60);

        Assert.True(Active(_controller.failpanel));
        Assert.False(Active(_controller.levelcompletepanel));
        Assert.Equal(BankBefore, _game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(0, _game.Store.Get(StoredKeys.LevelCompleted(Level)));
        Assert.Equal(["LevelStart1", "LevelFail1"], AnalyticsEvents());
    }
}
