using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>What the trigger pass saw when it last looked at a collider for the trigger volumes.</summary>
/// <param name="PoseVersion">The collider's transform's <see cref="Core.Transform.PoseVersion"/> after the look.</param>
/// <param name="ShapeVersion">The box's <see cref="BoxCollider.ShapeVersion"/> then.</param>
/// <param name="Generation">The world's volume generation then: it changes whenever a volume appears, goes, moves or changes.</param>
/// <param name="Inside">Whether the collider was inside any volume.</param>
/// <param name="ClearAround">Whether no volume was filed within <see cref="TriggerGrid.ClearMarginMetres"/> of its reach
/// either: then, as long as it stays that close to <paramref name="At"/> at the same <paramref name="Scale"/>, it is inside none.</param>
/// <param name="At">Its transform's position then.</param>
/// <param name="Scale">Its transform's scale then.</param>
internal readonly record struct TriggerVisit(int PoseVersion, int ShapeVersion, int Generation, bool Inside, bool ClearAround, Vector3 At, Vector3 Scale)
{
    /// <summary>Before the first look: matches no later state.</summary>
    public static TriggerVisit Never => new(-1, -1, -1, true, false, default, default);
}
