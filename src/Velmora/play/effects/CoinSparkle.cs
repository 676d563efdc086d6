using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play.Effects;

/// <summary>
/// A glint on a coin's rim: a small glowing star that swells and shrinks once every <see cref="periodSeconds"/>, turning
/// as it does, so coins catch the eye by motion as well as by their yellow. Gone with the coin once collected.
/// </summary>
/// <remarks>
/// Sits on a child object of the coin, so it spins with it. Coins given different <see cref="phaseSeconds"/> glint out
/// of step. Counts game time, so it stands still while the game is paused. Allocates nothing per frame. Main thread only.
/// </remarks>
public sealed class CoinSparkle : Component
{
    private float _clock;

    /// <summary>The coin's own renderer: while it is off (the coin collected) the glint is off too.</summary>
    public MeshRenderer? coinBody;

    /// <summary>The glint's renderer, on this object.</summary>
    public MeshRenderer? glint;

    /// <summary>Seconds from one glint to the next (slow enough never to flicker).</summary>
    public float periodSeconds = 1.6f;

    /// <summary>Seconds one glint lasts, from nothing to full size and back.</summary>
    public float glintSeconds = 0.55f;

    /// <summary>Where in its period this coin starts, in seconds.</summary>
    public float phaseSeconds;

    /// <summary>Degrees the glint turns about its own forward axis during one glint.</summary>
    public float turnDegrees = 90f;

    protected override void OnStart() => _clock = phaseSeconds;

    protected override void OnUpdate()
    {
        MeshRenderer star = Required(glint);
        _clock = (_clock + Time.DeltaTime) % periodSeconds;
        bool glinting = Required(coinBody).Enabled && _clock < glintSeconds;
        star.Enabled = glinting;
        if (!glinting)
            return;
        float progress = _clock / glintSeconds;
        float size = MathF.Sin(progress * MathF.PI);
        Transform.LocalScale = new Vector3(size);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, progress * turnDegrees * (MathF.PI / 180f));
    }
}
