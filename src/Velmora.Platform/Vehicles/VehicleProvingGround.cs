using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// Measures how a car drives, headless, on grounds of static boxes with scripted inputs: acceleration, top speed,
/// braking distance, turning circle, roll-overs in random city driving, climbing a kerb, holding on a slope, rolling
/// down from 60 km/h with no pedal and the turn a short steering-key tap gives. Each
/// measurement builds its ground and car in the engine of the host it is given and runs frames of the host's step, so
/// use a fresh host for each one.
/// </summary>
/// <remarks>Deterministic: the same tuning, seed and step give the same figures. Main thread only.</remarks>
public sealed class VehicleProvingGround(HeadlessHost host)
{
    private const float SixtyKmh = 60f / 3.6f;

    private Engine Engine => host.Engine;

    private float StepSeconds => (float)host.RealStepSeconds;

    /// <summary>Every figure of <paramref name="tuning"/>, each measured on a new headless engine.</summary>
    public static ProvingGroundReport Measure(CarTuning tuning, int seed) => Measure(tuning, seed, NewHost);

    /// <summary>Every figure of <paramref name="tuning"/>, each measured on a host from <paramref name="newHost"/>.</summary>
    public static ProvingGroundReport Measure(CarTuning tuning, int seed, Func<HeadlessHost> newHost) => new(
        tuning.Name,
        new VehicleProvingGround(newHost()).ZeroTo60Seconds(tuning),
        new VehicleProvingGround(newHost()).TopSpeedKmh(tuning),
        new VehicleProvingGround(newHost()).Brake60Metres(tuning),
        new VehicleProvingGround(newHost()).TurnRadiusMetres(tuning),
        new VehicleProvingGround(newHost()).Rollovers(tuning, seed, minutes: 10f),
        new VehicleProvingGround(newHost()).ClimbsKerb(tuning),
        new VehicleProvingGround(newHost()).HoldsOnSlope(tuning, 0.1f, handbrake: true),
        new VehicleProvingGround(newHost()).CoastDownSeconds(tuning),
        new VehicleProvingGround(newHost()).KeyTapYawDegrees(tuning, ReportTapKmh, ReportTapSeconds));

    /// <summary>The speed of the report's steering-key tap.</summary>
    public const float ReportTapKmh = 40f;

    /// <summary>How long the report's steering key is held.</summary>
    public const float ReportTapSeconds = 0.5f;

    /// <summary>A headless host on an engine with an in-memory store and no log, at 1/60 s frames.</summary>
    public static HeadlessHost NewHost() => new(new Engine(new InMemoryIntStore(), NullLogger.Instance));

    /// <summary>Game seconds from a standstill to 60 km/h at full throttle on flat ground; NaN if not within 20 s.</summary>
    public float ZeroTo60Seconds(CarTuning tuning)
    {
        CarController car = StraightRoad(tuning);
        car.Input = new CarInput(1f, 0f, 0f, false);
        int frames = RunUntil(car, static c => c.ForwardSpeed >= SixtyKmh, 20f);
        return frames < 0 ? float.NaN : frames * StepSeconds;
    }

    /// <summary>The highest speed in km/h at full throttle on a long straight, once it has stopped rising (at most a minute).</summary>
    public float TopSpeedKmh(CarTuning tuning)
    {
        CarController car = StraightRoad(tuning);
        car.Input = new CarInput(1f, 0f, 0f, false);
        float best = 0f, bestFiveSecondsAgo = -1f;
        int framesPerCheck = (int)MathF.Round(5f / StepSeconds);
        for (int frame = 1; frame <= framesPerCheck * 12; frame++)
        {
            host.RunFrames(1);
            best = MathF.Max(best, car.ForwardSpeed * 3.6f);
            if (frame % framesPerCheck != 0)
                continue;
            if (best - bestFiveSecondsAgo < 0.3f)
                break;
            bestFiveSecondsAgo = best;
        }
        return best;
    }

    /// <summary>Metres from 60 km/h to rest under full braking on flat ground; NaN if it does not stop within 15 s.</summary>
    public float Brake60Metres(CarTuning tuning)
    {
        CarController car = StraightRoad(tuning);
        car.Input = new CarInput(1f, 0f, 0f, false);
        if (RunUntil(car, static c => c.ForwardSpeed >= SixtyKmh, 20f) < 0)
            return float.NaN;
        Vector3 start = car.Transform.Position;
        car.Input = new CarInput(0f, 1f, 0f, false);
        if (RunUntil(car, static c => c.Body.Velocity.Length() < 0.05f, 15f) < 0)
            return float.NaN;
        Vector3 travelled = car.Transform.Position - start;
        return new Vector2(travelled.X, travelled.Z).Length();
    }

