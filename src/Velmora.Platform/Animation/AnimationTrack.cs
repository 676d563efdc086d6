using System.Numerics;

namespace Velmora.Platform.Animation;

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
