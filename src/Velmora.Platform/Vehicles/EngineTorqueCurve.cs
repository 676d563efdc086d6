namespace Velmora.Platform.Vehicles;

/// <summary>The engine's torque over its speed range, as a share of the peak torque.</summary>
public static class EngineTorqueCurve
{
    // A petrol engine pulls about seven tenths of its peak just off idle and still about two thirds at the redline.
    private const float ShareAtIdle = 0.7f;
    private const float ShareAtRedline = 0.65f;

    /// <summary>
    /// The share (0..1) of the peak torque the engine gives at <paramref name="rpm"/>: rising from idle to the peak,
    /// falling towards the redline, and none at or past the redline, where the limiter cuts in.
    /// </summary>
    public static float Share(float rpm, CarTuning tuning)
    {
        if (rpm >= tuning.RedlineRpm)
            return 0f;
        if (rpm <= tuning.PeakTorqueRpm)
        {
            float rising = (Math.Max(rpm, tuning.IdleRpm) - tuning.IdleRpm) / (tuning.PeakTorqueRpm - tuning.IdleRpm);
            return ShareAtIdle + (1f - ShareAtIdle) * rising;
        }
        float falling = (rpm - tuning.PeakTorqueRpm) / (tuning.RedlineRpm - tuning.PeakTorqueRpm);
        return 1f - (1f - ShareAtRedline) * falling;
    }
}
