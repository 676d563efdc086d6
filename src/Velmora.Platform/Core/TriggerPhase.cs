namespace Velmora.Platform.Core;

/// <summary>The phase of a trigger overlap that is being reported.</summary>
public enum TriggerPhase
{
    /// <summary>The collider has just come into the volume.</summary>
    Enter,
    /// <summary>The collider is still inside (reported every physics step).</summary>
    Stay,
    /// <summary>The collider has left the volume.</summary>
    Exit,
}
