namespace Velmora.Platform.Vehicles;

/// <summary>
/// The tyre's sideways friction curve: grip rises with the slip angle up to a peak, then falls away to a lower sliding
/// value, which is what lets a car be caught again once it slides.
/// </summary>
public static class TyreFriction
{
    /// <summary>
    /// The share (0..1) of the peak friction a tyre gives at <paramref name="slipDegrees"/> of slip angle (either sign):
    /// linear up to the peak, easing down to <see cref="CarTuning.SlideGripFraction"/> at the sliding angle, flat beyond.
    /// </summary>
    public static float GripShare(float slipDegrees, CarTuning tuning)
    {
        float slip = MathF.Abs(slipDegrees);
        if (slip <= tuning.PeakSlipDegrees)
            return slip / tuning.PeakSlipDegrees;
        if (slip >= tuning.SlideSlipDegrees)
            return tuning.SlideGripFraction;
        float past = (slip - tuning.PeakSlipDegrees) / (tuning.SlideSlipDegrees - tuning.PeakSlipDegrees);
        return 1f - (1f - tuning.SlideGripFraction) * past;
    }

    /// <summary>
    /// The slip angle in degrees (0..90) of a tyre whose contact patch moves <paramref name="forwardSpeed"/> along its
    /// rolling direction and <paramref name="sidewaysSpeed"/> across it.
    /// </summary>
    public static float SlipDegrees(float forwardSpeed, float sidewaysSpeed) =>
        MathF.Atan2(MathF.Abs(sidewaysSpeed), MathF.Abs(forwardSpeed)) * (180f / MathF.PI);

    /// <summary>
    /// Sideways force of one tyre, opposing <paramref name="sidewaysSpeed"/>: the friction curve times
    /// <paramref name="gripNewtons"/> (the tyre's friction limit under its load), but never more than
    /// <paramref name="stopNewtons"/>, the force that would stop the sideways motion within this step. That cap is what
    /// keeps a car still at walking pace, where the slip angle means nothing.
    /// </summary>
    public static float SidewaysForce(float forwardSpeed, float sidewaysSpeed, float gripNewtons, float stopNewtons, CarTuning tuning)
    {
        float curveNewtons = gripNewtons * GripShare(SlipDegrees(forwardSpeed, sidewaysSpeed), tuning);
        // At a crawl the curve gives next to nothing although the tyre would hold; the stop cap does the work there.
        if (MathF.Abs(forwardSpeed) < 2f)
            curveNewtons = Math.Max(curveNewtons, gripNewtons * (1f - MathF.Abs(forwardSpeed) / 2f));
        float magnitude = Math.Min(curveNewtons, MathF.Abs(stopNewtons));
        return -MathF.Sign(sidewaysSpeed) * magnitude;
    }
}
