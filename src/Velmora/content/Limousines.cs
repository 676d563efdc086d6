using Velmora.Platform.Vehicles;

namespace Velmora.Content;

/// <summary>The two limousines the player can choose: index 0 and 1 of the stored "Car".</summary>
public static class Limousines
{
    /// <summary>Car 0: the classic stretch, light on its feet for a limousine.</summary>
    public static CarTuning Classic { get; } = CarTuning.TestLimousine with { Name = "classic stretch" };

    /// <summary>Car 1: the longer, heavier executive stretch, with a little more engine to carry it.</summary>
    public static CarTuning Executive { get; } = CarTuning.TestLimousine with
    {
        Name = "executive stretch",
        MassKg = 2550f,
        BodyLengthMeters = 7.0f,
        WheelbaseMeters = 4.45f,
    };

    /// <summary>Both, in the order of the stored car index.</summary>
    public static IReadOnlyList<CarTuning> All { get; } = [Classic, Executive];
}
