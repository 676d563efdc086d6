using System.Numerics;
using Velmora.Content;
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Vehicles;

/// <summary>
/// Keyboard steering: a held key winds the steering in, letting go brings it back quickly, and the angle a key
/// reaches falls with speed; the cars' figures for a tap and for rolling down with no pedal.
/// </summary>
public sealed class KeySteeringTests
{
    private static readonly CarTuning Car = Limousines.Classic;
    private const float Frame = 1f / 60f;

    private static float Run(KeySteering steering, int direction, float seconds, float speedKmh = 0f, SteeringFeel? feel = null)
    {
        float steer = 0f;
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            steer = steering.Step(direction, Frame, speedKmh, Car, feel ?? SteeringFeel.Default);
        return steer;
    }

    [Theory]
    // seconds held, steering input at a standstill: 0.35 s from the middle to full lock
    [InlineData(0.05f, 0.143f)]
    [InlineData(0.1f, 0.286f)]
    [InlineData(0.2f, 0.571f)]
    [InlineData(0.35f, 1f)]
    [InlineData(1f, 1f)]
    public void A_held_key_winds_the_steering_in(float seconds, float expected)
    {
        var steering = new KeySteering();
        Assert.Equal(expected, Run(steering, 1, seconds), 2);
        Assert.Equal(-expected, Run(new KeySteering(), -1, seconds), 2);
    }

    [Theory]
    // seconds since the key was let go after full lock, steering left: 0.12 s back to the middle
    [InlineData(0.05f, 0.583f)]
    [InlineData(0.1f, 0.167f)]
    [InlineData(0.135f, 0f)]
    [InlineData(0.5f, 0f)]
    public void Let_go_the_steering_comes_back_three_times_faster_than_it_went_in(float seconds, float expected)
    {
        var steering = new KeySteering();
        Run(steering, 1, 1f);
        Assert.Equal(expected, Run(steering, 0, seconds), 2);
    }

    [Fact]
    public void The_other_key_first_brings_the_steering_back_at_the_return_rate_then_winds_it_the_other_way()
    {
        var steering = new KeySteering();
        Run(steering, 1, 1f);
        Assert.Equal(0f, Run(steering, -1, 8 * Frame), 2);
        Assert.Equal(-0.571f, Run(steering, -1, 0.2f), 2);
    }

    [Theory]
    // sensitivity, return speed, seconds held then let go, steering: the feel scales both rates
    [InlineData(2f, 1f, 0.1f, 0f, 0.571f)]
    [InlineData(0.5f, 1f, 0.2f, 0f, 0.286f)]
    [InlineData(1f, 0.5f, 1f, 0.1f, 0.583f)]
    [InlineData(1f, 2f, 1f, 0.05f, 0.167f)]
    public void The_steering_feel_scales_the_wind_in_and_the_return(float sensitivity, float returnSpeed, float held, float letGo, float expected)
    {
        var steering = new KeySteering();
        var feel = new SteeringFeel(0.15f, sensitivity, returnSpeed);
        float steer = Run(steering, 1, held, feel: feel);
        if (letGo > 0f)
            steer = Run(steering, 0, letGo, feel: feel);
        Assert.Equal(expected, steer, 2);
    }

    [Theory]
    // speed, least and most sideways acceleration (m/s²) of the turn a held key drives: at a crawl full lock turns
    // gently, above that the key's reach keeps the turn near 5.5 m/s², however fast the car goes
    [InlineData(10f, 1f, 4f)]
    [InlineData(25f, 4f, 6.2f)]
    [InlineData(40f, 4.5f, 6.2f)]
    [InlineData(60f, 4.5f, 6.2f)]
    [InlineData(90f, 4.5f, 6.2f)]
    public void A_held_key_turns_the_car_no_harder_than_the_tyres_are_comfortable_with(float speedKmh, float least, float most)
    {
        float lateral = HeldKeyLateralAcceleration(speedKmh);
        Assert.InRange(lateral, least, most);
    }

