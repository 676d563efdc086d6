using Velmora.Platform.Input;
using System.Numerics;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class SteeringFeelTests
{
    [Theory]
    // dead zone %, sensitivity, stick in, steering out
    [InlineData(15f, 1f, 0.15f, 0f)]          // at the dead zone's edge
    [InlineData(15f, 1f, 0.575f, 0.5f)]       // half way between the edge and the end
    [InlineData(15f, 1f, -1f, -1f)]
    [InlineData(15f, 1f, 1.7f, 1f)]           // past the end is clamped
    [InlineData(0f, 1f, 0.3f, 0.3f)]          // no dead zone, linear
    [InlineData(40f, 1f, 0.39f, 0f)]
    [InlineData(40f, 1f, 0.7f, 0.5f)]
    [InlineData(60f, 1f, 0.5f, 0.1667f)]      // a dead zone above 40% counts as 40%
    [InlineData(0f, 2f, 0.25f, 0.5f)]         // sensitive: the square root
    [InlineData(0f, 0.5f, 0.5f, 0.25f)]       // gentle: the square
    [InlineData(0f, 0.5f, -0.5f, -0.25f)]     // the curve keeps the sign
    [InlineData(20f, 2f, 0.6f, 0.7071f)]      // both: (0.4 / 0.8) ^ 0.5
    [InlineData(15f, 1f, float.NaN, 0f)]
    public void Stick_values_turn_into_steering(float deadZonePercent, float sensitivity, float stick, float expected)
    {
        var feel = new SteeringFeel(deadZonePercent / 100f, sensitivity, 1f);
        Assert.Equal(expected, feel.StickToSteer(stick), 3);
    }

    [Fact]
    public void A_key_bound_to_two_controls_is_reported_on_both_and_a_free_one_on_neither()
    {
        DrivingKeys keys = DrivingKeys.Defaults.With(DrivingControl.Handbrake, 1, Key.W);

        Assert.Equal(DrivingControl.Handbrake, keys.ControlSharing(DrivingControl.Throttle, 1));
        Assert.Equal(DrivingControl.Throttle, keys.ControlSharing(DrivingControl.Handbrake, 1));
        Assert.Null(keys.ControlSharing(DrivingControl.Throttle, 0));
        Assert.Null(keys.ControlSharing(DrivingControl.Brake, 0));
        Assert.Null(DrivingKeys.Defaults.ControlSharing(DrivingControl.Handbrake, 1));   // an empty slot shares nothing
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1f, 2f)]
    public void Turn_in_and_return_scale_how_fast_the_wheels_move(float turnIn, float returning)
    {
        (float usualIn, float usualBack) = WheelTravel(1f, 1f);
        (float scaledIn, float scaledBack) = WheelTravel(turnIn, returning);

        Assert.Equal(usualIn * turnIn, scaledIn, 1);
        Assert.Equal(usualBack * returning, scaledBack, 1);
    }

    // Degrees the front wheels turn in over four frames of full steering, then come back over two once let go.
    private static (float In, float Back) WheelTravel(float turnIn, float returning)
    {
        var game = new TestEngine();
        CarController car = null!;
        game.Build(e =>
        {
            ProvingGroundTracks.FlatGround(e);
            car = CarBuilder.Build(e, CarTuning.Reference, "car", Vector3.Zero);
        });
        car.SteerTurnInFactor = turnIn;
        car.SteerReturnFactor = returning;
        game.Frames(1);
        car.Input = new CarInput(0f, 0f, 1f, false);
        game.Frames(4);
        float turned = car.SteerAngleDegrees;
        car.Input = CarInput.None;
        game.Frames(2);
        return (turned, turned - car.SteerAngleDegrees);
    }
}
