/*
 * Pins the pure tyre, steering and suspension formulas by calling them with plain numbers and the
 * reference tuning, with no engine or simulated frames. Expected values are worked out by hand or
 * from physical rules such as a shared turning centre, so changing the reference tuning can move
 * the literal figures here.
 */
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class TyreAndSteeringTests
{
    private static readonly CarTuning Car = CarTuning.Reference;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, 0.5f)]     // half the peak slip, half the grip
    [InlineData(7f, 1f)]         // the peak
    [InlineData(-7f, 1f)]        // either side
    [InlineData(13.5f, 0.875f)]  // half way down to sliding
    [InlineData(45f, 0.75f)]     // sliding
    public void The_friction_curve_peaks_then_falls_to_the_sliding_grip(float slipDegrees, float expectedShare)
    {
        Assert.Equal(expectedShare, TyreFriction.GripShare(slipDegrees, Car), 3);
    }

    [Theory]
    [InlineData(20f, 3f, 12000f, 1e9f)]
    [InlineData(20f, -3f, 12000f, 1e9f)]
    [InlineData(20f, 3f, 12000f, 500f)]     // the stop cap wins
    [InlineData(0.1f, 0.05f, 12000f, 300f)] // at a crawl the tyre still holds, up to what stops it
    public void Sideways_force_opposes_the_slide_and_never_overshoots(float forward, float sideways, float grip, float stop)
    {
        // A stop of 1e9 can't be the smaller limit, so those rows leave grip as the bound.
        float force = TyreFriction.SidewaysForce(forward, sideways, grip, stop, Car);
        Assert.Equal(-MathF.Sign(sideways), MathF.Sign(force));
        Assert.True(MathF.Abs(force) <= MathF.Min(grip, stop) + 1e-3f);
        // Only the crawling row gets here, and its force must reach the full 300 stop, within 1.
        if (forward < 1f)
            Assert.Equal(stop, MathF.Abs(force), 1f);
    }

    [Theory]
    [InlineData(0f, 36f)]
    [InlineData(20f, 36f)]
    [InlineData(65f, 22f)]
    [InlineData(110f, 8f)]
    [InlineData(-10f, 36f)]   // reversing steers as much as crawling forwards
    [InlineData(250f, 8f)]
    public void Full_input_steers_less_as_the_speed_rises(float speedKmh, float expectedDegrees)
    {
        // Between 20 and 110 km/h the angle falls linearly: 65 is midway, giving (36 + 8) / 2 = 22
        // degrees.
        Assert.Equal(expectedDegrees, SteeringGeometry.MaxAngleDegrees(speedKmh, Car), 1);
    }

    [Theory]
    [InlineData(36f)]
    [InlineData(10f)]
    [InlineData(-25f)]
    public void Both_front_wheels_turn_about_one_point_on_the_rear_axle(float steerDegrees)
    {
        (float left, float right) = SteeringGeometry.Ackermann(steerDegrees, Car);
        // Positive steering makes the right wheel the inner one; negative angles are negated so
        // both compare as positive.
        float inner = steerDegrees > 0 ? right : -left;
        float outer = steerDegrees > 0 ? left : -right;
        Assert.True(inner > outer && outer > 0f);
        float half = Car.TrackWidthMetres / 2f;
        // Wheelbase / tan(angle) is a wheel's distance from the turning centre; half the track
        // moves it to the car's centreline, where both must agree.
        float innerCentre = Car.WheelbaseMetres / MathF.Tan(inner * MathF.PI / 180f) + half;
        float outerCentre = Car.WheelbaseMetres / MathF.Tan(outer * MathF.PI / 180f) - half;
        Assert.Equal(innerCentre, outerCentre, 2);
    }

    [Fact]
    public void The_suspension_pushes_but_never_pulls_and_a_kerb_strike_is_capped()
    {
        // Fast extension at slight compression would make the damping outweigh the spring, so the
        // force stops at zero.
        Assert.Equal(0f, Suspension.WheelForce(0.02f, -5f, Car));
        float atRest = Suspension.WheelForce(Car.RestCompressionMetres, 0f, Car);
        // At rest each wheel carries a quarter of the weight.
        Assert.Equal(Car.MassKg * 9.81f / 4f, atRest, 1f);
        Assert.True(Suspension.WheelForce(0.2f, 40f, Car) <= 6f * atRest + 1f);
    }
}
