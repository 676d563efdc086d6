/*
 * Examines the mesh renderers beneath the object named City: how they are merged, how many a
 * camera sees, which are marked as detail and how the scene is lit. CityRenderers picks them out,
 * and the name of a renderer's parent object tells which part of the city it belongs to. Most
 * tests read the shared daylight city of the fixture; those on seed and dusk also build engines of
 * their own, since they need another plan or time of day. Fingerprint turns a renderer into text,
 * so that whole cities can be compared as arrays.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Velmora.Scenes.City;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The city draws in few calls, the same every time from the same seed, lit for the time of day.</summary>
public sealed class CityRenderingTests(CityFixture fixture) : IClassFixture<CityFixture>
{
    // The whole frame may cost 300 draw calls; the cars, the level's actors and the interface need the rest.
    private const int CityDrawCallBudget = 170;

    private static List<MeshRenderer> CityRenderers(TestEngine game) =>
        game.Engine.All<MeshRenderer>().Where(r => IsUnderCity(r.Transform)).ToList();

    /// <summary>
    /// Climbs from the transform itself to the root, so a renderer counts at any depth below the
    /// city. A root has no parent, which ends the loop.
    /// </summary>
    private static bool IsUnderCity(Transform transform)
    {
        for (Transform? at = transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.Name == "City")
                return true;
        }
        return false;
    }

    // The parts that spread over the whole city are cut into tiles, so that culling can leave most of them out.
    private static readonly string[] TiledParts = ["Streets", "Street lights", "River", "River detail", "City edge"];

    [Fact]
    public void Static_geometry_is_merged_into_one_renderer_per_part_and_material_and_the_city_wide_parts_per_tile()
    {
        List<MeshRenderer> renderers = CityRenderers(fixture.Game);
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh mesh = Assert.IsType<Mesh>(renderer.Mesh);
            // One submesh with one material makes each renderer a single draw, which is why the
            // budget test may count visible renderers as draw calls.
            Assert.Equal(1, mesh.SubMeshCount);
            Assert.Equal(1, renderer.MaterialCount);
            // Over 65535 vertices the window splits a mesh into more draws.
            Assert.True(mesh.VertexCount < ushort.MaxValue, $"{mesh} needs more than one draw");
        }
        foreach (var part in renderers.GroupBy(r => r.Transform.Parent!.GameObject.Name))
        {
            if (TiledParts.Contains(part.Key))
            {
                // More renderers than materials means that some material is spread over several of
                // them, as tiling does. Equal numbers would mean one merged mesh for each
                // material.
                Assert.True(part.Count() > part.Select(r => r.Material).Distinct().Count(), $"{part.Key} is not cut into tiles");
                continue;
            }
            Assert.InRange(part.Count(), 1, 4);
            // Equal counts mean that no material occurs twice, so nothing that could be merged was
            // left apart.
            Assert.Equal(part.Count(), part.Select(r => r.Material).Distinct().Count());
        }
        // The grouping above sees only the parts that exist, so a block that drew nothing has to
        // be looked for by name.
        foreach (CityBlock block in fixture.City.Blocks)
            Assert.Contains(renderers, r => r.Transform.Parent!.GameObject.Name == $"Block {block.Name}");
    }

    [Fact]
    public void From_every_intersection_the_city_in_view_stays_within_its_draw_budget_and_the_tiles_behind_are_left_out()
    {
        List<MeshRenderer> city = CityRenderers(fixture.Game);
        var culler = new RenderCuller();
        // The culler is given the renderers once, before the first view, as the static city does
        // not change between views.
        culler.Refresh(city);
        var visible = new List<VisibleRenderer>();
        float fogLimit = CullView.FogLimit(Assert.Single(fixture.Game.Engine.All<SceneLighting>()).FogDensity);
        int most = 0, views = 0, tilesSeen = 0, tiles = city.Count(r => TiledParts.Contains(r.Transform.Parent!.GameObject.Name));
        Vector3[] headings = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (GraphNode node in fixture.City.Graph.Nodes)
        {
            foreach (Vector3 heading in headings)
            {
                // A chase camera's view at High: 70 degrees, 720 lines, the fog's whole reach.
                var eye = new Vector3(node.Position.X, 3f, node.Position.Y);
                // The target lies one unit ahead and 0.15 lower, which tilts the view down by
                // about 8.5 degrees.
                Matrix4x4 viewProjection = Matrix4x4.CreateLookAt(eye, eye + heading - new Vector3(0f, 0.15f, 0f), Axes.Up)
                    * Matrix4x4.CreatePerspectiveFieldOfView(70f * MathF.PI / 180f, 16f / 9f, 0.3f, 1500f);
                // The list is used again for each view, and its count is read as that view's
                // alone.
                culler.Cull(CullView.ForPerspective(viewProjection, eye, 70f, 720, maxDistance: fogLimit), visible);
                // The budget is held against the worst single view, while the tiles are summed
                // over all views for an average.
                most = Math.Max(most, visible.Count);
                tilesSeen += visible.Count(v => TiledParts.Contains(v.Renderer.Transform.Parent!.GameObject.Name));
                views++;
            }
        }

        Assert.True(most <= CityDrawCallBudget, $"{most} of {city.Count} city renderers in view");
        // Looking one way down a street, most of the city-wide parts' tiles are behind the camera or out of reach.
        Assert.InRange(tilesSeen / (double)views, 1, tiles / 2.0);
    }

    [Fact]
    public void Street_lights_trees_benches_and_railing_posts_are_detail_and_the_buildings_roads_and_ground_are_not()
    {
        List<MeshRenderer> renderers = CityRenderers(fixture.Game);
        List<MeshRenderer> detail = renderers.Where(r => r.IsDetail).ToList();

        Assert.Contains(detail, r => r.Transform.Parent!.GameObject.Name == "Street lights");
        // The railing posts along the river, hundreds of small boxes.
        Assert.Contains(detail, r => r.Transform.Parent!.GameObject.Name == "River detail");
        // Parks and plazas keep their small objects under a separate parent whose name ends in
        // "detail", apart from the block's own part, so the two can be marked differently.
        foreach (CityBlock block in fixture.City.Blocks.Where(b => b.Kind is BlockKind.Park or BlockKind.Plaza))
            Assert.Contains(detail, r => r.Transform.Parent!.GameObject.Name == $"Block {block.Name} detail");
        Assert.All(detail, r => Assert.True(r.IsStatic));
        Assert.DoesNotContain(detail, r => r.Transform.Parent!.GameObject.Name is "Land" or "Streets");
        foreach (CityBlock block in fixture.City.Blocks.Where(b => b.Kind == BlockKind.Buildings))
            Assert.DoesNotContain(detail, r => r.Transform.Parent!.GameObject.Name == $"Block {block.Name}");
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_another()
    {
        string text = File.ReadAllText(CityPlan.ShippedPath);
        string[] again = Fingerprints(CityPlan.Read(text, "same.toml"));
        // The replacement must find its text: an unchanged seed would build the shipped city again
        // and fail the last assertion.
        string[] reseeded = Fingerprints(CityPlan.Read(text.Replace("seed = 7", "seed = 8", StringComparison.Ordinal), "other.toml"));
        string[] shipped = CityRenderers(fixture.Game).Select(Fingerprint).ToArray();

        // Arrays are compared in order, so the renderers must also be created in the same sequence
        // and not merely be the same set.
        Assert.Equal(shipped, again);
        Assert.NotEqual(shipped, reseeded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Windows_and_lamps_glow_only_at_dusk_and_the_sun_stands_in_the_south_west(bool dusk)
    {
        var game = new TestEngine();
        game.Build(engine => CityBuilder.Build(engine, CityPlan.Shipped, dusk));
        List<MeshRenderer> renderers = CityRenderers(game);
        WindowGridPattern facade = Assert.IsType<WindowGridPattern>(renderers.First(r => r.Material.Name == "city facade").Material.Texture);
        Material lamp = renderers.First(r => r.Material.Name == "city lamp").Material;
        // Comparing with dusk itself tests both ways: windows and lamps must glow at dusk and must
        // be dark by day.
        Assert.Equal(dusk, facade.LitFraction > 0f);
        Assert.Equal(dusk, lamp.Emissive);

        DirectionalLight sun = Assert.Single(game.Engine.All<DirectionalLight>());
        // Light from the south-west travels north-east: +x (east) and -z (north), downwards.
        Assert.True(sun.Direction.X > 0.1f && sun.Direction.Z < -0.1f && sun.Direction.Y < -0.1f, $"sunlight travels {sun.Direction}");
        // For a unit vector the downward part is the sine of the sun's elevation: a Y of -0.5
        // gives 30 degrees, too high for dusk and too low for day.
        float elevation = MathF.Asin(-sun.Direction.Y) * 180f / MathF.PI;
        Assert.InRange(elevation, dusk ? 5f : 40f, dusk ? 25f : 50f);
        SceneLighting sky = Assert.Single(game.Engine.All<SceneLighting>());
        Assert.True(sky.FogDensity > 0f);
    }

    private static string[] Fingerprints(CityPlan plan)
    {
        var game = new TestEngine();
        game.Build(engine => CityBuilder.Build(engine, plan, dusk: false));
        return CityRenderers(game).Select(Fingerprint).ToArray();
    }

    private static string Fingerprint(MeshRenderer renderer)
    {
        Mesh mesh = renderer.Mesh!;
        // HashCode uses a seed chosen at random for each process, so these fingerprints can be
        // compared only within one test run and must not be stored as expected values. Values are
        // added in order, so the same vertices in another order give another fingerprint.
        var hash = new HashCode();
        foreach (System.Numerics.Vector3 position in mesh.Positions)
            hash.Add(position);
        foreach (Rgba colour in mesh.Colours)
            hash.Add(colour);
        // The name and vertex count stand beside the hash so that a failed comparison shows which
        // renderer differs.
        return $"{renderer.GameObject.Name} {mesh.VertexCount} {hash.ToHashCode()}";
    }
}
