using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>A tyre turning about its own X axis, 80 degrees per second of game time.</summary>
public sealed class tyrerotator : Component
{
    private const float DegreesPerSecond = 80f;

    protected override void OnUpdate() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, 0f, 0f);
}
