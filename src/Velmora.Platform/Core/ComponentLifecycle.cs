namespace Velmora.Platform.Core;

/// <summary>
/// Where a component is in its life. It moves forward only, except that a component deactivated while its start is
/// pending goes back to <see cref="Created"/> and waits again when it next takes part; any stage can end in
/// <see cref="Destroyed"/>, which is final.
/// </summary>
public enum ComponentLifecycle
{
    /// <summary>Added to its object, which has not been active since: no callback has run.</summary>
    New,

    /// <summary>Its created callback has run; it has not started.</summary>
    Created,

    /// <summary>It takes part and its start callback runs at the next frame's start step.</summary>
    StartPending,

    /// <summary>Its start callback has run: it gets updates whenever it takes part.</summary>
    Started,

    /// <summary>Its object has been destroyed: it gets no further callbacks.</summary>
    Destroyed,
}
