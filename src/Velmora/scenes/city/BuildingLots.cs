namespace Velmora.Scenes.City;

/// <summary>
/// Cuts a block's building area into lots as a downtown block is cut: a row of lots of varied width along each
/// street, of varied depth, and the courtyard that is left in the middle.
/// </summary>
internal static class BuildingLots
{
    private const float MinFrontage = 11f;
    private const float MaxFrontage = 24f;
    private const float MinDepth = 15f;
    private const float MaxDepth = 21f;

    /// <summary>The lots along the edges of <paramref name="area"/>, and the courtyard they leave (empty when they meet).</summary>
    public static (List<GroundRect> Lots, GroundRect? Courtyard) Cut(GroundRect area, Random random)
    {
        var lots = new List<GroundRect>();
        float north = Depth(area.Depth, random), south = Depth(area.Depth, random);
        float west = Depth(area.Width, random), east = Depth(area.Width, random);
        if (north + south + MinDepth > area.Depth || west + east + MinDepth > area.Width)
        {
            // Too small for a courtyard: rows of lots straight across.
            Split(area, alongX: area.Width >= area.Depth, random, lots);
            return (lots, null);
        }
        Split(area with { MaxZ = area.MinZ + north }, alongX: true, random, lots);
        Split(area with { MinZ = area.MaxZ - south }, alongX: true, random, lots);
        var middle = new GroundRect(area.MinX, area.MinZ + north, area.MaxX, area.MaxZ - south);
        Split(middle with { MaxX = middle.MinX + west }, alongX: false, random, lots);
        Split(middle with { MinX = middle.MaxX - east }, alongX: false, random, lots);
        return (lots, new GroundRect(middle.MinX + west, middle.MinZ, middle.MaxX - east, middle.MaxZ));
    }

    private static float Depth(float room, Random random) =>
        MathF.Min(MinDepth + (float)random.NextDouble() * (MaxDepth - MinDepth), room * 0.5f);

    // Lots of varied frontage along the strip; a last sliver too narrow for a building joins its neighbour.
    private static void Split(GroundRect strip, bool alongX, Random random, List<GroundRect> lots)
    {
        float start = alongX ? strip.MinX : strip.MinZ, end = alongX ? strip.MaxX : strip.MaxZ;
        float at = start;
        while (at < end - 0.01f)
        {
            float width = MinFrontage + (float)random.NextDouble() * (MaxFrontage - MinFrontage);
            float next = end - (at + width) < MinFrontage ? end : at + width;
            lots.Add(alongX ? strip with { MinX = at, MaxX = next } : strip with { MinZ = at, MaxZ = next });
            at = next;
        }
    }
}
