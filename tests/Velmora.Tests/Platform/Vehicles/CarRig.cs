using System.Numerics;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Vehicles;

/// <summary>The package's reference car (or a given tuning) standing at rest on flat ground, facing -Z, in a fresh headless engine.</summary>
internal sealed class CarRig
{
    public CarRig(CarTuning? tuning = null)
    {
        Game = new TestEngine();
        Game.Build(e =>
        {
            ProvingGroundTracks.FlatGround(e);
            Car = CarBuilder.Build(e, tuning ?? CarTuning.Reference, "car", Vector3.Zero);
        });
        Game.Seconds(1.0);
    }

    public TestEngine Game { get; }

    public CarController Car { get; private set; } = null!;

    public CarRig Drive(CarInput input, double seconds)
    {
        Car.Input = input;
        Game.Seconds(seconds);
        return this;
    }
}
