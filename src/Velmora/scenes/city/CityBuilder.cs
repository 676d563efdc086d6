using Velmora.Content.Layout;
using Velmora.Platform.Core;

namespace Velmora.Scenes.City;

/// <summary>
/// Builds the city of a plan into the level scene: the land, the light, the streets with their markings and lights,
/// the river and its bridges, every block, and the closed edge round it all: a row of buildings, the harbour's quays. The same plan and seed give the same city every time.
/// </summary>
internal static class CityBuilder
{
    // The side of the tiles that the parts spread over the whole city are cut into: about three blocks, so that culling
    // leaves out most of them while a view down a street still needs only a few.
    internal const float TileMetres = 260f;

    /// <summary>
    /// Builds the city of <paramref name="plan"/>, by daylight or at <paramref name="dusk"/>, and returns what was built;
    /// with a <paramref name="sight"/>, only the streets, blocks and edge that its view may see.
    /// </summary>
    public static CityContext Build(Engine engine, CityPlan plan, bool dusk, CitySight? sight = null)
    {
        var city = new CityContext(engine, plan, dusk, engine.CreateObject("City"), sight);
        CityLighting.Build(engine, city.Root.Transform, dusk);
        float reach = GroundBuilder.Reach(city);
        GroundRect edge = CityEdgeBuilder.Edge(city.Graph);
        // The river flows out east into the harbour.
        GroundRect? river = RiverBuilder.Band(city, reach) is { } flowing ? flowing with { MaxX = edge.MaxX } : null;
        var land = new MeshBatch("Land", castsShadows: false);
        GroundBuilder.Build(city, reach, edge, river, land);
        city.Flush(land);
        var streets = new MeshBatch("Streets", castsShadows: false, tileMetres: TileMetres);
        RoadBuilder.Build(city, streets);
        city.Flush(streets);
        var lights = new MeshBatch("Street lights", isDetail: true, tileMetres: TileMetres);
        StreetFurniture.AddStreetLights(city, lights);
        city.Flush(lights);
        if (river is { } band && city.Shows(band))
        {
            var water = new MeshBatch("River", castsShadows: false, tileMetres: TileMetres);
            RiverBuilder.Build(city, band, water);
            city.Flush(water);
        }
        foreach (CityBlock block in city.Blocks)
        {
            if (city.Shows(block.Kerb))
                BlockBuilder.Build(city, block);
        }
        if (sight is null || sight.ReachesOutOf(edge))
        {
            var cityEdge = new MeshBatch("City edge", tileMetres: TileMetres);
            CityEdgeBuilder.Build(city, edge, river, cityEdge);
            city.Flush(cityEdge);
        }
        return city;
    }
}
