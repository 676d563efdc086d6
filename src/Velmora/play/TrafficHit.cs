using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.State;

namespace Velmora.Play;

/// <summary>A traffic vehicle: every new contact with the player's car fails the level.</summary>
public sealed class TrafficHit : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PlayerTag.IsOn(collision))
            return;
        Log.LogInformation("Failed");
        LevelSession.Of(Engine).Raise(FailureReason.Traffic);
    }
}
