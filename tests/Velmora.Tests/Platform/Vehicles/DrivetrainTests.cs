/*
 * Tests the drivetrain's gears, limiter, reverse logic and revs on its own, without an engine or a
 * physical car. The tests supply the road speed themselves, so a drive force never changes it.
 * Gear, revs and the standstill timer carry over from one Step to the next, and so the order of
 * the calls within a test matters.
 */
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class DrivetrainTests
{
    private const float Step = 1f / 60f;
    private static readonly CarTuning Car = CarTuning.Reference;

    /// <summary>
    /// Repeats one input at a fixed speed in metres per second and returns the last command, when
    /// shifts have had time to finish. A duration of one Step runs exactly one step, and zero
    /// seconds would return the default command.
    /// </summary>
    private static DriveCommand Hold(Drivetrain drivetrain, CarInput input, float speed, float seconds)
    {
        DriveCommand last = default;
        for (float t = 0; t < seconds; t += Step)
            last = drivetrain.Step(input, speed, Step);
        return last;
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(50f, 2)]
    [InlineData(75f, 3)]
    [InlineData(115f, 4)]
    public void Full_throttle_climbs_the_gears_in_order_as_the_speed_rises(float speedKmh, int expectedGear)
    {
        var drivetrain = new Drivetrain(Car);
        var flatOut = new CarInput(1f, 0f, 0f, false);
        // Sweep up to the speed the way an accelerating car passes through it, never skipping a gear.
        int lastGear = 1;
        // Half a km/h per sixtieth of a second is a gain of 30 km/h each second; dividing by 3.6
        // turns km/h into m/s.
        for (float kmh = 0; kmh <= speedKmh; kmh += 0.5f)
        {
            drivetrain.Step(flatOut, kmh / 3.6f, Step);
            // The lower bound also rules out a shift down while the speed is rising.
            Assert.InRange(drivetrain.Gear, lastGear, lastGear + 1);
            lastGear = drivetrain.Gear;
        }
        Hold(drivetrain, flatOut, speedKmh / 3.6f, 1f);
        Assert.Equal(expectedGear, drivetrain.Gear);
    }

    [Fact]
    public void Slowing_down_shifts_back_to_first_gear()
    {
        var drivetrain = new Drivetrain(Car);
        Hold(drivetrain, new CarInput(1f, 0f, 0f, false), 110f / 3.6f, 2f);
        Assert.True(drivetrain.Gear > 2);
        // Ends at 5 km/h and not at 0, because braking at a standstill would go on to select
        // reverse.
        for (float kmh = 110; kmh >= 5; kmh -= 0.5f)
            drivetrain.Step(new CarInput(0f, 1f, 0f, false), kmh / 3.6f, Step);
        Assert.Equal(1, drivetrain.Gear);
    }

    [Fact]
    public void The_limiter_cuts_the_drive_in_top_gear_at_the_redline()
    {
        var drivetrain = new Drivetrain(Car);
        var flatOut = new CarInput(1f, 0f, 0f, false);
        Hold(drivetrain, flatOut, 120f / 3.6f, 2f);
        // Drive at 120 km/h is checked first, so that the zero at 135 km/h can be put down to the
        // limiter and not to a shift or a missing drive.
        Assert.True(Hold(drivetrain, flatOut, 120f / 3.6f, 0.5f).DriveNewtons > 0f);
        Assert.Equal(0f, Hold(drivetrain, flatOut, 135f / 3.6f, 0.5f).DriveNewtons);
    }

    [Fact]
    public void The_brake_selects_reverse_only_after_it_is_held_at_a_standstill()
    {
        var drivetrain = new Drivetrain(Car);
        var brake = new CarInput(0f, 1f, 0f, false);
        // At 8 m/s, two seconds of braking must not count towards reverse, though that is longer
        // than the wait at a standstill.
        Hold(drivetrain, brake, 8f, 2f);
        Assert.Equal(1, drivetrain.Gear);
        Hold(drivetrain, brake, 0f, Car.ReverseAfterStopSeconds * 0.5f);
        Assert.Equal(1, drivetrain.Gear);
        // Half the wait has already passed, so this brings the total to one and a half times
        // ReverseAfterStopSeconds.
        Hold(drivetrain, brake, 0f, Car.ReverseAfterStopSeconds);
        Assert.Equal(Drivetrain.Reverse, drivetrain.Gear);
    }

    [Fact]
    public void In_reverse_the_brake_drives_backwards_and_the_throttle_brakes_then_selects_first()
    {
        var drivetrain = new Drivetrain(Car);
        // One second on the brake at a standstill is enough to select reverse, which the rest of
        // the test builds on.
        Hold(drivetrain, new CarInput(0f, 1f, 0f, false), 0f, 1f);
        DriveCommand backing = Hold(drivetrain, new CarInput(0f, 1f, 0f, false), -2f, 0.2f);
        Assert.True(backing.DriveNewtons < 0f);
        Assert.False(backing.IsBraking);

        // A negative speed means rolling backwards. The pedals swap roles here: the throttle slows
        // the car, and the gear stays in reverse until it stops.
        DriveCommand stopping = Hold(drivetrain, new CarInput(1f, 0f, 0f, false), -3f, 0.2f);
        Assert.Equal(Drivetrain.Reverse, drivetrain.Gear);
        Assert.True(stopping.IsBraking);
        Assert.Equal(0f, stopping.DriveNewtons);

        // A single step at zero speed selects first gear, with none of the waiting that reverse
        // needs.
        Hold(drivetrain, new CarInput(1f, 0f, 0f, false), 0f, Step);
        Assert.Equal(1, drivetrain.Gear);
    }

    [Fact]
    public void Reverse_drive_fades_out_at_the_reverse_top_speed()
    {
        var drivetrain = new Drivetrain(Car);
        var backwards = new CarInput(0f, 1f, 0f, false);
        Hold(drivetrain, backwards, 0f, 1f);
        // Half a metre per second beyond the reverse top speed, where the drive has to be exactly
        // zero.
        Assert.Equal(0f, Hold(drivetrain, backwards, -Car.ReverseTopSpeedKmh / 3.6f - 0.5f, 0.1f).DriveNewtons);
    }

    [Fact]
    public void The_revs_rise_with_the_throttle_at_a_standstill_and_fall_back_to_idle()
    {
        var drivetrain = new Drivetrain(Car);
        Hold(drivetrain, new CarInput(1f, 0f, 0f, false), 0f, 1f);
        Assert.True(drivetrain.RevFraction > 0.2f);
        Hold(drivetrain, CarInput.None, 0f, 1f);
        // The float 1f is a tolerance of 1 rpm; an int in its place would mean decimal places.
        Assert.Equal(Car.IdleRpm, drivetrain.EngineRpm, 1f);
    }
}
