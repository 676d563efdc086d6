using System.Numerics;

namespace Velmora.Platform.Animation;

/// <summary>
/// Key-framed local poses of an object's children over time. Each track names a child (a direct child or a path
/// such as "Body/Door") and holds its keys in time order; between keys the pose is interpolated.
/// </summary>
public sealed class AnimationClip(string name, bool loop = false)
{
    private readonly List<AnimationTrack> _tracks = new();

    /// <summary>The clip's name, for logs and tests.</summary>
    public string Name { get; } = name;

    /// <summary>Start again from the beginning at the end.</summary>
    public bool Loop { get; } = loop;

    /// <summary>Time of the last key of all tracks, in seconds.</summary>
    public float Length { get; private set; }

    /// <summary>The tracks, one per animated child.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Adds a key for the child at <paramref name="childPath"/>; keys of a track must come in time order.</summary>
    public AnimationClip Key(string childPath, float time, Vector3 localPosition, Quaternion localRotation)
    {
        AnimationTrack? track = null;
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].ChildPath == childPath)
                track = _tracks[i];
        }
        if (track is null)
        {
            track = new AnimationTrack(childPath);
            _tracks.Add(track);
        }
        track.Add(new AnimationKey(time, localPosition, localRotation));
        Length = MathF.Max(Length, time);
        return this;
    }
}
