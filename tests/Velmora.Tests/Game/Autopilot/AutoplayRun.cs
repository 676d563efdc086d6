using System.Numerics;
using Velmora.Autopilot;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.State;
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

    private AutoplayRun(TestEngine game, int level, int bankBefore)
    {
        Game = game;
        Level = level;
        BankBefore = bankBefore;
        Controller = Assert.Single(game.Engine.All<gamemanager>());
        Driver = Assert.Single(game.Engine.All<AutopilotDriver>());
        Plan = CityPlan.Shipped.Level(level);
    }

    public TestEngine Game { get; }
    public int Level { get; }
    public int BankBefore { get; }
    public gamemanager Controller { get; }
    public AutopilotDriver Driver { get; }
    public LevelPlan Plan { get; }

    /// <summary>The frame in which the completion or failure panel first showed, once it has.</summary>
    public int? OutcomeFrame { get; private set; }

    /// <summary>The car's position every <see cref="TraceEveryFrames"/> frames up to the outcome.</summary>
    public List<Vector3> Trace { get; } = new();

    /// <summary>The lowest count any wrong-way stretch showed during the drive (10 when the car never stayed in one).</summary>
    public float LeastWrongWaySecondsLeft { get; private set; } = float.MaxValue;

    /// <summary>Where the car stood still (not held by a stop) inside a crossing, if it ever did.</summary>
    public Vector3? StoodInACrossing { get; private set; }

    /// <summary>Where, in the trace, the car drove against a one-way street or on the left of a two-way one, if it ever did.</summary>
    public List<Vector3> AgainstTheTraffic { get; } = new();

    /// <summary>Where a wheel of the car went over a kerb, or its body over the sidewalk to the buildings, if ever.</summary>
    public Vector3? OverTheKerb { get; private set; }

    public bool Completed => Controller.levelcompletepanel!.ActiveSelf;

    public bool Failed => Controller.failpanel!.ActiveSelf;

    /// <summary>Coins banked by the level (each is worth 10).</summary>
    public int CoinsCollected => (Game.Store.Get(StoredKeys.CoinScore) - BankBefore) / 10;

    /// <summary>Stores the choices, loads the level scene with the driver and runs its first frame (the controller's set-up).</summary>
    public static AutoplayRun Load(int level, int car, AutopilotSettings? settings = null, int bankBefore = 0,
        Func<Velmora.Platform.Audio.SilentAudio, Velmora.Platform.Audio.IAudioOutput>? audioFor = null)
    {
        TestEngine game = DowntownGame.Open(level, car, bankBefore, settings ?? new AutopilotSettings(QuitWhenLevelEnds: false), audioFor: audioFor);
        game.Frames(1);
        return new AutoplayRun(game, level, bankBefore);
    }

    /// <summary>The point <paramref name="along"/> metres along the level's kerb-lane line to the drop-off, <paramref name="right"/> metres to its right.</summary>
    public Vector3 OnTheWayToTheDropOff(float along, float right = 0f)
    {
        IReadOnlyList<Vector2> line = Plan.PathToDropOff;
        for (int i = 1; i < line.Count; i++)
        {
            float piece = Vector2.Distance(line[i - 1], line[i]);
            if (along <= piece)
            {
                Vector2 direction = Vector2.Normalize(line[i] - line[i - 1]);
                Vector2 point = line[i - 1] + direction * along + StreetGraph.RightOf(direction) * right;
                return new Vector3(point.X, 0f, point.Y);
            }
            along -= piece;
        }
        throw new ArgumentOutOfRangeException(nameof(along), "past the end of the route");
    }

    /// <summary>
    /// Runs frames until an outcome panel shows, calling <paramref name="everyFrame"/> after each; fails the test if none
    /// shows within the level's time limit.
    /// </summary>
    public AutoplayRun RunToOutcome(Action<AutoplayRun>? everyFrame = null)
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
            everyFrame?.Invoke(this);
        }
        throw new Xunit.Sdk.XunitException($"Level {Level} neither completed nor failed within {limit} frames; the car is at {CarPosition()}.");
    }

    /// <summary>The active car's position.</summary>
    public Vector3 CarPosition() => ActiveCar()?.Transform.Position ?? new Vector3(float.NaN);

    /// <summary>The car the controller has activated, if any.</summary>
    public CarController? ActiveCar()
    {
        GameObject?[] cars = Controller.cars;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is { ActiveSelf: true } car)
                return car.GetComponent<CarController>();
        }
        return null;
    }

    /// <summary>What the run came to, for messages.</summary>
    public string Summary() =>
        $"level {Level}: {(Completed ? "completed" : Failed ? "failed" : "running")} at {Game.Engine.Clock.GameTime:F1} s, " +
        $"{CoinsCollected} of {Plan.Coins.Count} coins, car at {CarPosition()}, goal {Driver.Goal}, log: " +
        string.Join(" | ", Game.Log.Lines.Where(line => line.Contains("Failed", StringComparison.Ordinal) || line.Contains("Autoplay", StringComparison.Ordinal)));

    private void Record(int frame)
    {
        IReadOnlyList<wringway> stretches = Game.Engine.All<wringway>();
        for (int i = 0; i < stretches.Count; i++)
            LeastWrongWaySecondsLeft = MathF.Min(LeastWrongWaySecondsLeft, stretches[i].timeoflevel);
        if (ActiveCar() is not { } car)
            return;
        Vector2 at = new(car.Transform.Position.X, car.Transform.Position.Z);
        StreetGraph graph = CityPlan.Shipped.Graph;
        if (!car.IsHeld && MathF.Abs(car.ForwardSpeed) < 0.2f && StreetSides.InACrossing(graph, at))
            StoodInACrossing ??= car.Transform.Position;
        if (OverTheKerb is null && !car.IsHeld && !BodyOnTheRoad(graph, car))
            OverTheKerb = car.Transform.Position;
        if (frame % TraceEveryFrames != 0)
            return;
        Trace.Add(car.Transform.Position);
        Vector2 heading = Vector2.Normalize(new Vector2(car.Transform.Forward.X, car.Transform.Forward.Z));
        if (car.ForwardSpeed > 2f && !StreetSides.InACrossing(graph, at) && !StreetSides.OnTheRightSide(graph, at, heading))
            AgainstTheTraffic.Add(car.Transform.Position);
    }

    // The wheels keep to the carriageway; the body's overhangs may swing over a sidewalk, but short of the buildings.
    private static bool BodyOnTheRoad(StreetGraph graph, CarController car)
    {
        Transform body = car.Transform;
        CarTuning tuning = car.Tuning;
        float halfLength = tuning.BodyLengthMetres / 2f;
        float halfWidth = tuning.BodyWidthMetres / 2f;
        float halfTrack = tuning.TrackWidthMetres / 2f;
        // The body's +Z points backwards; the axles sit half a wheelbase either side of the wheelbase's centre.
        float front = tuning.AxleCentreOffsetMetres - tuning.WheelbaseMetres / 2f;
        float rear = tuning.AxleCentreOffsetMetres + tuning.WheelbaseMetres / 2f;
        foreach (Vector2 wheel in (ReadOnlySpan<Vector2>)[new(-halfTrack, front), new(halfTrack, front), new(-halfTrack, rear), new(halfTrack, rear)])
        {
            if (!StreetSides.OnTheRoad(graph, Ground(body.TransformPoint(new Vector3(wheel.X, 0f, wheel.Y)))))
                return false;
        }
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(-halfWidth, -halfLength), new(halfWidth, -halfLength), new(-halfWidth, halfLength), new(halfWidth, halfLength)])
        {
            if (!StreetSides.OnTheRoad(graph, Ground(body.TransformPoint(new Vector3(corner.X, 0f, corner.Y))), graph.SidewalkWidth))
                return false;
        }
        return true;
    }

    private static Vector2 Ground(Vector3 world) => new(world.X, world.Z);
}
