using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The land the city stands on: one collider at road level under everything (kerbs, railings and the city's edge keep
/// cars off the water), a green plain reaching far enough west and north that its edges sink into the fog, cut open
/// where the river runs, and the harbour east and south of the city.
/// </summary>
internal static class GroundBuilder
{
    /// <summary>Metres the land reaches past the outermost streets in every direction.</summary>
    public const float Margin = 450f;

    private const float Thickness = 1f;

    /// <summary>Half the side of the square of land, centred on the city's middle at the origin.</summary>
    public static float Reach(CityContext city)
    {
        (Vector2 min, Vector2 max) = city.Graph.Bounds();
        return MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y))) + Margin;
    }

    /// <summary>
    /// The land up to the city's <paramref name="edge"/> on the harbour sides (east and south), cut open where the river
    /// runs, and the harbour's water beyond; one collider at road level under all of it.
    /// </summary>
    public static void Build(CityContext city, float reach, GroundRect edge, GroundRect? river, MeshBatch land)
    {
        var whole = new GroundRect(-reach, -reach, reach, reach);
        StaticBoxes.Add(city.Engine, city.Root.Transform, "Ground", whole, -Thickness, 0f);
        MeshBuilder plain = land[CityMaterial.Plain];
        var ground = new GroundRect(-reach, -reach, edge.MaxX, edge.MaxZ);
        if (river is not { } band)
        {
            Shapes.Box(plain, ground, -Thickness, 0f, CityPalette.Countryside);
        }
        else
        {
            Shapes.Box(plain, ground with { MaxZ = band.MinZ }, -Thickness, 0f, CityPalette.Countryside);
            Shapes.Box(plain, ground with { MinZ = band.MaxZ }, -Thickness, 0f, CityPalette.Countryside);
        }
        foreach (GroundRect water in CityEdgeBuilder.Harbour(edge, reach))
        {
            Shapes.Box(land[CityMaterial.Water], water, CityHeights.RiverBed, CityHeights.Water, Rgba.White);
            Shapes.Box(plain, water, CityHeights.RiverBed - 0.2f, CityHeights.RiverBed, CityPalette.QuayStone);
        }
    }
}
