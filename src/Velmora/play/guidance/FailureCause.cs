using Velmora.State;

namespace Velmora.Play.Guidance;

/// <summary>
/// What the failure panel says for each reason a level fails; the reason itself is the engine's
/// <see cref="LevelSession.Cause"/>, written with the failure flag by <see cref="LevelSession.Raise"/>.
/// </summary>
public static class FailureCause
{
    /// <summary>The line the failure panel shows for <paramref name="reason"/>; empty for none.</summary>
    public static string? KeyOf(FailureReason reason) => reason switch
    {
        FailureReason.Traffic => "level.traffic",
        FailureReason.Zone => "level.zone",
        FailureReason.WrongWay => "level.wrong_way_too_long",
        FailureReason.Time => "level.time_out",
        _ => null,
    };
}
