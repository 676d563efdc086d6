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
        AddSidewalk(city, block.Kerb, $"Kerb {block.Name}", batch);
        switch (block.Kind)
        {
            case BlockKind.Buildings:
                BuildingBuilder.Fill(city, block, batch, random);
                break;
            case BlockKind.Park:
                ParkBuilder.Fill(block, batch, random);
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
