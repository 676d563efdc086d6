namespace Velmora.Tests.Platform.Vehicles;

/// <summary>The steering flags are statics of the vehicle package, so the tests that set them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VehicleSettingsCollection
{
    public const string Name = "Vehicle settings";
}
