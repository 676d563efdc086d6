namespace Velmora.State;

/// <summary>What failed a level, as the failure panel tells the player.</summary>
public enum FailureReason
{
    /// <summary>Nothing has failed a level yet.</summary>
    None,

    /// <summary>The car hit a traffic vehicle.</summary>
    Traffic,

    /// <summary>The car drove into a failure zone (road works).</summary>
    Zone,

    /// <summary>The car stayed too long in a wrong-way stretch.</summary>
    WrongWay,

    /// <summary>The level's time ran out.</summary>
    Time,
}
