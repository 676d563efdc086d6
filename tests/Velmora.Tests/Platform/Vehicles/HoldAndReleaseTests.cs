using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Platform.Vehicles;

/// <summary>A car held still (kinematic) on a stop point and given back must start at rest, not jump or drop.</summary>
public sealed class HoldAndReleaseTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.12f)]   // the stop point puts the car lower than it rests: the springs would fire it upwards
    [InlineData(0.06f)]    // higher than it rests: it would drop onto its springs
    public void A_car_released_on_a_stop_point_stays_at_rest(float heightOffRest)
    {
        var rig = new CarRig().Drive(new CarInput(1f, 0f, 0.3f, false), 3.0);
        CarController car = rig.Car;
        Assert.True(car.SpeedKmh > 30f);

        car.Body.IsKinematic = true;
        var stopPoint = new Vector3(20f, car.Tuning.RestBodyCentreHeight + heightOffRest, -40f);
        car.Transform.SetPositionAndRotation(stopPoint, Quaternion.CreateFromAxisAngle(Axes.Up, 0.5f));
        car.Input = CarInput.None;
        rig.Game.Seconds(2.0);
        Assert.True(car.IsHeld);
        Assert.Equal(stopPoint, car.Transform.Position);

        car.Body.IsKinematic = false;
        float fastest = 0f, fastestRise = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            rig.Game.Frames(1);
            fastest = MathF.Max(fastest, car.Body.Velocity.Length());
            fastestRise = MathF.Max(fastestRise, MathF.Abs(car.Body.Velocity.Y));
        }
        Assert.True(fastest < 0.1f, $"The released car moved at {fastest:F2} m/s.");
        Assert.True(fastestRise < 0.05f, $"The released car bounced at {fastestRise:F2} m/s.");
        Assert.Equal(car.Tuning.RestBodyCentreHeight, car.Transform.Position.Y, 0.02f);
        Assert.Equal(stopPoint.X, car.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void A_held_car_ignores_the_throttle_and_drives_off_in_first_gear_when_released()
    {
        var rig = new CarRig().Drive(new CarInput(1f, 0f, 0f, false), 5.0);
        CarController car = rig.Car;
        Assert.True(car.Gear > 1);
        car.Body.IsKinematic = true;
        Vector3 held = car.Transform.Position;
        rig.Drive(new CarInput(1f, 0f, 0f, false), 1.0);
        Assert.Equal(held, car.Transform.Position);

        car.Body.IsKinematic = false;
        rig.Game.Frames(2);
        Assert.Equal(1, car.Gear);
        rig.Game.Seconds(2.0);
        Assert.True(car.ForwardSpeed * 3.6f > 15f);
    }
}
