using Velmora.Platform.Vehicles;

namespace Velmora;

/// <summary>
/// <c>--vehicle-report</c>: drives each of the game's cars round the vehicle package's proving ground, headless, and
/// prints one JSON line of figures per car.
/// </summary>
public static class VehicleReport
{
    /// <summary>
    /// The car tunings the game offers. Until the limousines have tunings of their own both drive on the package's test
    /// car, so there is one line to report.
    /// </summary>
    public static IReadOnlyList<CarTuning> Cars { get; } = [CarTuning.TestLimousine];

    /// <summary>Measures every car of <see cref="Cars"/> with random driving seeded by <paramref name="seed"/>; returns the exit status.</summary>
    public static int Run(TextWriter output, int seed)
    {
        foreach (CarTuning car in Cars)
            output.WriteLine(VehicleProvingGround.Measure(car, seed).ToJsonLine());
        return 0;
    }
}
