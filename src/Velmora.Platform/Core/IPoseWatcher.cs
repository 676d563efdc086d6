namespace Velmora.Platform.Core;

/// <summary>Something that derives state from a transform's world pose and wants to hear when that pose goes stale.</summary>
internal interface IPoseWatcher
{
    /// <summary>The watched transform, or one above it, changed; called once until the pose is read again.</summary>
    void PoseChanged();
}
