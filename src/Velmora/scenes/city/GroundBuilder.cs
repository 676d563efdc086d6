using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The land the city stands on: one collider at road level under everything (kerbs and railings keep cars off the
/// river), and a green plain reaching far enough that its edges sink into the fog, cut open where the river runs.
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

    public static void Build(CityContext city, float reach, GroundRect? river, MeshBatch land)
    {
        var whole = new GroundRect(-reach, -reach, reach, reach);
        StaticBoxes.Add(city.Engine, city.Root.Transform, "Ground", whole, -Thickness, 0f);
        MeshBuilder plain = land[CityMaterial.Plain];
        if (river is not { } band)
        {
            Shapes.Box(plain, whole, -Thickness, 0f, CityPalette.Countryside);
            return;
        }
        Shapes.Box(plain, whole with { MaxZ = band.MinZ }, -Thickness, 0f, CityPalette.Countryside);
        Shapes.Box(plain, whole with { MinZ = band.MaxZ }, -Thickness, 0f, CityPalette.Countryside);
    }
}
