using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// A block: its sidewalk raised to the kerb with a kerb stone round it and one collider for both, then what its kind
/// puts inside (buildings, a park, a plaza, a building site), all merged into one renderer per material.
/// </summary>
internal static class BlockBuilder
{
    private const float KerbStoneWidth = 0.3f;

    public static GameObject Build(CityContext city, CityBlock block)
    {
        var batch = new MeshBatch($"Block {block.Name}");
        Random random = CityContext.Generator(block.Seed);
        if (block.Kind == BlockKind.River)
        {
            RiverBuilder.AddQuays(city, block, batch);
            return city.Flush(batch);
        }
        AddRoundedSidewalk(city, block.Kerb, $"Kerb {block.Name}", batch);
        switch (block.Kind)
        {
            case BlockKind.Buildings:
                BuildingBuilder.Fill(city, block, batch, random);
                break;
            case BlockKind.Park:
                ParkBuilder.Fill(city, block, batch, random);
                break;
            case BlockKind.Plaza:
                PlazaBuilder.Fill(city, block, batch, random);
                break;
            case BlockKind.Construction:
                ConstructionBuilder.Fill(city, block, batch, random);
                break;
            default:
                throw new InvalidOperationException($"Block {block.Name} is of kind {block.Kind}, which the city cannot build.");
        }
        return city.Flush(batch);
    }

    /// <summary>
    /// A block's sidewalk: its corners rounded to the sidewalk's width, as street corners are, so that a car turning
    /// close round a corner keeps clear; two crossing boxes hold it up for the car, and the round corners are only
    /// kerb-high paving that the car's wheels may clip.
    /// </summary>
    public static void AddRoundedSidewalk(CityContext city, GroundRect area, string name, MeshBatch batch)
    {
        float radius = MathF.Min(city.Graph.SidewalkWidth, MathF.Min(area.Width, area.Depth) * 0.25f);
        MeshBuilder plain = batch[CityMaterial.Plain];
        GroundRect along = area with { MinZ = area.MinZ + radius, MaxZ = area.MaxZ - radius };
        GroundRect across = area with { MinX = area.MinX + radius, MaxX = area.MaxX - radius };
        // The slab is a touch higher than the corners' kerb ring, which then shows only outside it.
        const float Slab = CityHeights.Kerb + 0.01f, Stone = Slab + 0.005f;
        Shapes.Box(plain, along, 0f, Slab, CityPalette.Sidewalk);
        Shapes.Box(plain, across, 0f, Slab, CityPalette.Sidewalk);
        Shapes.Box(plain, across with { MaxZ = area.MinZ + KerbStoneWidth }, 0f, Stone, CityPalette.Kerb);
        Shapes.Box(plain, across with { MinZ = area.MaxZ - KerbStoneWidth }, 0f, Stone, CityPalette.Kerb);
        Shapes.Box(plain, along with { MaxX = area.MinX + KerbStoneWidth }, 0f, Stone, CityPalette.Kerb);
        Shapes.Box(plain, along with { MinX = area.MaxX - KerbStoneWidth }, 0f, Stone, CityPalette.Kerb);
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(across.MinX, along.MinZ), new(across.MaxX, along.MinZ), new(across.MinX, along.MaxZ), new(across.MaxX, along.MaxZ)])
        {
            var foot = new Vector3(corner.X, 0f, corner.Y);
            Shapes.Column(plain, foot, radius, CityHeights.Kerb + 0.005f, 16, CityPalette.Kerb);
            Shapes.Column(plain, foot, radius - KerbStoneWidth, Slab, 16, CityPalette.Sidewalk);
        }
        city.Kerbs.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, name, along, 0f, CityHeights.Kerb));
        city.Kerbs.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"{name} across", across, 0f, CityHeights.Kerb));
    }

    /// <summary>A sidewalk slab over <paramref name="area"/> up to kerb height, edged with kerb stones, and its collider.</summary>
    public static void AddSidewalk(CityContext city, GroundRect area, string name, MeshBatch batch)
    {
        MeshBuilder plain = batch[CityMaterial.Plain];
        Shapes.Box(plain, area, 0f, CityHeights.Kerb, CityPalette.Sidewalk);
        // The kerb stones stand a hair above the slab so the two tops never fight over the same pixels.
        const float Top = CityHeights.Kerb + 0.005f;
        Shapes.Box(plain, area with { MaxZ = area.MinZ + KerbStoneWidth }, 0f, Top, CityPalette.Kerb);
        Shapes.Box(plain, area with { MinZ = area.MaxZ - KerbStoneWidth }, 0f, Top, CityPalette.Kerb);
        Shapes.Box(plain, area with { MaxX = area.MinX + KerbStoneWidth }, 0f, Top, CityPalette.Kerb);
        Shapes.Box(plain, area with { MinX = area.MaxX - KerbStoneWidth }, 0f, Top, CityPalette.Kerb);
        city.Kerbs.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, name, area, 0f, CityHeights.Kerb));
    }
}