    [Fact]
    public void The_angle_a_key_reaches_falls_with_speed_while_the_pad_keeps_the_full_angle()
    {
        float previous = float.MaxValue;
        foreach (float speed in (ReadOnlySpan<float>)[5f, 20f, 30f, 50f, 80f, 120f])
        {
            float reach = KeySteering.ReachDegrees(speed, Car);
            Assert.True(reach < previous || reach == Car.MaxSteerDegrees, $"the reach at {speed} km/h is {reach:F1}°, not below {previous:F1}°");
            Assert.True(reach <= SteeringGeometry.MaxAngleDegrees(speed, Car));
            previous = reach;
        }
        Assert.Equal(Car.MaxSteerDegrees, KeySteering.ReachDegrees(5f, Car));
        Assert.InRange(KeySteering.ReachDegrees(50f, Car), 4f, 12f);
    }

    [Theory]
    // speed, tap length, least and most the heading turns: a tap is a correction, not a swing round
    [InlineData(30f, 0.4f, 5f, 20f)]
    [InlineData(30f, 0.7f, 12f, 30f)]
    [InlineData(50f, 0.4f, 3f, 12f)]
    [InlineData(50f, 0.7f, 6f, 20f)]
    [InlineData(70f, 0.55f, 3f, 12f)]
    public void A_short_steering_tap_turns_the_car_a_little(float speedKmh, float tapSeconds, float least, float most)
    {
        float turned = new VehicleProvingGround(new TestEngine().Host).KeyTapYawDegrees(Car, speedKmh, tapSeconds);
        Assert.InRange(turned, least, most);
    }

    [Fact]
    public void A_longer_tap_turns_further_and_the_same_tap_turns_less_at_speed()
    {
        float Turn(float kmh, float seconds) => new VehicleProvingGround(new TestEngine().Host).KeyTapYawDegrees(Car, kmh, seconds);
        Assert.True(Turn(40f, 0.7f) > Turn(40f, 0.4f));
        Assert.True(Turn(60f, 0.55f) < Turn(30f, 0.55f));
    }

    public static TheoryData<string> Cars() => new(Limousines.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_released_car_rolls_down_from_60_kmh_to_walking_pace_in_six_to_eight_seconds(string name)
    {
        CarTuning car = Limousines.All.Single(c => c.Name == name);
        Assert.InRange(new VehicleProvingGround(new TestEngine().Host).CoastDownSeconds(car), 6f, 8f);
    }

    [Fact]
    public void Engine_braking_fades_to_nothing_at_a_standstill_so_a_parked_car_rolls_down_a_slope_without_the_handbrake()
    {
        var ground = new VehicleProvingGround(new TestEngine().Host);
        Assert.True(ground.SlopeDriftMetres(Car, 0.1f, handbrake: false) > 5f);
        Assert.True(new VehicleProvingGround(new TestEngine().Host).SlopeDriftMetres(Car, 0.1f, handbrake: true) < 0.05f);
    }

    // Holds the right key at a steady speed (the throttle key feathered) and measures speed times rate of turn.
    private static float HeldKeyLateralAcceleration(float speedKmh)
    {
        var game = new TestEngine();
        CarController car = null!;
        game.Build(e =>
        {
            ProvingGroundTracks.FlatGround(e, 1500f, 1500f);
            car = CarBuilder.Build(e, Car, "car", new Vector3(0f, 0f, 600f));
        });
        car.GameObject.AddComponent<CarControls>();
        InputState input = game.Engine.Input;
        float sum = 0f;
        int samples = 0;
        for (int frame = 0; frame < 60 * 18; frame++)
        {
            input.SetKey(Key.Up, car.ForwardSpeed * 3.6f < speedKmh);
            input.SetKey(Key.Right, frame >= 60 * 12);
            game.Frames(1);
            if (frame < 60 * 15)
                continue;
            Vector3 velocity = car.Body.Velocity;
            sum += new Vector2(velocity.X, velocity.Z).Length() * MathF.Abs(car.Body.AngularVelocity.Y);
            samples++;
        }
        return sum / samples;
    }
}
