using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>Turns its object slowly about the world's up axis, in game time: the showroom's platform.</summary>
public sealed class Turntable : Component
{
    /// <summary>Turn rate in degrees per second; positive turns anticlockwise seen from above.</summary>
    public float DegreesPerSecond = 12f;

    private AxisSpin _spin = new(Axes.Up);

    protected override void OnUpdate() => _spin.Turn(Transform, DegreesPerSecond * Time.DeltaTime);
}
