namespace Velmora.Platform.Services;

/// <summary>A deterministic fault of the house-ads service, for tests and <c>--ads-fault</c>.</summary>
public enum AdFault
{
    /// <summary>Loads finish after the usual delay.</summary>
    None,

    /// <summary>Every load fails after the usual delay (a failed-to-load event, no loaded event).</summary>
    Fail,

    /// <summary>No load ever finishes.</summary>
    Never,

    /// <summary>Loads finish, but only after the slow delay.</summary>
    Slow,
}
