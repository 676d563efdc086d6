using System.Numerics;

namespace Velmora.Play.Guidance;

/// <summary>
/// How the minimap maps the ground to its picture: <paramref name="WorldCentre"/> lands on
/// <paramref name="CanvasCentre"/>, at one scale in both directions, and the ground is turned clockwise on the screen
/// by <paramref name="TurnRadians"/>. Unturned it is north up: east (+x) to the right and south (+z) down.
/// </summary>
/// <param name="WorldCentre">The ground point (x, z) at the picture's centre.</param>
/// <param name="CanvasCentre">The picture's centre in canvas units from its top-left.</param>
/// <param name="UnitsPerMetre">Canvas units per metre of ground.</param>
/// <param name="TurnRadians">How far the ground is turned, clockwise on the screen.</param>
public readonly record struct MinimapProjection(Vector2 WorldCentre, Vector2 CanvasCentre, float UnitsPerMetre, float TurnRadians = 0f)
{
    /// <summary>
    /// The projection that shows the ground from <paramref name="min"/> to <paramref name="max"/> whole, north up and
    /// centred in a picture of <paramref name="width"/> × <paramref name="height"/> canvas units, <paramref name="padding"/>
    /// units clear of its edges.
    /// </summary>
    /// <exception cref="ArgumentException">The picture leaves no room inside its padding, or the bounds are empty.</exception>
    public static MinimapProjection Fit(Vector2 min, Vector2 max, float width, float height, float padding)
    {
        float roomX = width - 2f * padding, roomY = height - 2f * padding;
        Vector2 span = max - min;
        if (!(roomX > 0f && roomY > 0f))
            throw new ArgumentException($"A minimap of {width} x {height} leaves no room inside a padding of {padding}.");
        if (!(span.X >= 0f && span.Y >= 0f) || (span.X == 0f && span.Y == 0f))
            throw new ArgumentException($"The ground from {min} to {max} has no extent to show.");
        float scale = MathF.Min(span.X > 0f ? roomX / span.X : float.MaxValue, span.Y > 0f ? roomY / span.Y : float.MaxValue);
        return new MinimapProjection((min + max) / 2f, new Vector2(width / 2f, height / 2f), scale);
    }

    /// <summary>
    /// The projection centred on a car at <paramref name="carAt"/>: heading up (its nose, <paramref name="heading"/>,
    /// points up the picture) or north up.
    /// </summary>
    public static MinimapProjection Following(Vector2 carAt, Vector2 heading, bool headingUp, Vector2 canvasCentre, float unitsPerMetre) =>
        new(carAt, canvasCentre, unitsPerMetre, headingUp ? HeadingUpTurn(heading) : 0f);

    /// <summary>The clockwise turn that brings ground direction <paramref name="heading"/> to the picture's up; 0 for no direction.</summary>
    public static float HeadingUpTurn(Vector2 heading)
    {
        if (!(heading.LengthSquared() > 1e-12f) || !float.IsFinite(heading.X) || !float.IsFinite(heading.Y))
            return 0f;
        // Up is -90 degrees on a y-down screen; the heading lies at atan2 of its own.
        float turn = -MathF.PI / 2f - MathF.Atan2(heading.Y, heading.X);
        return turn < -MathF.PI ? turn + MathF.Tau : turn;
    }

    /// <summary>The picture point of ground point <paramref name="ground"/> (x, z).</summary>
    public Vector2 ToCanvas(Vector2 ground) => CanvasCentre + DirectionToCanvas(ground - WorldCentre);

    /// <summary>The ground point (x, z) under picture point <paramref name="canvas"/>.</summary>
    public Vector2 ToGround(Vector2 canvas)
    {
        Vector2 offset = (canvas - CanvasCentre) / UnitsPerMetre;
        float cos = MathF.Cos(TurnRadians), sin = MathF.Sin(TurnRadians);
        return WorldCentre + new Vector2(offset.X * cos + offset.Y * sin, -offset.X * sin + offset.Y * cos);
    }

    /// <summary>The picture direction of ground direction <paramref name="direction"/>; lengths scale too.</summary>
    public Vector2 DirectionToCanvas(Vector2 direction)
    {
        if (TurnRadians == 0f)
            return direction * UnitsPerMetre;
        float cos = MathF.Cos(TurnRadians), sin = MathF.Sin(TurnRadians);
        return new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos) * UnitsPerMetre;
    }
}
