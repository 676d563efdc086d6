using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>
/// Local position, rotation and scale of an object relative to its parent, and the world pose derived from them.
/// </summary>
/// <remarks>
/// Axes: +Y is up, -Z is forward and +X is right (right-handed, as the renderer draws). The world position, rotation,
/// scale and matrix are cached: a change to a transform marks it and everything below it stale, and each value is
/// worked out again on its next read, so a moved parent is seen at once and a read of an unmoved object costs a field
/// load. Main thread only.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // Both start stale so the first read works them out.
    private bool _poseStale = true;
    private bool _matrixStale = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null at the root of the tree.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The direct children, in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform current = this;
            while (current.Parent is not null)
                current = current.Parent;
            return current;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            GameObject.Engine.MainThread.CheckMainThread("Moving a transform");
            if (_localPosition == value)
                return;
            _localPosition = value;
            MarkStale();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            GameObject.Engine.MainThread.CheckMainThread("Moving a transform");
            if (_localRotation == value)
                return;
            _localRotation = value;
            MarkStale();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            GameObject.Engine.MainThread.CheckMainThread("Moving a transform");
            if (_localScale == value)
                return;
            _localScale = value;
            MarkStale();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            RefreshPose();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            RefreshPose();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Scale of the whole chain, component by component (rotations are not taken into account).</summary>
    public Vector3 LossyScale
    {
        get
        {
            RefreshPose();
            return _lossyScale;
        }
    }

    /// <summary>The world direction the object faces (its local -Z).</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>The world direction of the object's local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of the object's local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, up the chain).</summary>
    /// <remarks>Cached like the world pose: reading it for an object that has not moved costs a copy.</remarks>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_matrixStale)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _matrixStale = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Counts the times the world pose went stale; a reader that keeps what it derived from the pose compares this
    /// with the count it saw then, instead of comparing the pose itself.
    /// </summary>
    /// <remarks>Read it after reading the pose (<see cref="Position"/>, <see cref="Rotation"/> or
    /// <see cref="LossyScale"/>): a pose already stale and changed again does not count twice.</remarks>
    public int PoseVersion { get; private set; }

    /// <summary>Told once each time the world pose goes stale (the physics world's static bodies listen here).</summary>
    internal IPoseWatcher? Watcher { get; set; }

    /// <summary>Sets world position and rotation in one call.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object about its own axes by Euler angles in degrees (Z first, then X, then Y).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * EulerRotation.FromDegrees(eulerDegrees));

    /// <summary>Turns the object about its own axes by Euler angles in degrees.</summary>
    public void Rotate(float xDegrees, float yDegrees, float zDegrees) => Rotate(new Vector3(xDegrees, yDegrees, zDegrees));

    /// <summary>Maps a point from this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint)
    {
        Vector3 point = Vector3.Transform(localPoint * _localScale, _localRotation) + _localPosition;
        return Parent is null ? point : Parent.TransformPoint(point);
    }

    /// <summary>Maps a world point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Vector3 inParent = Parent is null ? worldPoint : Parent.InverseTransformPoint(worldPoint);
        Vector3 unrotated = Vector3.Transform(inParent - LocalPosition, Quaternion.Inverse(LocalRotation));
        return unrotated / LocalScale;
    }

    /// <summary>Maps a direction from this transform's space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>Maps a world direction into this transform's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the root). With <paramref name="keepWorldPose"/>
    /// the world position and rotation stay; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = false)
    {
        if (parent == Parent)
            return;
        for (Transform? ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
                throw new InvalidOperationException($"Cannot put '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'.");
        }
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Engine.HierarchyChanged();
        MarkStale();
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Finds a direct child by name, or null.</summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].GameObject.Name == childName)
                return _children[i];
        }
        return null;
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        GameObject.Engine.HierarchyChanged();
        MarkStale();
    }

    private void RefreshPose()
    {
        if (!_poseStale)
            return;
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The same arithmetic as walking the chain point by point, so cached and uncached reads agree exactly.
            _worldPosition = Parent.TransformPoint(_localPosition);
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _lossyScale = Parent.LossyScale * _localScale;
        }
        _poseStale = false;
    }

    private void MarkStale()
    {
        // A transform whose values are all stale has stale children already: its subtree was marked with it.
        if (_poseStale && _matrixStale)
            return;
        _poseStale = true;
        _matrixStale = true;
        PoseVersion++;
        Watcher?.PoseChanged();
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkStale();
    }
}
