using Velmora.Play;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Autopilot;

/// <summary>
/// The ground plan of a box collider as the built-in driver sees it: a rectangle on the ground (world X and Z), grown
/// on every side by a clearance, so that a line that misses it keeps that far from the box.
/// </summary>
/// <remarks>Ground points are <see cref="Vector2"/>s of world (X, Z). A plain value, made afresh each step.</remarks>
internal readonly struct AutopilotFootprint
{
    private readonly Vector2 _centre;
    private readonly Vector2 _axisX;
    private readonly Vector2 _axisZ;
    private readonly float _halfX;
    private readonly float _halfZ;

    private AutopilotFootprint(Vector2 centre, Vector2 axisX, Vector2 axisZ, float halfX, float halfZ)
    {
        _centre = centre;
        _axisX = axisX;
        _axisZ = axisZ;
        _halfX = halfX;
        _halfZ = halfZ;
    }

    /// <summary>The ground plan of <paramref name="box"/> where it stands now, grown by <paramref name="clearanceMetres"/>.</summary>
    public static AutopilotFootprint Of(BoxCollider box, float clearanceMetres)
    {
        Transform transform = box.Transform;
        Vector3 half = box.Size * Vector3.Abs(transform.LossyScale) * 0.5f;
        // The boxes of a level stand upright, so their own X and Z axes lie flat on the ground.
        return new AutopilotFootprint(
            Ground(transform.TransformPoint(box.Centre)),
            Flat(transform.Right, Vector2.UnitX),
            Flat(-transform.Forward, new Vector2(0f, 1f)),
            half.X + clearanceMetres,
            half.Z + clearanceMetres);
    }

    /// <summary>The ground point under a world position.</summary>
    public static Vector2 Ground(Vector3 world) => new(world.X, world.Z);

    /// <summary>The centre of the rectangle.</summary>
    public Vector2 Centre => _centre;

    /// <summary>One of the four corners, 0 to 3.</summary>
    public Vector2 Corner(int index)
    {
        float alongX = (index & 1) == 0 ? -_halfX : _halfX;
        float alongZ = (index & 2) == 0 ? -_halfZ : _halfZ;
        return _centre + _axisX * alongX + _axisZ * alongZ;
    }

    /// <summary>True when <paramref name="point"/> lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        Vector2 offset = point - _centre;
        return MathF.Abs(Vector2.Dot(offset, _axisX)) <= _halfX && MathF.Abs(Vector2.Dot(offset, _axisZ)) <= _halfZ;
    }

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> crosses or touches the rectangle.</summary>
    public bool IsCrossedBy(Vector2 from, Vector2 to)
    {
        // Clip the segment against the two slabs of the rectangle, in the rectangle's own axes.
        Vector2 start = from - _centre;
        Vector2 travel = to - from;
        float enter = 0f;
        float leave = 1f;
        return Clip(Vector2.Dot(start, _axisX), Vector2.Dot(travel, _axisX), _halfX, ref enter, ref leave)
            && Clip(Vector2.Dot(start, _axisZ), Vector2.Dot(travel, _axisZ), _halfZ, ref enter, ref leave);
    }

    private static bool Clip(float start, float travel, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(travel) < 1e-6f)
            return MathF.Abs(start) <= half;
        float first = (-half - start) / travel;
        float second = (half - start) / travel;
        if (first > second)
            (first, second) = (second, first);
        enter = MathF.Max(enter, first);
        leave = MathF.Min(leave, second);
        return enter <= leave;
    }

    private static Vector2 Flat(Vector3 axis, Vector2 fallback)
    {
        var flat = new Vector2(axis.X, axis.Z);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : fallback;
    }
}
