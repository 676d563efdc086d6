using Velmora.Content.Layout;
using Velmora.Autopilot;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>
/// The level scene loaded as the game loads it with <c>--autoplay</c>, and run frame by frame until the level's outcome
/// panel shows, recording where the car went on the way.
/// </summary>
internal sealed class AutoplayRun
{
    // Where the car is put into the trace, every this many frames.
    private const int TraceEveryFrames = 30;

    private AutoplayRun(TestEngine game)
    {
        Game = game;
        Controller = Assert.Single(game.Engine.All<gamemanager>());
        Driver = Assert.Single(game.Engine.All<AutopilotDriver>());
        Start = Controller.LevelStartingPointOf(Level)!.Transform;
    }

    public const int Level = 1;

    public TestEngine Game { get; }
    public gamemanager Controller { get; }
    public AutopilotDriver Driver { get; }
    public Transform Start { get; }

    /// <summary>The frame in which the completion or failure panel first showed, once it has.</summary>
    public int? OutcomeFrame { get; private set; }

    /// <summary>The car's position every <see cref="TraceEveryFrames"/> frames up to the outcome.</summary>
    public List<Vector3> Trace { get; } = new();

    /// <summary>The lowest count any wrong-way stretch showed during the drive (10 when the car never stayed in one).</summary>
    public float LeastWrongWaySecondsLeft { get; private set; } = float.MaxValue;

    public bool Completed => Controller.levelcompletepanel!.ActiveSelf;

    public bool Failed => Controller.failpanel!.ActiveSelf;

    /// <summary>Stores the choices, loads the level scene with the driver and runs its first frame (the controller's set-up).</summary>
    public static AutoplayRun Load(int car, AutopilotSettings? settings = null, int bankBefore = 0)
    {
        TestEngine game = DowntownGame.Open(Level, car, bankBefore, settings ?? new AutopilotSettings(QuitWhenLevelEnds: false));
        game.Frames(1);
        return new AutoplayRun(game);
    }

    /// <summary>A point on level 1's road: metres ahead of its start along the way it faces, and to its right.</summary>
    public Vector3 OnTheRoad(float ahead, float right = 0f) => Start.Position + Start.Forward * ahead + Start.Right * right;

    /// <summary>
    /// A point on the route to the drop-off halfway between its last two coins, <paramref name="right"/> metres to the
    /// right of the kerb lane's centre.
    /// </summary>
    public Vector3 BetweenTheLastCoins(float right = 0f)
    {
        IReadOnlyList<GroundMark> coins = CityPlan.Shipped.Level(Level).Coins;
        GroundMark last = coins[^1];
        Vector2 point = (coins[^2].Position + last.Position) / 2f + StreetGraph.RightOf(last.Facing) * right;
        return new Vector3(point.X, 0f, point.Y);
    }

    /// <summary>Runs frames until an outcome panel shows; fails the test if none does within the level's time limit.</summary>
    public AutoplayRun RunToOutcome()
    {
        int limit = (int)(timecontrol.TimeLimitOf(Level)!.Value * 60f);
        for (int frame = 0; frame < limit; frame++)
        {
            if (Completed || Failed)
            {
                OutcomeFrame = (int)Game.Engine.Clock.FrameCount;
                return this;
            }
            Game.Frames(1);
            Record(frame);
        }
        throw new Xunit.Sdk.XunitException($"Level {Level} neither completed nor failed within {limit} frames; the car is at {CarPosition()}.");
    }

    private void Record(int frame)
    {
        IReadOnlyList<wringway> stretches = Game.Engine.All<wringway>();
        for (int i = 0; i < stretches.Count; i++)
            LeastWrongWaySecondsLeft = MathF.Min(LeastWrongWaySecondsLeft, stretches[i].timeoflevel);
        if (frame % TraceEveryFrames == 0)
            Trace.Add(CarPosition());
    }

    private Vector3 CarPosition()
    {
        GameObject?[] cars = Controller.cars;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is { ActiveSelf: true } car)
                return car.Transform.Position;
        }
        return new Vector3(float.NaN);
    }
}
