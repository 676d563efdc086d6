using System.Numerics;

namespace Velmora.Platform.Animation;

/// <summary>One key: where a child is at a time.</summary>
public readonly record struct AnimationKey(float Time, Vector3 LocalPosition, Quaternion LocalRotation);
