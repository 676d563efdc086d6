using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Play.Runs;

/// <summary>
/// Records a drive as the car receives it: each physics step's input, put to the recording's resolution before the
/// car uses it (so that playing the values back gives the car the very same numbers), the steering mode and the
/// pointer, a pose checksum once a second and a pose ten times a second; and each frame's game seconds.
/// </summary>
/// <remarks>Main thread only. Its lists are sized for the longest level when it is made, so recording allocates nothing.</remarks>
public sealed class RunRecorder : ICarStepTap
{
    // Longer than any level's time limit, at 60 steps a second and up to 240 frames a second.
    private const int StepCapacity = 60 * 300, FrameCapacity = 240 * 300;

    private readonly List<ReplayStep> _steps = new(StepCapacity);
    private readonly List<float> _frames = new(FrameCapacity);
    private readonly List<uint> _checksums = new(StepCapacity / Replay.StepsPerChecksum + 1);
    private readonly List<ReplayPose> _poses = new(StepCapacity / Replay.StepsPerPose + 1);

    /// <summary>Physics steps recorded so far.</summary>
    public int StepCount => _steps.Count;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frames.Count;

    /// <inheritdoc />
    public void BeforeStep(CarController car)
    {
        CarInput asked = car.Input;
        var pointer = car.Engine.Input.Pointer;
        var step = new ReplayStep(ReplayStep.PedalOf(asked.Throttle), ReplayStep.PedalOf(asked.Brake), ReplayStep.SteerOf(asked.Steer),
            asked.Handbrake, (byte)VehicleSettings.Mode, PointerCoordinate(pointer.X), PointerCoordinate(pointer.Y),
            car.SteerTurnInFactor, car.SteerReturnFactor);
        car.Input = new CarInput(step.ThrottleValue, step.BrakeValue, step.SteerValue, step.Handbrake);
        int index = _steps.Count;
        if (index % Replay.StepsPerChecksum == 0 || index % Replay.StepsPerPose == 0)
        {
            var pose = new ReplayPose(car.Transform.Position, car.Transform.Rotation);
            if (index % Replay.StepsPerChecksum == 0)
                _checksums.Add(Replay.ChecksumOf(pose));
            if (index % Replay.StepsPerPose == 0)
                _poses.Add(pose);
        }
        _steps.Add(step);
    }

    /// <summary>Keeps one frame's game seconds.</summary>
    public void RecordFrame(float gameSeconds) => _frames.Add(gameSeconds);

    /// <summary>The replay of the run so far, ended at frame <paramref name="outcomeFrame"/> with <paramref name="finalPose"/>.</summary>
    public Replay Finish(string gameVersion, ulong layoutFingerprint, int level, int car, int paint, int seed,
        int outcomeFrame, int milliseconds, int coins, ReplayPose finalPose) =>
        new(gameVersion, layoutFingerprint, level, car, paint, seed, outcomeFrame, milliseconds, coins, finalPose,
            [.. _frames], [.. _steps], [.. _checksums], [.. _poses]);

    // In canvas units, 0 to 1280 and 0 to 720, kept to a tenth.
    private static ushort PointerCoordinate(float canvas) => (ushort)Math.Clamp(MathF.Round((float.IsNaN(canvas) ? 0f : canvas) * 10f), 0f, ushort.MaxValue);
}