    /// <summary>
    /// Radius in metres of the circle the car's centre drives at 15 km/h on full right lock: its speed over its rate of
    /// turn, averaged over three seconds once the turn has settled.
    /// </summary>
    public float TurnRadiusMetres(CarTuning tuning, float speedKmh = 15f)
    {
        Engine.Build(static e => ProvingGroundTracks.FlatGround(e));
        CarController car = PlaceCar(tuning, Vector3.Zero, Quaternion.Identity);
        float speedSum = 0f, turnSum = 0f;
        int settleFrames = (int)MathF.Round(8f / StepSeconds), measureFrames = (int)MathF.Round(3f / StepSeconds);
        for (int frame = 0; frame < settleFrames + measureFrames; frame++)
        {
            car.Input = HoldSpeed(car, speedKmh, steer: 1f);
            host.RunFrames(1);
            if (frame < settleFrames)
                continue;
            Vector3 velocity = car.Body.Velocity;
            speedSum += new Vector2(velocity.X, velocity.Z).Length();
            turnSum += MathF.Abs(car.Body.AngularVelocity.Y);
        }
        return turnSum <= 0f ? float.NaN : speedSum / turnSum;
    }

    /// <summary>
    /// How often the car ends on its side or roof in <paramref name="minutes"/> of game time of seeded random inputs in a
    /// 4 × 4 block test city with 15 cm kerbs. A car that rolled is put back upright on a crossing and drives on.
    /// </summary>
    public int Rollovers(CarTuning tuning, int seed, float minutes)
    {
        Vector3[] crossings = [];
        Engine.Build(e => crossings = ProvingGroundTracks.City(e, blocks: 4));
        CarController car = PlaceCar(tuning, crossings[6], Quaternion.Identity);
        var driver = new RandomDriver(seed);
        int rollovers = 0, crossing = 0;
        float upsideDownSeconds = 0f;
        int frames = (int)MathF.Round(minutes * 60f / StepSeconds);
        for (int frame = 0; frame < frames; frame++)
        {
            car.Input = driver.Next(car.SpeedKmh, StepSeconds);
            host.RunFrames(1);
            bool onItsSide = car.Transform.Up.Y < 0.3f || car.Transform.Position.Y < -2f;
            upsideDownSeconds = onItsSide ? upsideDownSeconds + StepSeconds : 0f;
            if (upsideDownSeconds < 1.5f)
                continue;
            rollovers++;
            upsideDownSeconds = 0f;
            crossing = (crossing + 7) % crossings.Length;
            Reposition(car, crossings[crossing], Quaternion.Identity);
        }
        return rollovers;
    }

