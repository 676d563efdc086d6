using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>An oriented box, sized in the object's local units and scaled with its transform.</summary>
/// <remarks>Changing the size or centre rebuilds the shape before the next physics step. Main thread only.</remarks>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private OrientedBox _worldBox;
    private int _worldBoxVersion;
    private bool _worldBoxValid;

    /// <summary>Full edge lengths of the box in local units (each must be above zero).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this} needs a size above zero on every axis.");
            if (_size == value)
                return;
            _size = value;
            _worldBoxValid = false;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
                return;
            _center = value;
            _worldBoxValid = false;
            ShapeChanged();
        }
    }

    /// <summary>The box as it stands in the world now; worked out again only when the transform has moved since.</summary>
    internal OrientedBox WorldBox()
    {
        var transform = Transform;
        if (_worldBoxValid && _worldBoxVersion == transform.PoseVersion)
            return _worldBox;
        Vector3 scale = Vector3.Abs(transform.LossyScale);
        _worldBox = new OrientedBox(transform.TransformPoint(_center), transform.Rotation, _size * scale * 0.5f);
        _worldBoxVersion = transform.PoseVersion;
        _worldBoxValid = true;
        return _worldBox;
    }
}
