using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Vehicles;

/// <summary>The reference car's tuning targets, each measured on flat test grounds with scripted inputs.</summary>
public sealed class DrivingFigureTests
{
    private static readonly CarTuning Car = CarTuning.Reference;

    private static VehicleProvingGround Ground() => new(new TestEngine().Host);

    [Fact]
    public void Full_throttle_reaches_60_kmh_in_three_and_a_half_to_six_seconds() =>
        Assert.InRange(Ground().ZeroTo60Seconds(Car), 3.5f, 6f);

    [Fact]
    public void Top_speed_lies_between_100_and_140_kmh() =>
        Assert.InRange(Ground().TopSpeedKmh(Car), 100f, 140f);

    [Fact]
    public void Full_braking_from_60_kmh_stops_within_25_m() =>
        Assert.InRange(Ground().Brake60Metres(Car), 1f, 25f);

    [Fact]
    public void Full_lock_at_15_kmh_turns_on_a_radius_of_5_to_9_m() =>
        Assert.InRange(Ground().TurnRadiusMetres(Car), 5f, 9f);

    [Fact]
    public void A_15_cm_kerb_is_climbed_at_20_kmh() =>
        Assert.True(Ground().ClimbsKerb(Car));

    [Fact]
    public void A_kerb_is_not_climbed_at_a_crawl_on_tiny_wheels()
    {
        // The kerb check must be able to fail: wheels smaller than the kerb cannot lift the car onto it.
        CarTuning smallWheels = Car with { WheelRadiusMetres = 0.1f, GroundClearanceMetres = 0.08f };
        Assert.False(Ground().ClimbsKerb(smallWheels, speedKmh: 3f));
    }

    [Theory]
    [InlineData(true, 0f, 0.05f)]
    [InlineData(false, 5f, float.MaxValue)]   // without the handbrake it rolls away, so the hold is the handbrake's doing
    public void On_a_10_percent_slope_the_handbrake_holds_the_car(bool handbrake, float minMetres, float maxMetres) =>
        Assert.InRange(Ground().SlopeDriftMetres(Car, 0.1f, handbrake), minMetres, maxMetres);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Ten_minutes_of_random_driving_in_the_city_never_roll_it_over(int seed) =>
        Assert.Equal(0, Ground().Rollovers(Car, seed, minutes: 10f));

    [Fact]
    public void A_top_heavy_car_does_roll_over_in_the_city()
    {
        // The roll-over count must be able to see a roll-over: a tall, narrow car with no anti-roll goes over.
        CarTuning tippy = Car with
        {
            CentreOfMassHeightMetres = 2.2f,
            TrackWidthMetres = 1.1f,
            BodyWidthMetres = 1.3f,
            AntiRollNewtonsPerMetre = 0f,
            TyreGrip = 1.6f,
            SlideGripFraction = 1f,
        };
        Assert.True(Ground().Rollovers(tippy, seed: 1, minutes: 3f) > 0);
    }
}
