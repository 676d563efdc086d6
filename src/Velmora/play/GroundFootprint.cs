using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Play;

/// <summary>
/// Where a box stands on the ground: the rectangle under it, as (x, z) in metres, with its sideways and forward axes
/// (forward is the object's -z) and half its width and length.
/// </summary>
public readonly record struct GroundFootprint(Vector2 Centre, Vector2 Right, Vector2 Ahead, float HalfWidth, float HalfLength)
{
    /// <summary>The footprint of <paramref name="box"/> as its object stands now; a box standing on end still gives one.</summary>
    public static GroundFootprint Of(BoxCollider box)
    {
        Transform transform = box.Transform;
        Vector3 centre = transform.TransformPoint(box.Centre);
        Vector3 scale = Vector3.Abs(transform.LossyScale);
        Vector2 ahead = Flat(transform.Forward, new Vector2(0f, -1f));
        return new GroundFootprint(new Vector2(centre.X, centre.Z), new Vector2(-ahead.Y, ahead.X), ahead,
            box.Size.X * scale.X * 0.5f, box.Size.Z * scale.Z * 0.5f);
    }

    /// <summary>Metres from <paramref name="point"/> to the nearest point of the rectangle; 0 inside it.</summary>
    public float DistanceTo(Vector2 point)
    {
        Vector2 offset = point - Centre;
        float sideways = MathF.Max(MathF.Abs(Vector2.Dot(offset, Right)) - HalfWidth, 0f);
        float along = MathF.Max(MathF.Abs(Vector2.Dot(offset, Ahead)) - HalfLength, 0f);
        return MathF.Sqrt(sideways * sideways + along * along);
    }

    /// <summary>The point <paramref name="metres"/> ahead of the centre along the footprint's axis (the nose, at half the length).</summary>
    public Vector2 Forward(float metres) => Centre + Ahead * metres;

    /// <summary>Whether any of the rectangle lies in the axis-aligned square of half side <paramref name="half"/> round <paramref name="centre"/>.</summary>
    public bool TouchesSquare(Vector2 centre, float half)
    {
        // Separating axes: the square's two and the rectangle's two.
        Vector2 offset = Centre - centre;
        float reachX = MathF.Abs(Right.X) * HalfWidth + MathF.Abs(Ahead.X) * HalfLength;
        float reachZ = MathF.Abs(Right.Y) * HalfWidth + MathF.Abs(Ahead.Y) * HalfLength;
        if (MathF.Abs(offset.X) > half + reachX || MathF.Abs(offset.Y) > half + reachZ)
            return false;
        float squareOnRight = half * (MathF.Abs(Right.X) + MathF.Abs(Right.Y));
        float squareOnAhead = half * (MathF.Abs(Ahead.X) + MathF.Abs(Ahead.Y));
        return MathF.Abs(Vector2.Dot(offset, Right)) <= HalfWidth + squareOnRight
            && MathF.Abs(Vector2.Dot(offset, Ahead)) <= HalfLength + squareOnAhead;
    }

    private static Vector2 Flat(Vector3 direction, Vector2 fallback)
    {
        var flat = new Vector2(direction.X, direction.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : fallback;
    }
}

/// <summary>
/// One box's <see cref="GroundFootprint"/>, kept between reads and worked out again only when the box's object has
/// moved or the box itself changed: the traffic cars near one another, the people at a kerb and the car itself read
/// each traffic car's footprint in the same frame, and all but the first read one worked out already.
/// </summary>
/// <remarks>Gives exactly what <see cref="GroundFootprint.Of"/> gives at the time of the read. Main thread only.</remarks>
public sealed class CachedFootprint(BoxCollider box)
{
    private GroundFootprint _footprint;
    private int _poseVersion;
    private Vector3 _centre;
    private Vector3 _size;
    private bool _valid;

    /// <summary>The box whose footprint this is.</summary>
    public BoxCollider Box => box;

    /// <summary>The footprint as the box stands now.</summary>
    public GroundFootprint Now()
    {
        Transform transform = box.Transform;
        if (_valid && transform.PoseVersion == _poseVersion && box.Centre == _centre && box.Size == _size)
            return _footprint;
        _footprint = GroundFootprint.Of(box);
        // Read after the footprint, which brought the pose up to date: from here on any move counts.
        _poseVersion = transform.PoseVersion;
        _centre = box.Centre;
        _size = box.Size;
        _valid = true;
        return _footprint;
    }
}
