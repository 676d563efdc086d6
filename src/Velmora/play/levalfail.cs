using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.State;

namespace Velmora.Play;

/// <summary>A failure zone: the player's car entering it fails the level, before or after the pick-up alike.</summary>
public sealed class levalfail : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.IsOn(other))
            return;
        LevelSession.Of(Engine).Raise(FailureReason.Zone);
    }
}