    /// <summary>
    /// True when the car, driven at <paramref name="speedKmh"/> straight at a 15 cm kerb, ends up with all four wheels on
    /// the sidewalk and upright within 12 s.
    /// </summary>
    public bool ClimbsKerb(CarTuning tuning, float speedKmh = 20f)
    {
        const float kerbZ = -30f;
        Engine.Build(static e => ProvingGroundTracks.KerbStep(e, kerbZ));
        CarController car = PlaceCar(tuning, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        float clearOfKerb = kerbZ - tuning.BodyLengthMetres / 2f - 1f;
        for (int frame = 0; frame < (int)(12f / StepSeconds); frame++)
        {
            car.Input = HoldSpeed(car, speedKmh, steer: 0f);
            host.RunFrames(1);
            if (car.Transform.Position.Z < clearOfKerb && car.GroundedWheels == WheelPositions.Count && car.Transform.Up.Y > 0.95f
                && car.Transform.Position.Y > tuning.RestBodyCentreHeight + ProvingGroundTracks.KerbHeightMetres * 0.5f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// True when the car, set down facing uphill on a slope of <paramref name="grade"/>, moves less than 5 cm in 20 s
    /// after settling, with the handbrake pulled (or not) and no other input.
    /// </summary>
    public bool HoldsOnSlope(CarTuning tuning, float grade, bool handbrake) => SlopeDriftMetres(tuning, grade, handbrake) < 0.05f;

    /// <summary>How far the car parked on the slope moves in 20 s after a 2 s settle, in metres.</summary>
    public float SlopeDriftMetres(CarTuning tuning, float grade, bool handbrake)
    {
        Vector3 normal = Axes.Up;
        Quaternion tilt = Quaternion.Identity;
        Engine.Build(e => normal = ProvingGroundTracks.Slope(e, grade, out tilt));
        CarController car = PlaceCar(tuning, Vector3.Zero, tilt, normal);
        car.Input = new CarInput(0f, 0f, 0f, handbrake);
        host.RunSeconds(2.0);
        Vector3 start = car.Transform.Position;
        host.RunSeconds(20.0);
        return Vector3.Distance(start, car.Transform.Position);
    }

    /// <summary>
    /// Game seconds a car released at <paramref name="fromKmh"/> on flat ground takes to roll down to
    /// <paramref name="toKmh"/> with no pedal at all (engine braking, rolling resistance and air drag only); NaN if it
    /// has not within 60 s.
    /// </summary>
    public float CoastDownSeconds(CarTuning tuning, float fromKmh = 60f, float toKmh = 5f)
    {
        CarController car = StraightRoad(tuning);
        car.Input = new CarInput(1f, 0f, 0f, false);
        if (RunUntil(car, c => c.ForwardSpeed * 3.6f >= fromKmh, 20f) < 0)
            return float.NaN;
        car.Input = CarInput.None;
        int frames = RunUntil(car, c => c.ForwardSpeed * 3.6f <= toKmh, 60f);
        return frames < 0 ? float.NaN : frames * StepSeconds;
    }

    /// <summary>
    /// How far in degrees the car's heading turns when a steering key is tapped for <paramref name="tapSeconds"/> at
    /// <paramref name="speedKmh"/>, through the keyboard path of <see cref="CarControls"/>: from the press until 2.5 s
    /// after the release, with the throttle key feathered to hold the speed, as a driver would.
    /// </summary>
    public float KeyTapYawDegrees(CarTuning tuning, float speedKmh, float tapSeconds)
    {
        Engine.Build(static e => ProvingGroundTracks.FlatGround(e, lengthMetres: 1200f, widthMetres: 1200f));
        CarController car = PlaceCar(tuning, new Vector3(0f, 0f, 500f), Quaternion.Identity);
        CarControls controls = car.GameObject.AddComponent<CarControls>();
        controls.Car = car;
        InputState input = Engine.Input;
        int tapFrames = (int)MathF.Round(tapSeconds / StepSeconds);
        int afterFrames = (int)MathF.Round(2.5f / StepSeconds);
        int runUpFrames = (int)MathF.Round(12f / StepSeconds);
        float startHeading = 0f;
        for (int frame = 0; frame < runUpFrames + tapFrames + afterFrames; frame++)
        {
            if (frame == runUpFrames)
                startHeading = HeadingDegrees(car);
            input.SetKey(Key.Up, car.ForwardSpeed * 3.6f < speedKmh);
            input.SetKey(Key.Right, frame >= runUpFrames && frame < runUpFrames + tapFrames);
            host.RunFrames(1);
        }
        input.SetKey(Key.Up, false);
        float turned = HeadingDegrees(car) - startHeading;
        return MathF.Abs((turned + 540f) % 360f - 180f);
    }

    private static float HeadingDegrees(CarController car)
    {
        Vector3 forward = car.Transform.Forward;
        return MathF.Atan2(forward.X, -forward.Z) * (180f / MathF.PI);
    }

    private CarController StraightRoad(CarTuning tuning)
    {
        Engine.Build(static e => ProvingGroundTracks.FlatGround(e, lengthMetres: 3200f, widthMetres: 60f));
        CarController car = PlaceCar(tuning, new Vector3(0f, 0f, 1550f), Quaternion.Identity);
        host.RunSeconds(1.0);
        return car;
    }

    private CarController PlaceCar(CarTuning tuning, Vector3 groundPoint, Quaternion rotation, Vector3? up = null)
    {
        CarController car = null!;
        Engine.Build(e => car = CarBuilder.Build(e, tuning, "test car " + tuning.Name, Vector3.Zero));
        Reposition(car, groundPoint, rotation, up);
        return car;
    }

    private static void Reposition(CarController car, Vector3 groundPoint, Quaternion rotation, Vector3? up = null)
    {
        Vector3 normal = up ?? Axes.Up;
        car.Transform.SetPositionAndRotation(groundPoint + normal * car.Tuning.RestBodyCentreHeight, rotation);
        car.SettleOnNextStep();
    }

    private int RunUntil(CarController car, Func<CarController, bool> done, float maxSeconds)
    {
        int maxFrames = (int)MathF.Ceiling(maxSeconds / StepSeconds);
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            host.RunFrames(1);
            if (done(car))
                return frame;
        }
        return -1;
    }

    /// <summary>A simple cruise control: throttle in proportion to the speed missing, brake when well over.</summary>
    private static CarInput HoldSpeed(CarController car, float speedKmh, float steer)
    {
        float missing = speedKmh - car.ForwardSpeed * 3.6f;
        float throttle = Math.Clamp(0.15f + missing * 0.12f, 0f, 1f);
        float brake = missing < -3f ? 0.3f : 0f;
        return new CarInput(brake > 0f ? 0f : throttle, brake, steer, false);
    }
}
