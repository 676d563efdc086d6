namespace Velmora.Platform.Vehicles;

/// <summary>When the on-screen pedals and steering widgets show.</summary>
public enum OnScreenControlsRule
{
    /// <summary>Once the pointer (mouse or touch) has driven, until keys or a pad drive again.</summary>
    WithPointer,

    /// <summary>All the time while the controls take part.</summary>
    Always,

    /// <summary>Never; only keys and a pad drive.</summary>
    Never,
}
