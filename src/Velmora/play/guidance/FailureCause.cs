namespace Velmora.Play.Guidance;

/// <summary>
/// Which source raised the failure flag last: each source that sets <c>gamemanager.lvlfail</c> to 1 writes its reason
/// here beside it, so the failure panel can say why without the flag itself changing. Process-wide like the flags it
/// sits beside, and put back by <c>SharedFlags.ResetToProcessStart</c>.
/// </summary>
public static class FailureCause
{
    /// <summary>The reason of the latest failure; <see cref="FailureReason.None"/> until a level first fails.</summary>
    public static FailureReason Raised { get; set; }

    /// <summary>The line the failure panel shows for <paramref name="reason"/>; empty for none.</summary>
    public static string TextOf(FailureReason reason) => reason switch
    {
        FailureReason.Traffic => "You crashed into traffic",
        FailureReason.Zone => "You drove into the road works",
        FailureReason.WrongWay => "Too long on the wrong way",
        FailureReason.Time => "Time ran out",
        _ => string.Empty,
    };
}
