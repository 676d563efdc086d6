/*
 * Runs each car in Limousines.All over the vehicle proving ground and holds the measured report to
 * fixed limits.
 */
using Velmora.Content;
using Velmora.Platform.Vehicles;
using Velmora.Scenes;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The game's own two limousines, not only the package's test car, meet the driving targets.</summary>
public sealed class LimousineDrivingTests
{
    /// <summary>
    /// Cases carry the car's name instead of its tuning, so the test looks the tuning up again;
    /// Single makes two cars with one name fail.
    /// </summary>
    public static TheoryData<string> Cars()
    {
        var cars = new TheoryData<string>();
        foreach (CarTuning car in Limousines.All)
            cars.Add(car.Name);
        return cars;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_limousine_meets_the_targets(string carName)
    {
        CarTuning car = Limousines.All.Single(c => c.Name == carName);

        // The fixed seed gives repeated runs the same input.
        ProvingGroundReport report = VehicleProvingGround.Measure(car, seed: 1);

        // Both ends of a range are allowed, so exactly 6.0 seconds still passes.
        Assert.InRange(report.ZeroTo60Seconds, 3.5, 6.0);
        Assert.InRange(report.TopSpeedKmh, 100.0, 140.0);
        Assert.InRange(report.Brake60Metres, 0.0, 25.0);
        Assert.InRange(report.TurnRadiusMetres, 5.0, 9.0);
        Assert.Equal(0, report.Rollovers);
        Assert.True(report.KerbClimbed);
        Assert.True(report.SlopeHeld);
    }
}
