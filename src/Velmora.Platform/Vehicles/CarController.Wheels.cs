using System.Numerics;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicles;

public sealed partial class CarController
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // The tyres take out only this share of the motion they could stop in one step. Each wheel sees the motion its
    // neighbours' forces cause as well, so stopping all of it at once overshoots and a parked car starts to shiver;
    // the steady pull of gravity on a slope is always held in full.
    private const float StopGain = 0.5f;

    private void CastWheels(RigidBody body, float dt)
    {
        Vector3 down = -Transform.Up;
        float radius = _tuning.WheelRadiusMetres;
        float travel = _tuning.SuspensionTravelMetres;
        Span<WheelState> wheels = _wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref WheelState wheel = ref wheels[i];
            Vector3 mount = Transform.TransformPoint(wheel.MountInCar);
            float previous = wheel.CompressionMetres;
            bool hadHistory = wheel.HasHistory;
            if (!Physics.Raycast(mount, down, travel + radius, out RaycastHit hit, body) || hit.Normal == Vector3.Zero)
            {
                wheel.IsGrounded = false;
                wheel.CompressionMetres = 0f;
                wheel.LoadNewtons = 0f;
                // A wheel in the air hangs at full extension, so a landing is damped from there.
                wheel.HasHistory = true;
                continue;
            }
            // Past full compression the spring keeps stiffening (up to the cap), which stands in for the bump stop.
            float compression = Math.Max(0f, travel + radius - hit.Distance);
            float compressionSpeed = hadHistory ? (compression - previous) / dt : 0f;
            wheel.IsGrounded = true;
            wheel.CompressionMetres = compression;
            wheel.HasHistory = true;
            wheel.ContactPoint = hit.Point;
            wheel.ContactNormal = hit.Normal;
            wheel.LoadNewtons = Suspension.WheelForce(compression, compressionSpeed, _tuning);
        }
    }

    private void ApplySuspension(RigidBody body)
    {
        Vector3 up = Transform.Up;
        ApplyAntiRoll(WheelPosition.FrontLeft, WheelPosition.FrontRight);
        ApplyAntiRoll(WheelPosition.RearLeft, WheelPosition.RearRight);
        for (int i = 0; i < _wheels.Length; i++)
        {
            ref WheelState wheel = ref _wheels[i];
            if (wheel.IsGrounded)
                body.AddForceAtPosition(up * wheel.LoadNewtons, wheel.ContactPoint);
        }
    }

    private void ApplyAntiRoll(WheelPosition leftPosition, WheelPosition rightPosition)
    {
        ref WheelState left = ref _wheels[(int)leftPosition];
        ref WheelState right = ref _wheels[(int)rightPosition];
        float onLeft = Suspension.AntiRollOnLeft(left.CompressionMetres, right.CompressionMetres, _tuning);
        // The bar works through the loads, so the tyres' grip follows the weight it moves across.
        if (left.IsGrounded)
            left.LoadNewtons = Math.Max(0f, left.LoadNewtons + onLeft);
        if (right.IsGrounded)
            right.LoadNewtons = Math.Max(0f, right.LoadNewtons - onLeft);
    }

    private void ApplyTyres(RigidBody body, in DriveCommand command, bool handbrake, float dt)
    {
        float totalLoad = 0f, totalRetarding = 0f;
        for (int i = 0; i < _wheels.Length; i++)
        {
            ref WheelState wheel = ref _wheels[i];
            wheel.RetardingLimit = wheel.IsGrounded ? RetardingLimit(!((WheelPosition)i).IsFront(), in command, handbrake, wheel.LoadNewtons) : 0f;
            totalLoad += wheel.IsGrounded ? wheel.LoadNewtons : 0f;
            totalRetarding += wheel.RetardingLimit;
        }
        if (totalLoad <= 0f)
            return;
        Vector3 up = Transform.Up;
        Vector3 carForward = Transform.Forward;
        // What it takes to stop the whole car within this step. The braked wheels share it by their brakes' strength, so
        // a handbrake on the rear axle holds the weight of the front as well.
        float carDemand = StopGain * Vector3.Dot(body.Velocity, carForward) + (Vector3.Dot(Gravity, carForward) + command.DriveNewtons / body.Mass) * dt;
        float carStopNewtons = body.Mass * MathF.Abs(carDemand) / dt;
        for (int i = 0; i < _wheels.Length; i++)
        {
            ref WheelState wheel = ref _wheels[i];
            if (!wheel.IsGrounded || wheel.LoadNewtons <= 0f)
            {
                wheel.Slip = 0f;
                continue;
            }
            bool isRear = !((WheelPosition)i).IsFront();
            // This wheel's part of the car's mass, for the force that would stop its contact patch within the step.
            float massShare = body.Mass * wheel.LoadNewtons / totalLoad;
            Vector3 heading = wheel.SteerDegrees == 0f
                ? carForward
                : Vector3.Transform(carForward, Quaternion.CreateFromAxisAngle(up, -wheel.SteerDegrees * (MathF.PI / 180f)));
            Vector3 forward = Vector3.Normalize(heading - wheel.ContactNormal * Vector3.Dot(heading, wheel.ContactNormal));
            Vector3 right = Vector3.Cross(forward, wheel.ContactNormal);
            Vector3 patchVelocity = body.GetPointVelocity(wheel.ContactPoint);
            float forwardSpeed = Vector3.Dot(patchVelocity, forward);
            float sidewaysSpeed = Vector3.Dot(patchVelocity, right);
            float grip = _tuning.TyreGrip * wheel.LoadNewtons;

            float drive = isRear ? command.DriveNewtons / 2f : 0f;
            float patchDemand = StopGain * forwardSpeed + (Vector3.Dot(Gravity, forward) + drive / massShare) * dt;
            float stopShare = totalRetarding > 0f ? carStopNewtons * wheel.RetardingLimit / totalRetarding : 0f;
            float longitudinal = drive - MathF.Sign(patchDemand) * Math.Min(wheel.RetardingLimit, stopShare);

            // Gravity's pull across the slope is part of what the tyre must stop, or a parked car creeps sideways.
            float sidewaysDemand = StopGain * sidewaysSpeed + Vector3.Dot(Gravity, right) * dt;
            float sidewaysGrip = isRear && handbrake ? grip * _tuning.HandbrakeRearGripFraction : grip;
            float sideways = TyreFriction.SidewaysForce(forwardSpeed, sidewaysDemand, sidewaysGrip, massShare * sidewaysDemand / dt, _tuning);

            // The friction circle: pulling, braking and cornering share one tyre's grip.
            float total = MathF.Sqrt(longitudinal * longitudinal + sideways * sideways);
            if (total > grip)
            {
                float scale = grip / total;
                longitudinal *= scale;
                sideways *= scale;
            }
            wheel.Slip = SlipOf(forwardSpeed, sidewaysSpeed, isRear && handbrake);
            wheel.SpinRadiansPerSecond = isRear && handbrake ? 0f : forwardSpeed / _tuning.WheelRadiusMetres;
            body.AddForceAtPosition(forward * longitudinal + right * sideways, wheel.ContactPoint);
        }
    }

    /// <summary>
    /// The most the brakes, engine braking and rolling resistance can hold back one wheel. The force itself opposes the
    /// motion and never more than stops the car, so a braked car comes to rest and stays there instead of rocking.
    /// </summary>
    private float RetardingLimit(bool isRear, in DriveCommand command, bool handbrake, float load)
    {
        float brakeShare = isRear ? 1f - _tuning.FrontBrakeShare : _tuning.FrontBrakeShare;
        float limit = command.BrakeNewtons * brakeShare / 2f + _tuning.RollingResistance * load;
        if (isRear)
            limit += command.EngineBrakingNewtons / 2f + (handbrake ? _tuning.HandbrakeNewtons / 2f : 0f);
        return limit;
    }

    private static float SlipOf(float forwardSpeed, float sidewaysSpeed, bool locked)
    {
        float sideways = Math.Clamp((MathF.Abs(sidewaysSpeed) - 1f) / 3f, 0f, 1f);
        float skidding = locked ? Math.Clamp((MathF.Abs(forwardSpeed) - 1f) / 5f, 0f, 1f) : 0f;
        return Math.Max(sideways, skidding);
    }

    private void ApplyDrag(RigidBody body)
    {
        Vector3 velocity = body.Velocity;
        body.AddForce(-velocity * velocity.Length() * _tuning.DragNewtonsPerSpeedSquared);
    }

    private void SpinWheels(bool handbrake, float dt)
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            ref WheelState wheel = ref _wheels[i];
            if (!wheel.IsGrounded)
                wheel.SpinRadiansPerSecond *= handbrake && !((WheelPosition)i).IsFront() ? 0f : 0.98f;
            wheel.SpinRadians = (wheel.SpinRadians + wheel.SpinRadiansPerSecond * dt) % MathF.Tau;
        }
    }

    private void Settle(RigidBody body)
    {
        _needsSettling = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _drivetrain.Reset();
        CastWheels(body, (float)Core.GameClock.FixedStepSeconds);
        int grounded = 0;
        float compressionSum = 0f;
        for (int i = 0; i < _wheels.Length; i++)
        {
            if (!_wheels[i].IsGrounded)
                continue;
            grounded++;
            compressionSum += _wheels[i].CompressionMetres;
        }
        // Too few wheels on the road to know the resting height: let the car drop and settle by itself.
        if (grounded >= 3)
        {
            float tooLow = compressionSum / grounded - _tuning.RestCompressionMetres;
            Transform.Position += Transform.Up * tooLow;
        }
        for (int i = 0; i < _wheels.Length; i++)
            _wheels[i].HasHistory = false;
    }
}
