using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>
/// A turn about one of an object's own axes by a number of degrees a frame, kept as the quaternion of the last angle
/// asked for: with a steady frame time (headless, or a capped frame rate) a spinning wheel or coin costs one
/// quaternion product a frame, and a new angle one sine and cosine.
/// </summary>
public struct AxisSpin
{
    private readonly Vector3 _axis;
    private float _degrees;
    private Quaternion _turn;

    /// <param name="axis">The object's own axis to turn about, of unit length (<see cref="Vector3.UnitX"/>, ...).</param>
    public AxisSpin(Vector3 axis)
    {
        _axis = axis;
        _degrees = 0f;
        _turn = Quaternion.Identity;
    }

    /// <summary>Turns <paramref name="transform"/> about the axis by <paramref name="degrees"/>.</summary>
    public void Turn(Transform transform, float degrees)
    {
        if (degrees == 0f)
            return;
        if (degrees != _degrees)
        {
            _degrees = degrees;
            (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 360f));
            _turn = new Quaternion(_axis * sin, cos);
        }
        transform.LocalRotation = Quaternion.Normalize(transform.LocalRotation * _turn);
    }
}
