using System.Numerics;

namespace Velmora.Play.Guidance;

/// <summary>
/// How the minimap maps the ground to its picture: north up, so east (+x) is to the right and south (+z) down, at one
/// scale in both directions, with <paramref name="WorldCentre"/> at <paramref name="CanvasCentre"/>.
/// </summary>
/// <param name="WorldCentre">The ground point (x, z) at the picture's centre.</param>
/// <param name="CanvasCentre">The picture's centre in canvas units from its top-left.</param>
/// <param name="UnitsPerMetre">Canvas units per metre of ground.</param>
public readonly record struct MinimapProjection(Vector2 WorldCentre, Vector2 CanvasCentre, float UnitsPerMetre)
{
    /// <summary>
    /// The projection that shows the ground from <paramref name="min"/> to <paramref name="max"/> whole and centred in a
    /// picture of <paramref name="width"/> × <paramref name="height"/> canvas units, <paramref name="padding"/> units
    /// clear of its edges.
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

    /// <summary>The picture point of ground point <paramref name="ground"/> (x, z).</summary>
    public Vector2 ToCanvas(Vector2 ground) => CanvasCentre + (ground - WorldCentre) * UnitsPerMetre;

    /// <summary>The picture direction of ground direction <paramref name="direction"/>; lengths scale too.</summary>
    public Vector2 DirectionToCanvas(Vector2 direction) => direction * UnitsPerMetre;
}
