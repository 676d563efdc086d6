using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Play.Effects;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Effects;

/// <summary>The reference car at rest on flat ground (top at y = 0), with skid marks of a small pool behind it.</summary>
internal sealed class SkidMarkRig
{
    public static readonly Mesh Strip = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f, 0f, 1f)).Build("strip");

    public SkidMarkRig(int strips = 64)
    {
        Game = new TestEngine();
        Game.Build(e =>
        {
            ProvingGroundTracks.FlatGround(e);
            Car = CarBuilder.Build(e, CarTuning.Reference, "car", Vector3.Zero);
            Marks = e.CreateObject("skid marks").AddComponent<SkidMarks>();
            Marks.car = Car;
            Marks.shades = [new Material(Rgba.Black), new Material(Rgba.Grey), new Material(Rgba.White)];
            for (int i = 0; i < strips; i++)
            {
                MeshRenderer strip = e.CreateObject($"strip {i}", Marks.Transform).AddComponent<MeshRenderer>();
                strip.Mesh = Strip;
                strip.Material = Marks.shades[0];
                Marks.marks.Add(strip);
            }
        });
        Game.Seconds(1.0);
    }

    public TestEngine Game { get; }

    public CarController Car { get; private set; } = null!;

    public SkidMarks Marks { get; private set; } = null!;

    public IEnumerable<MeshRenderer> Shown => Marks.marks.Where(strip => strip.Enabled);

    public SkidMarkRig Drive(CarInput input, double seconds)
    {
        Car.Input = input;
        Game.Seconds(seconds);
        return this;
    }

    /// <summary>Up to speed in a straight line, then the handbrake pulled with the wheel turned: the tail slides out.</summary>
    public SkidMarkRig Slide(double seconds = 0.8) =>
        Drive(new CarInput(1f, 0f, 0f, false), 4.0).Drive(new CarInput(0f, 0f, 1f, true), seconds);
}
