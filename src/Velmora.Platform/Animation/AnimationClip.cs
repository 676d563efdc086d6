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

/// <summary>One key: where a child is at a time.</summary>
public readonly record struct AnimationKey(float Time, Vector3 LocalPosition, Quaternion LocalRotation);

/// <summary>The keys of one child.</summary>
public sealed class AnimationTrack(string childPath)
{
    private readonly List<AnimationKey> _keys = new();

    /// <summary>The child's name, or a path of names separated by '/'.</summary>
    public string ChildPath { get; } = childPath;

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<AnimationKey> Keys => _keys;

    internal void Add(AnimationKey key)
    {
        if (_keys.Count > 0 && key.Time < _keys[^1].Time)
            throw new ArgumentException($"Keys of '{ChildPath}' must come in time order ({key.Time} after {_keys[^1].Time}).");
        _keys.Add(key);
    }

    /// <summary>The interpolated pose at <paramref name="time"/> (held at the first and last keys).</summary>
    public AnimationKey Sample(float time)
    {
        if (_keys.Count == 0)
            throw new InvalidOperationException($"Track '{ChildPath}' has no keys.");
        if (time <= _keys[0].Time)
            return _keys[0];
        for (int i = 1; i < _keys.Count; i++)
        {
            AnimationKey next = _keys[i];
            if (time > next.Time)
                continue;
            AnimationKey previous = _keys[i - 1];
            float span = next.Time - previous.Time;
            float t = span <= 0 ? 1f : (time - previous.Time) / span;
            return new AnimationKey(time, Vector3.Lerp(previous.LocalPosition, next.LocalPosition, t),
                Quaternion.Slerp(previous.LocalRotation, next.LocalRotation, t));
        }
        return _keys[^1];
    }
}
