using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Play.Effects;

/// <summary>A traffic vehicle's part in a crash: when the player's car runs into it, the view jolts briefly.</summary>
/// <remarks>The jolt itself, and whether it is allowed (reduced camera motion), belong to <see cref="shake"/>.</remarks>
public sealed class HitJolt : Component
{
    /// <summary>The scene's camera shake.</summary>
    public CameraShake? shake;

    /// <summary>Seconds the jolt takes to die away.</summary>
    public float seconds = 0.45f;

    /// <summary>The jolt's largest turn of the view, in degrees.</summary>
    public float degrees = 1.8f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (PlayerTag.IsOn(collision))
            Required(shake).Shake(seconds, degrees);
    }
}
