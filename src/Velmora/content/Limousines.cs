using Velmora.Platform.Vehicles;

namespace Velmora.Content;

/// <summary>The two limousines the player can choose: index 0 and 1 of the stored "Car".</summary>
/// <remarks>
/// Every figure is given here, not taken from the vehicle package's reference car, so the cars drive the same
/// whatever the package's defaults become.
/// </remarks>
public static class Limousines
{
    /// <summary>The cars' names as the player reads them, by car index: the showroom's captions and the house ads use these.</summary>
    public static IReadOnlyList<string> DisplayNames { get; } = ["Classic stretch", "Executive stretch"];

    /// <summary>Car 0: the classic stretch, a rear-driven 6.8 m limousine, light on its feet for its size.</summary>
    public static CarTuning Classic { get; } = new()
    {
        Name = "classic stretch",
        MassKg = 2400f,
        BodyLengthMetres = 6.8f,
        BodyWidthMetres = 1.95f,
        BodyHeightMetres = 1.25f,
        GroundClearanceMetres = 0.26f,
        CentreOfMassHeightMetres = 0.3f,
        DragNewtonsPerSpeedSquared = 0.55f,
        RollingResistance = 0.04f,
        WheelbaseMetres = 4.3f,
        TrackWidthMetres = 1.66f,
        AxleCentreOffsetMetres = 0.1f,
        WheelRadiusMetres = 0.36f,
        WheelWidthMetres = 0.26f,
        SuspensionTravelMetres = 0.3f,
        SpringNewtonsPerMetre = 55000f,
        DamperNewtonsPerMetrePerSecond = 5200f,
        AntiRollNewtonsPerMetre = 40000f,
        IdleRpm = 900f,
        RedlineRpm = 6000f,
        PeakTorqueRpm = 3800f,
        PeakTorqueNm = 330f,
        GearRatios = [3.1f, 2.2f, 1.65f, 1.3f],
        ReverseGearRatio = 3.1f,
        FinalDriveRatio = 5.0f,
        ShiftUpRpm = 5600f,
        ShiftDownRpm = 2600f,
        ShiftSeconds = 0.18f,
        ReverseTopSpeedKmh = 25f,
        ReverseAfterStopSeconds = 0.3f,
        EngineBrakingNewtons = 5600f,
        EngineBrakingIdleShare = 0.5f,
        BrakeNewtons = 24000f,
        FrontBrakeShare = 0.6f,
        HandbrakeNewtons = 14000f,
        MaxSteerDegrees = 36f,
        HighSpeedSteerDegrees = 8f,
        FullLockBelowKmh = 20f,
        HighSpeedSteerKmh = 110f,
        SteerDegreesPerSecond = 140f,
        KeySteerInSeconds = 0.35f,
        KeySteerReturnSeconds = 0.12f,
        KeySteerLateralAcceleration = 5.5f,
        TyreGrip = 1.15f,
        PeakSlipDegrees = 7f,
        SlideSlipDegrees = 20f,
        SlideGripFraction = 0.75f,
        HandbrakeRearGripFraction = 0.5f,
    };

    /// <summary>Car 1: the longer, heavier executive stretch, with a little more engine to carry it.</summary>
    public static CarTuning Executive { get; } = Classic with
    {
        Name = "executive stretch",
        MassKg = 2550f,
        BodyLengthMetres = 7.0f,
        WheelbaseMetres = 4.45f,
    };

    /// <summary>Both, in the order of the stored car index.</summary>
    public static IReadOnlyList<CarTuning> All { get; } = [Classic, Executive];
}
