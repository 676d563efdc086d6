using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>An arrow marker turning about its own Z axis, 100 degrees per second of game time in the negative sense.</summary>
public sealed class ArrowRotator : Component
{
    private const float DegreesPerSecond = -100f;

    private AxisSpin _spin = new(Vector3.UnitZ);

    protected override void OnUpdate() => _spin.Turn(Transform, DegreesPerSecond * Time.DeltaTime);
}
