using System.Numerics;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The on-screen steering wheel's turning: grabbed with the pointer, it turns with the pointer's angle about its centre
/// (clockwise on screen is to the right) up to a stop, and springs back to the middle when let go.
/// </summary>
/// <remarks>Plain state, stepped once per frame by the controls; allocates nothing.</remarks>
public sealed class SteeringWheelDrag
{
    private bool _dragging;
    private float _lastPointerDegrees;

    /// <summary>How far the wheel turns either way, in degrees on screen, for full steering.</summary>
    public float MaxTurnDegrees { get; set; } = 135f;

    /// <summary>How fast the released wheel returns to the middle, degrees per second.</summary>
    public float ReturnDegreesPerSecond { get; set; } = 540f;

    /// <summary>The wheel's turn now, in degrees clockwise on screen.</summary>
    public float TurnDegrees { get; private set; }

    /// <summary>The steering it gives, -1 (left) .. 1 (right).</summary>
    public float Steer => TurnDegrees / MaxTurnDegrees;

    /// <summary>True while the pointer holds the wheel.</summary>
    public bool IsHeld => _dragging;

    /// <summary>
    /// Advances one frame: <paramref name="grabbed"/> is true in the frame the pointer went down on the wheel,
    /// <paramref name="pointerDown"/> while it stays down, <paramref name="pointer"/> its position and
    /// <paramref name="centre"/> the wheel's centre, both in canvas units.
    /// </summary>
    public void Step(bool grabbed, bool pointerDown, Vector2 pointer, Vector2 centre, float dt)
    {
        float pointerDegrees = MathF.Atan2(pointer.Y - centre.Y, pointer.X - centre.X) * (180f / MathF.PI);
        if (grabbed)
        {
            _dragging = true;
            _lastPointerDegrees = pointerDegrees;
        }
        if (!pointerDown)
            _dragging = false;
        if (_dragging)
        {
            // Turning past the left edge of the circle must not flip the wheel round: follow the change, not the angle.
            float change = pointerDegrees - _lastPointerDegrees;
            change -= 360f * MathF.Round(change / 360f);
            _lastPointerDegrees = pointerDegrees;
            TurnDegrees = Math.Clamp(TurnDegrees + change, -MaxTurnDegrees, MaxTurnDegrees);
            return;
        }
        float back = ReturnDegreesPerSecond * dt;
        TurnDegrees = MathF.Abs(TurnDegrees) <= back ? 0f : TurnDegrees - MathF.Sign(TurnDegrees) * back;
    }
}
