namespace Velmora.Platform.Physics;

/// <summary>What the trigger pass saw when it last looked at a collider for the trigger volumes.</summary>
/// <param name="PoseVersion">The collider's transform's <see cref="Core.Transform.PoseVersion"/> after the look.</param>
/// <param name="ShapeVersion">The box's <see cref="BoxCollider.ShapeVersion"/> then.</param>
/// <param name="Generation">The world's volume generation then: it changes whenever a volume appears, goes, moves or changes.</param>
/// <param name="Inside">Whether the collider was inside any volume.</param>
internal readonly record struct TriggerVisit(int PoseVersion, int ShapeVersion, int Generation, bool Inside)
{
    /// <summary>Before the first look: matches no later state.</summary>
    public static TriggerVisit Never => new(-1, -1, -1, true);
}
