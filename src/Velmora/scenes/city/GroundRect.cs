using System.Numerics;

namespace Velmora.Scenes.City;

/// <summary>An axis-aligned rectangle on the ground: x east, z south, in metres.</summary>
internal readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public static GroundRect Around(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    public static GroundRect AroundCentre(Vector2 centre, float width, float depth) =>
        new(centre.X - width * 0.5f, centre.Y - depth * 0.5f, centre.X + width * 0.5f, centre.Y + depth * 0.5f);

    /// <summary>This rectangle shrunk by <paramref name="metres"/> on every side (it never turns inside out).</summary>
    public GroundRect Inset(float metres)
    {
        float x = MathF.Min(metres, Width * 0.5f), z = MathF.Min(metres, Depth * 0.5f);
        return new GroundRect(MinX + x, MinZ + z, MaxX - x, MaxZ - z);
    }

    public bool Contains(Vector2 point) => point.X >= MinX && point.X <= MaxX && point.Y >= MinZ && point.Y <= MaxZ;

    /// <summary>True when the two share more than an edge: they overlap by more than <paramref name="tolerance"/> both ways.</summary>
    public bool Overlaps(GroundRect other, float tolerance = 0.01f) =>
        MathF.Min(MaxX, other.MaxX) - MathF.Max(MinX, other.MinX) > tolerance &&
        MathF.Min(MaxZ, other.MaxZ) - MathF.Max(MinZ, other.MinZ) > tolerance;
}
