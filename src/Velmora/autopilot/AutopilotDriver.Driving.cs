using Velmora.Play;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;

namespace Velmora.Autopilot;

// Following the way to the target by pure pursuit, choosing a speed, and working the pedals.
public sealed partial class AutopilotDriver
{
    private const float CruiseMetresPerSecond = 15f;
    private const float CoinPassMetresPerSecond = 12f;
    // Slow enough to stop within a metre or so when the car is held on entering a volume.
    private const float CreepMetresPerSecond = 2f;
    private const float ArrivalMetres = 1f;
    private const float StoppingDecelerationMetresPerSecondSquared = 3f;
    // Well within the tyres' grip, so that the car goes where the wheels point.
    private const float CorneringAccelerationMetresPerSecondSquared = 4.5f;
    // In a wrong-way stretch the count runs: never slower than this until the car is out.
    private const float WrongWayMinimumMetresPerSecond = 7f;

    private const float LookAheadMetres = 5f;
    private const float LookAheadSecondsOfTravel = 0.5f;
    private const float MinLookAheadMetres = 6f;
    private const float MaxLookAheadMetres = 16f;
    // Further off the straight way than this (after going round something) the car heads straight for the target again.
    private const float RejoinLegMetres = 5f;

    private const float StuckMetresPerSecond = 0.3f;
    private const float StuckSecondsBeforeBackingOut = 1.5f;
    private const float BackingOutSeconds = 1.5f;
    private const float LongestTurningReverseSeconds = 3f;
    private const float ReverseMetresPerSecond = 3f;
    // A target that close to the car's tightest turning circle is left to a forward turn after all.
    private const float TurningCircleMargin = 1.3f;

    private BoxCollider? _target;
    private Vector2 _legStart;
    private float _stuckSeconds;
    private float _reverseSecondsLeft;
    private float _reverseSteer;
    private bool _reversingToTurn;

    private void ForgetManoeuvres()
    {
        _target = null;
        _stuckSeconds = 0f;
        _reverseSecondsLeft = 0f;
    }

    private CarInput Drive(CarController car)
    {
        Transform body = car.Transform;
        Vector2 at = AutopilotFootprint.Ground(body.Position);
        Vector2 heading = FlatUnit(body.Forward);
        BoxCollider? target = ChooseTarget(at, heading);
        if (target is null)
            return Pedals(0f, car.ForwardSpeed, 0f);
        Vector2 goal = CenterOf(target);
        if (target != _target)
        {
            _target = target;
            _legStart = at;
            _reverseSecondsLeft = 0f;
        }
        if (_reverseSecondsLeft > 0f)
            return BackUp(car, goal);

        float speed = car.ForwardSpeed;
        Vector2 aim = SteerClearOfHazards(at, PursuitPoint(at, goal, speed), goal, car.Tuning.BodyWidthMeters / 2f, speed);
        float curvature = CurvatureTowards(car, aim);
        // A coin that close to the side is passed by, and then lies behind and is left; a stop is worth backing up for.
        if (Goal != AutopilotGoal.Coin && IsInsideTurningCircle(car, goal))
            return StartBackingUp(car, goal, LongestTurningReverseSeconds, toTurn: true);

        float targetSpeed = TargetSpeed(at, goal, curvature, InWrongWayStretch(at));
        CarInput input = Pedals(targetSpeed, speed, SteerFor(car, curvature, speed));
        _stuckSeconds = input.Throttle > 0.3f && MathF.Abs(speed) < StuckMetresPerSecond ? _stuckSeconds + Time.FixedDeltaTime : 0f;
        if (_stuckSeconds > StuckSecondsBeforeBackingOut)
            return StartBackingUp(car, goal, BackingOutSeconds, toTurn: false);
        return input;
    }

    // The point one look-ahead further along the straight way from where this leg began to the target.
    private Vector2 PursuitPoint(Vector2 at, Vector2 goal, float speed)
    {
        float lookAhead = Math.Clamp(LookAheadMetres + LookAheadSecondsOfTravel * MathF.Abs(speed), MinLookAheadMetres, MaxLookAheadMetres);
        Vector2 leg = goal - _legStart;
        float length = leg.Length();
        if (length < 1e-3f)
            return goal;
        Vector2 along = leg / length;
        Vector2 fromStart = at - _legStart;
        float offLine = MathF.Abs(along.X * fromStart.Y - along.Y * fromStart.X);
        if (offLine > RejoinLegMetres)
        {
            _legStart = at;
            return PursuitPoint(at, goal, speed);
        }
        float reach = Math.Clamp(Vector2.Dot(fromStart, along) + lookAhead, 0f, length);
        return _legStart + along * reach;
    }

    // Pure pursuit: the curvature of the arc from the rear axle, tangent to the car, through the aim point.
    private static float CurvatureTowards(CarController car, Vector2 aim)
    {
        (float right, float ahead) = RelativeToRearAxle(car, aim);
        float tightest = TightestCurvature(car.Tuning);
        if (ahead <= 0f)
            return right < 0f ? -tightest : tightest;
        return Math.Clamp(2f * right / (right * right + ahead * ahead), -tightest, tightest);
    }

