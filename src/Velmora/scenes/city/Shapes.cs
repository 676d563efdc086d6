using Velmora.Platform.Core;
using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>The shapes the city is made of, put into a batch's builders in ground coordinates (x east, y up, z south).</summary>
internal static class Shapes
{
    /// <summary>A unit quad of white lane paint, for <see cref="Paint"/>.</summary>
    public static readonly Mesh WhitePaint = FlatQuad(CityPalette.LanePaint);

    /// <summary>A unit quad of yellow centre-line paint, for <see cref="Paint"/>.</summary>
    public static readonly Mesh YellowPaint = FlatQuad(CityPalette.CentrePaint);

    /// <summary>An upright box over <paramref name="footprint"/> from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static void Box(MeshBuilder builder, GroundRect footprint, float bottom, float top, Rgba colour)
    {
        Vector2 centre = footprint.Centre;
        builder.AddBox(new Vector3(centre.X, (bottom + top) * 0.5f, centre.Y), new Vector3(footprint.Width, top - bottom, footprint.Depth), colour: colour);
    }

    /// <summary>
    /// A box <paramref name="length"/> long along ground direction <paramref name="direction"/> and
    /// <paramref name="width"/> across it, centred on <paramref name="centre"/>, from <paramref name="bottom"/> to
    /// <paramref name="top"/>.
    /// </summary>
    public static void BoxAlong(MeshBuilder builder, Vector2 centre, Vector2 direction, float length, float width, float bottom, float top, Rgba colour) =>
        builder.AddBox(Vector3.Zero, new Vector3(length, top - bottom, width), colour: colour,
            transform: Along(direction, new Vector3(centre.X, (bottom + top) * 0.5f, centre.Y)));

    /// <summary>A flat upward-facing rectangle of paint: four vertices, for the many lane dashes and crossing stripes.</summary>
    public static void Paint(MeshBuilder builder, Vector2 centre, Vector2 direction, float length, float width, float height, Mesh paint) =>
        builder.AddMesh(paint, Matrix4x4.CreateScale(length, 1f, width) * Along(direction, new Vector3(centre.X, height, centre.Y)));

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/> (its foot) of the given size.</summary>
    public static void Column(MeshBuilder builder, Vector3 baseCentre, float radius, float height, int sides, Rgba colour) =>
        builder.AddCylinder(baseCentre + new Vector3(0f, height * 0.5f, 0f), radius, height, sides, colour: colour);

    // Local X turns to the ground direction, Y stays up; then the shape moves to position.
    private static Matrix4x4 Along(Vector2 direction, Vector3 position)
    {
        Vector2 d = Vector2.Normalize(direction);
        var rotation = new Matrix4x4(d.X, 0f, d.Y, 0f, 0f, 1f, 0f, 0f, -d.Y, 0f, d.X, 0f, 0f, 0f, 0f, 1f);
        return rotation * Matrix4x4.CreateTranslation(position);
    }

    private static Mesh FlatQuad(Rgba colour)
    {
        Vector3[] positions = [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)];
        Vector3[] normals = [Axes.Up, Axes.Up, Axes.Up, Axes.Up];
        return new Mesh($"paint {colour}", positions, normals, [[0, 1, 2, 0, 2, 3]], [colour, colour, colour, colour], [Vector2.Zero, new Vector2(0f, 1f), Vector2.One, Vector2.UnitX]);
    }
}
