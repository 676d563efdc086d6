/*
 * Checks the buildings and landmarks of the shipped city, which CityFixture builds once and xUnit
 * shares among the tests of the class, so they may only read it. Buildings are matched to blocks
 * by the names of their game objects and measured by their box colliders, through FootprintOf and
 * TopOf. The last test leaves the built city alone: it changes the layout text and expects reading
 * it to fail with an exact position.
 */
using Velmora.Content.Layout;
using Velmora.Platform.Physics;
using Velmora.Scenes.City;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The buildings stand on their blocks' lots, within their heights, rising towards the middle of the city.</summary>
public sealed class CityBuildingTests(CityFixture fixture) : IClassFixture<CityFixture>
{
    private CityContext City => fixture.City;

    /// <summary>
    /// The space after the block's name keeps one block from claiming another's buildings: without
    /// it, a block named 1 would also match those of a block named 10. Landmarks are left out, as
    /// their names begin with the landmark's own word.
    /// </summary>
    private List<BoxCollider> BuildingsOf(CityBlock block) =>
        City.Buildings.Where(b => b.GameObject.Name.StartsWith($"Building {block.Name} ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Every_buildings_block_is_filled_with_buildings_on_its_lots_within_its_height_range()
    {
        foreach (CityBlock block in City.Blocks.Where(b => b.Kind == BlockKind.Buildings))
        {
            List<BoxCollider> buildings = BuildingsOf(block);
            Assert.True(buildings.Count >= 6, $"block {block.Name} has only {buildings.Count} buildings");
            foreach (BoxCollider building in buildings)
            {
                GroundRect footprint = CityFixture.FootprintOf(building);
                // The centimetre on each side allows for rounding when edges are worked out from
                // centre and size.
                Assert.True(footprint.MinX >= block.Lots.MinX - 0.01f && footprint.MaxX <= block.Lots.MaxX + 0.01f &&
                    footprint.MinZ >= block.Lots.MinZ - 0.01f && footprint.MaxZ <= block.Lots.MaxZ + 0.01f, $"{building.GameObject.Name} leaves the lots of its block");
                float top = CityFixture.TopOf(building);
                Assert.InRange(top, block.Layout.MinHeight, block.Layout.MaxHeight);
            }
        }
    }

    [Fact]
    public void No_two_buildings_overlap_and_the_footprints_vary()
    {
        var footprints = City.Buildings.Select(CityFixture.FootprintOf).ToList();
        // Starting j at i + 1 compares each pair once and no building with itself. The footprints
        // keep the order of City.Buildings, so the same index gives the name for the message.
        for (int i = 0; i < footprints.Count; i++)
        {
            for (int j = i + 1; j < footprints.Count; j++)
                Assert.False(footprints[i].Overlaps(footprints[j], 0.05f), $"{City.Buildings[i].GameObject.Name} overlaps {City.Buildings[j].GameObject.Name}");
        }
        // The shorter side, rounded to a metre, stands for the frontage whichever way the building
        // is turned: 12.2 by 20 and 18 by 11.9 both count as 12.
        int distinctWidths = footprints.Select(f => MathF.Round(MathF.Min(f.Width, f.Depth))).Distinct().Count();
        Assert.True(distinctWidths >= 8, $"only {distinctWidths} distinct frontages");
    }

    [Fact]
    public void Buildings_of_the_same_height_range_stand_taller_near_the_middle_of_the_city()
    {
        // Keeping to low height ranges stops a taller range near the middle from producing the
        // rise by itself.
        var lowRise = City.Blocks.Where(b => b.Kind == BlockKind.Buildings && b.Layout.MaxHeight <= 22f).OrderBy(b => b.Centrality).ToList();
        // Whole-number division leaves the blocks in between out of the comparison: of 10 blocks,
        // the first 3 and the last 3 are averaged and 4 are skipped.
        int third = lowRise.Count / 3;
        float outer = lowRise.Take(third).SelectMany(BuildingsOf).Average(CityFixture.TopOf);
        float inner = lowRise.Skip(lowRise.Count - third).SelectMany(BuildingsOf).Average(CityFixture.TopOf);
        Assert.True(inner > outer + 1f, $"inner blocks average {inner:0.0} m, outer {outer:0.0} m");
    }

    [Theory]
    [InlineData("station")]
    [InlineData("glass tower")]
    [InlineData("clock tower")]
    [InlineData("fountain")]
    public void Each_landmark_of_the_layout_stands_with_a_collider_in_its_block(string landmark)
    {
        foreach (CityBlock block in City.Blocks.Where(b => b.Layout.Landmark == landmark))
        {
            // Only the first letter is raised, so "glass tower" is looked up as "Glass tower"
            // followed by the block's name.
            string prefix = char.ToUpperInvariant(landmark[0]) + landmark[1..];
            BoxCollider built = Assert.Single(City.Buildings, b => b.GameObject.Name == $"{prefix} {block.Name}");
            Assert.True(block.Lots.Contains(CityFixture.FootprintOf(built).Centre));
        }
    }

    [Fact]
    public void A_landmark_the_city_does_not_know_stops_the_start_naming_the_file_line_and_field()
    {
        string text = File.ReadAllText(CityPlan.ShippedPath).Replace("landmark = \"station\"", "landmark = \"statue\"", StringComparison.Ordinal);
        // FindIndex counts from 0 and file lines from 1, hence the added 1. It finds the first
        // changed line, which is the one the exception must name.
        int line = text.Split('\n').ToList().FindIndex(l => l.Contains("landmark = \"statue\"", StringComparison.Ordinal)) + 1;

        var fault = Assert.Throws<LayoutException>(() => CityPlan.Read(text, "broken.toml"));

        Assert.Equal("broken.toml", fault.FilePath);
        Assert.Equal(line, fault.FileLine);
        Assert.Equal("city.blocks.landmark", fault.Field);
        Assert.Contains("'statue'", fault.Message, StringComparison.Ordinal);
    }
}
