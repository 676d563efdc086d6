using Velmora.Platform.Physics;

namespace Velmora.Play;

/// <summary>
/// The one rule every trigger and collision handler of a level follows: only the player's car counts, and it is known
/// by its tag.
/// </summary>
internal static class PlayerTag
{
    /// <summary>The tag the player's car bears.</summary>
    public const string Value = "Player";

    /// <summary>A trigger volume reads the tag of the entering or leaving collider's own object.</summary>
    public static bool IsOn(Collider other) => other.GameObject.Tag == Value;

    /// <summary>
    /// A collision reads the tag of the object holding the other party's rigid body (or its collider where it has
    /// none), so a car whose collider sits on an untagged child still counts.
    /// </summary>
    public static bool IsOn(Collision collision) => collision.Other.Tag == Value;
}
