using Velmora.Content;
using Velmora.Platform.Vehicles;
using Velmora.Scenes;

namespace Velmora;

/// <summary>
/// <c>--vehicle-report</c>: drives each of the game's cars round the vehicle package's proving ground, headless, and
/// prints one JSON line of figures per car.
/// </summary>
public static class VehicleReport
{
    /// <summary>The car tunings the game offers, in the order of the stored car index.</summary>
    public static IReadOnlyList<CarTuning> Cars => Limousines.All;

    /// <summary>Measures every car of <see cref="Cars"/> with random driving seeded by <paramref name="seed"/>; returns the exit status.</summary>
    public static int Run(TextWriter output, int seed)
    {
        foreach (CarTuning car in Cars)
            output.WriteLine(VehicleProvingGround.Measure(car, seed).ToJsonLine());
        return 0;
    }
}