    private static float SteerFor(CarController car, float curvature, float speed)
    {
        CarTuning tuning = car.Tuning;
        float wheelDegrees = MathF.Atan(tuning.WheelbaseMeters * curvature) * (180f / MathF.PI);
        return Math.Clamp(wheelDegrees / SteeringGeometry.MaxAngleDegrees(speed * 3.6f, tuning), -1f, 1f);
    }

    private float TargetSpeed(Vector2 at, Vector2 goal, float curvature, bool inWrongWay)
    {
        float speed = CruiseMetresPerSecond;
        speed = MathF.Min(speed, MathF.Sqrt(CorneringAccelerationMetresPerSecondSquared / MathF.Max(MathF.Abs(curvature), 1e-4f)));
        float distance = Vector2.Distance(at, goal);
        if (Goal == AutopilotGoal.Coin)
            speed = MathF.Min(speed, CoinPassMetresPerSecond);
        else if (distance <= ArrivalMetres)
            speed = 0f;
        else
            speed = MathF.Min(speed, MathF.Max(CreepMetresPerSecond, MathF.Sqrt(2f * StoppingDecelerationMetresPerSecondSquared * (distance - ArrivalMetres))));
        return inWrongWay ? MathF.Max(speed, WrongWayMinimumMetresPerSecond) : speed;
    }

    private CarInput StartBackingUp(CarController car, Vector2 goal, float seconds, bool toTurn)
    {
        _reversingToTurn = toTurn;
        (float right, _) = RelativeToRearAxle(car, goal);
        // Backing up with the wheel turned away from the target swings the nose towards it.
        _reverseSteer = right < 0f ? 1f : -1f;
        _reverseSecondsLeft = seconds;
        _stuckSeconds = 0f;
        return BackUp(car, goal);
    }

    private CarInput BackUp(CarController car, Vector2 goal)
    {
        _reverseSecondsLeft -= Time.FixedDeltaTime;
        // Backing up to turn ends as soon as a forward turn reaches the target, with some room to spare.
        if (_reversingToTurn && !IsInsideTurningCircle(car, goal, TurningCircleMargin))
            _reverseSecondsLeft = 0f;
        return Pedals(-ReverseMetresPerSecond, car.ForwardSpeed, _reverseSteer);
    }

    // A target inside the circle the car drives at full lock cannot be reached going forwards.
    private static bool IsInsideTurningCircle(CarController car, Vector2 goal, float margin = 1f)
    {
        (float right, float ahead) = RelativeToRearAxle(car, goal);
        float radius = 1f / TightestCurvature(car.Tuning);
        float side = MathF.Abs(right) - radius;
        return side * side + ahead * ahead < radius * radius * margin * margin;
    }

    private static float TightestCurvature(CarTuning tuning) => MathF.Tan(tuning.MaxSteerDegrees * (MathF.PI / 180f)) / tuning.WheelbaseMeters;

    private static (float Right, float Ahead) RelativeToRearAxle(CarController car, Vector2 point)
    {
        Transform body = car.Transform;
        CarTuning tuning = car.Tuning;
        // The body's +Z points backwards; the rear axle sits half a wheelbase behind the wheelbase's centre.
        Vector3 rearAxle = body.TransformPoint(new Vector3(0f, 0f, tuning.AxleCenterOffsetMeters + tuning.WheelbaseMeters / 2f));
        Vector2 offset = point - AutopilotFootprint.Ground(rearAxle);
        return (Vector2.Dot(offset, FlatUnit(body.Right)), Vector2.Dot(offset, FlatUnit(body.Forward)));
    }

    /// <summary>Throttle and brake that bring the car's speed along its nose to <paramref name="targetSpeed"/> (negative: backwards).</summary>
    private static CarInput Pedals(float targetSpeed, float forwardSpeed, float steer)
    {
        float error = targetSpeed - forwardSpeed;
        if (targetSpeed == 0f && MathF.Abs(forwardSpeed) < 0.6f)
        {
            // Holding the brake at a standstill would select reverse; the handbrake keeps the car where it is.
            return new CarInput(0f, 0f, steer, Handbrake: true);
        }
        if (targetSpeed < 0f)
        {
            // Backwards the brake pedal drives (once the gearbox has gone into reverse) and the throttle brakes.
            return error < 0f
                ? new CarInput(0f, Math.Clamp(-error * 0.5f, 0f, 1f), steer, false)
                : new CarInput(Math.Clamp(error * 0.3f, 0f, 1f), 0f, steer, false);
        }
        if (error > 0f)
            return new CarInput(Math.Clamp(error * 0.4f, 0f, 1f), 0f, steer, false);
        // A little too fast coasts; the closed throttle's engine braking is enough for that.
        return error < -0.5f
            ? new CarInput(0f, Math.Clamp(-error * 0.25f, 0f, 1f), steer, false)
            : new CarInput(0f, 0f, steer, false);
    }

    private static Vector2 FlatUnit(Vector3 direction)
    {
        var flat = new Vector2(direction.X, direction.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : new Vector2(0f, -1f);
    }
}
