using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>An oriented box, sized in the object's local units and scaled with its transform.</summary>
/// <remarks>Changing the size or centre rebuilds the shape before the next physics step. Main thread only.</remarks>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _centre;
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
            ShapeVersion++;
            _worldBoxValid = false;
            _reachValid = false;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Centre
    {
        get => _centre;
        set
        {
            if (_centre == value)
                return;
            _centre = value;
            ShapeVersion++;
            _worldBoxValid = false;
            _reachValid = false;
            ShapeChanged();
        }
    }

    /// <summary>Counts the changes of size and centre, for readers that keep what they derived from them.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>
    /// The grid cells within reach of the box however it is turned: a square about its object's position, as wide as
    /// the box's offset from it plus its half diagonal. A cheaper bound than <see cref="WorldBox"/> for a box on the move.
    /// </summary>
    internal CellRange ReachCells(float marginMetres = 0f)
    {
        var transform = Transform;
        Vector3 scale = transform.LossyScale;
        if (scale != _reachScale || !_reachValid)
        {
            Vector3 size = Vector3.Abs(scale);
            _reach = (_centre * size).Length() + (_size * size * 0.5f).Length();
            _reachScale = scale;
            _reachValid = true;
        }
        return TriggerGrid.RangeOf(transform.Position, new Vector3(_reach + marginMetres));
    }

    // The reach depends on the scale, the size and the centre only; kept for the scale it was worked out at.
    private float _reach;
    private Vector3 _reachScale;
    private bool _reachValid;

    /// <summary>The box as it stands in the world now; worked out again only when the transform has moved since.</summary>
    internal OrientedBox WorldBox()
    {
        var transform = Transform;
        if (_worldBoxValid && _worldBoxVersion == transform.PoseVersion)
            return _worldBox;
        Vector3 scale = Vector3.Abs(transform.LossyScale);
        _worldBox = new OrientedBox(transform.TransformPoint(_centre), transform.Rotation, _size * scale * 0.5f);
        _worldBoxVersion = transform.PoseVersion;
        _worldBoxValid = true;
        return _worldBox;
    }
}
