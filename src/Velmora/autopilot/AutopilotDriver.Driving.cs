using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;

namespace Velmora.Autopilot;

// Following the line by pure pursuit, choosing a speed, and working the pedals.
public sealed partial class AutopilotDriver
{
    // In a wrong-way stretch the count runs: never slower than this until the car is out.
    private const float WrongWayMinimumMetresPerSecond = 7f;

    // Short at turning speed, so that the car keeps to the curve instead of cutting the corner.
    private const float LookAheadMetres = 2.5f;
    private const float LookAheadSecondsOfTravel = 0.45f;
    private const float MinLookAheadMetres = 4f;
    private const float MaxLookAheadMetres = 14f;

    private const float StuckMetresPerSecond = 0.3f;
    private const float StuckSecondsBeforeBackingOut = 2f;
    private const float BackingOutSeconds = 1.5f;
    private const float ReverseMetresPerSecond = 3f;

    // Going round something and for a while after, the car looks further ahead, so that it eases back into its lane
    // rather than swinging over to the kerb.
    private const float DodgeLookAheadMetres = 16f;
    private const float AfterDodgeSeconds = 4f;

    // A keyboard player reacts a reaction time late and then only at the next tenth they choose: they plan for where
    // the car will be by then, so that they stop, slow and keep their distance in time.
    private const float KeysLatencySeconds = KeyboardHands.ReactionSeconds + KeyboardHands.DecisionSeconds + 0.05f;

    // ...and they drive a little below the speeds the line allows, and no faster than a city's 36 km/h.
    private const float KeysSpeedShare = 0.85f;
    private const float KeysCruiseMetresPerSecond = 10f;

    private float _sinceDodgeSeconds = AfterDodgeSeconds;
    private float _speedSeen;
    private float _stuckSeconds;
    private float _reverseSecondsLeft;

    private void ForgetManoeuvres()
    {
        ForgetRoute();
        _stuckSeconds = 0f;
        _reverseSecondsLeft = 0f;
    }

    private CarInput Drive(CarController car)
    {
        Vector2 at = AutopilotFootprint.Ground(car.Transform.Position);
        Goal = ChooseGoal();
        if (Goal == AutopilotGoal.None || !FollowRouteTo(Goal, car, at))
            return Pedals(0f, car.ForwardSpeed, 0f);
        if (_reverseSecondsLeft > 0f)
            return BackUp(car);

        float speed = car.ForwardSpeed;
        _speedSeen = speed;
        float halfLength = car.Tuning.BodyLengthMetres / 2f;
        Vector2 aim = SteerClearOfHazards(at, PursuitPoint(car, speed), LookPoint(speed), car.Tuning.BodyWidthMetres / 2f, speed);
        _sinceDodgeSeconds = IsDodging ? 0f : _sinceDodgeSeconds + Time.FixedDeltaTime;
        float curvature = CurvatureTowards(car, aim);
        float targetSpeed = MathF.Min(LineSpeed(halfLength), MathF.Min(YieldSpeed(speed, halfLength), FollowSpeed(at, halfLength)));
        targetSpeed = MathF.Min(targetSpeed, LightSpeed(at + FlatUnit(car.Transform.Forward) * halfLength, speed, halfLength));
        if (Settings.KeysOnly)
            targetSpeed = MathF.Min(targetSpeed * KeysSpeedShare, KeysCruiseMetresPerSecond);
        if (IsDodging)
            targetSpeed = MathF.Min(targetSpeed, DodgeMetresPerSecond);
        if (InWrongWayStretch(at))
            targetSpeed = MathF.Max(targetSpeed, WrongWayMinimumMetresPerSecond);
        CarInput input = Pedals(targetSpeed, speed, SteerFor(car, curvature, speed));
        _stuckSeconds = input.Throttle > 0.3f && MathF.Abs(speed) < StuckMetresPerSecond ? _stuckSeconds + Time.FixedDeltaTime : 0f;
        if (_stuckSeconds > StuckSecondsBeforeBackingOut)
        {
            _stuckSeconds = 0f;
            _reverseSecondsLeft = BackingOutSeconds;
            return BackUp(car);
        }
        return input;
    }

    // The first point of the line a look-ahead away from the rear axle.
    private Vector2 PursuitPoint(CarController car, float speed)
    {
        float lookAhead = Math.Clamp(LookAheadMetres + LookAheadSecondsOfTravel * MathF.Abs(speed), MinLookAheadMetres, MaxLookAheadMetres);
        if (_sinceDodgeSeconds < AfterDodgeSeconds)
            lookAhead = MathF.Max(lookAhead, DodgeLookAheadMetres);
        return _line.Points[_line.FirstBeyond(RearAxle(car), _nearest, lookAhead)];
    }

    // The point of the line as far ahead as the car looks for things in its way.
    private Vector2 LookPoint(float speed)
    {
        float wanted = AlongLine + HazardLookMetres + HazardLookSecondsOfTravel * MathF.Abs(speed);
        int index = _nearest;
        while (index + 1 < _line.Points.Count && _line.Along[index] < wanted)
            index++;
        return _line.Points[index];
    }

    // The metres the car covers before its driver's hands act on what they see now.
    private float ReactionMetres(float speed) => Settings.KeysOnly ? MathF.Max(speed, 0f) * KeysLatencySeconds : 0f;

    // The slowest the line allows between the car's centre and a little past its nose.
    private float LineSpeed(float halfLength)
    {
        float until = AlongLine + halfLength + 2f + ReactionMetres(_speedSeen);
        float slowest = float.MaxValue;
        for (int i = _nearest; i < _line.Speeds.Count && _line.Along[i] <= until; i++)
            slowest = MathF.Min(slowest, _line.Speeds[i]);
        return slowest == float.MaxValue ? _line.Speeds[^1] : slowest;
    }

    // The curvature of the arc from the rear axle, tangent to the car, through the aim point.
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
        float wheelDegrees = MathF.Atan(tuning.WheelbaseMetres * curvature) * (180f / MathF.PI);
        return Math.Clamp(wheelDegrees / SteeringGeometry.MaxAngleDegrees(speed * 3.6f, tuning), -1f, 1f);
    }

    // Straight back out of whatever holds the car, then on along the line.
    private CarInput BackUp(CarController car)
    {
        _reverseSecondsLeft -= Time.FixedDeltaTime;
        return Pedals(-ReverseMetresPerSecond, car.ForwardSpeed, 0f);
    }

    private static float TightestCurvature(CarTuning tuning) => MathF.Tan(tuning.MaxSteerDegrees * (MathF.PI / 180f)) / tuning.WheelbaseMetres;

    private static Vector2 RearAxle(CarController car)
    {
        CarTuning tuning = car.Tuning;
        // The body's +Z points backwards; the rear axle sits half a wheelbase behind the wheelbase's centre.
        return AutopilotFootprint.Ground(car.Transform.TransformPoint(new Vector3(0f, 0f, tuning.AxleCentreOffsetMetres + tuning.WheelbaseMetres / 2f)));
    }

    private static (float Right, float Ahead) RelativeToRearAxle(CarController car, Vector2 point)
    {
        Transform body = car.Transform;
        Vector2 offset = point - RearAxle(car);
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
            ? new CarInput(0f, Math.Clamp(-error * 0.6f, 0f, 1f), steer, false)
            : new CarInput(0f, 0f, steer, false);
    }

    private static Vector2 FlatUnit(Vector3 direction)
    {
        var flat = new Vector2(direction.X, direction.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : new Vector2(0f, -1f);
    }
}
