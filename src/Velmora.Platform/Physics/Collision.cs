using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>A contact that has just begun, as seen from one of its two parties.</summary>
/// <param name="Other">The other party: the object holding its rigid body, or its collider where it has none.</param>
/// <param name="OtherCollider">The other party's collider that touched.</param>
/// <param name="Point">A contact point in world space.</param>
/// <param name="Normal">The contact normal in world space, pointing from the other party towards this one.</param>
/// <param name="RelativeSpeed">Speed of approach along the normal, metres per second.</param>
public sealed record Collision(GameObject Other, Collider OtherCollider, Vector3 Point, Vector3 Normal, float RelativeSpeed);
