using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play.Effects;

/// <summary>
/// Makes the ring round a pick-up or drop-off breathe: it swells a little and brightens, then settles back, once every
/// <see cref="periodSeconds"/>, so the stop reads by motion as well as by its green.
/// </summary>
/// <remarks>
/// Scales its object in the ground plane only, so the ring stays flat on the road. The ring's own material is tinted
/// between <see cref="dimColour"/> and white, times <see cref="colour"/>. Counts game time, so it stands still
/// while the game is paused. Allocates nothing per frame. Main thread only.
/// </remarks>
public sealed class StopRingPulse : Component
{
    private float _clock;

    /// <summary>The ring's material, tinted with the pulse (the ring's own, shared with nothing else).</summary>
    public Material? ringMaterial;

    /// <summary>Seconds of one swell and settle.</summary>
    public float periodSeconds = 1.25f;

    /// <summary>How much larger the ring is at the top of a swell: 0.12 is 12%.</summary>
    public float swell = 0.12f;

    /// <summary>The ring's tint when settled; white at the top of a swell.</summary>
    public Rgba dimColour = new(185, 185, 185);

    /// <summary>The ring's colour at the top of a swell: the stops' signal colour, which the palette may change.</summary>
    public Rgba colour = Rgba.White;

    /// <summary>Where the pulse stands now: 0 settled, 1 at the top of a swell.</summary>
    public float Pulse { get; private set; }

    protected override void OnUpdate()
    {
        Material tint = Required(ringMaterial);
        _clock = (_clock + Time.DeltaTime) % periodSeconds;
        // Quick to swell, slow to settle, like a beat.
        float phase = _clock / periodSeconds;
        Pulse = phase < 0.3f ? MathF.Sin(phase / 0.3f * MathF.PI / 2f) : 0.5f + 0.5f * MathF.Cos((phase - 0.3f) / 0.7f * MathF.PI);
        float scale = 1f + swell * Pulse;
        Transform.LocalScale = new Vector3(scale, 1f, scale);
        tint.Colour = Rgba.Lerp(dimColour, Rgba.White, Pulse).Times(colour);
    }
}
