using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>A tyre turning about its own X axis, 80 degrees per second of game time.</summary>
public sealed class tyrerotator : Component
{
    private const float DegreesPerSecond = 80f;

    private AxisSpin _spin = new(Vector3.UnitX);

    protected override void OnUpdate() => _spin.Turn(Transform, DegreesPerSecond * Time.DeltaTime);
}
