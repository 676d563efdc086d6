using Velmora.State;

namespace Velmora.Play.Guidance;

/// <summary>
/// What the failure panel says for each reason a level fails; the reason itself is the engine's
/// <see cref="LevelSession.Cause"/>, written with the failure flag by <see cref="LevelSession.Raise"/>.
/// </summary>
public static class FailureCause
{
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
