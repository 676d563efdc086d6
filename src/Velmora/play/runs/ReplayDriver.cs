using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Play.Runs;

/// <summary>
/// Drives a car by a replay: each physics step gets the recorded input and steering rates, and once a second the
/// car's pose is checked against the recorded checksum; the first second that differs is kept.
/// </summary>
/// <remarks>Main thread only; allocates nothing per step. After the last recorded step the car gets no input.</remarks>
public sealed class ReplayDriver(Replay replay) : ICarStepTap
{
    private int _step;

    /// <summary>The replay being driven.</summary>
    public Replay Replay { get; } = replay;

    /// <summary>The first second at which the car's pose differed from the recording, or null while it has not.</summary>
    public int? DivergedAtSecond { get; private set; }

    /// <summary>Physics steps driven so far.</summary>
    public int StepCount => _step;

    /// <inheritdoc />
    public void BeforeStep(CarController car)
    {
        int index = _step++;
        if (index % Replay.StepsPerChecksum == 0 && index / Replay.StepsPerChecksum < Replay.Checksums.Length && DivergedAtSecond is null)
        {
            var pose = new ReplayPose(car.Transform.Position, car.Transform.Rotation);
            if (Replay.ChecksumOf(pose) != Replay.Checksums[index / Replay.StepsPerChecksum])
                DivergedAtSecond = index / Replay.StepsPerChecksum;
        }
        if (index >= Replay.Steps.Length)
        {
            car.Input = CarInput.None;
            return;
        }
        ReplayStep step = Replay.Steps[index];
        car.Input = new CarInput(step.ThrottleValue, step.BrakeValue, step.SteerValue, step.Handbrake);
        car.SteerTurnInFactor = step.TurnInFactor;
        car.SteerReturnFactor = step.ReturnFactor;
    }
}
