using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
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

    private static bool IsUnderCity(Transform transform)
    {
        for (Transform? at = transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.Name == "City")
                return true;
        }
        return false;
    }

    [Fact]
    public void Static_geometry_is_merged_into_one_renderer_per_part_and_material_within_the_draw_budget()
    {
        List<MeshRenderer> renderers = CityRenderers(fixture.Game);
        int drawCalls = 0;
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh mesh = Assert.IsType<Mesh>(renderer.Mesh);
            Assert.Equal(1, mesh.SubMeshCount);
            Assert.Equal(1, renderer.MaterialCount);
            // Over 65535 vertices the window splits a mesh into more draws.
            Assert.True(mesh.VertexCount < ushort.MaxValue, $"{mesh} needs more than one draw");
            drawCalls++;
        }
        Assert.InRange(drawCalls, 1, CityDrawCallBudget);
        foreach (var part in renderers.GroupBy(r => r.Transform.Parent!.GameObject.Name))
        {
            Assert.InRange(part.Count(), 1, 4);
            Assert.Equal(part.Count(), part.Select(r => r.Material).Distinct().Count());
        }
        foreach (CityBlock block in fixture.City.Blocks)
            Assert.Contains(renderers, r => r.Transform.Parent!.GameObject.Name == $"Block {block.Name}");
    }

    [Fact]
    public void Street_lights_trees_and_benches_are_detail_and_the_buildings_roads_and_ground_are_not()
    {
        List<MeshRenderer> renderers = CityRenderers(fixture.Game);
        List<MeshRenderer> detail = renderers.Where(r => r.IsDetail).ToList();

        Assert.Contains(detail, r => r.Transform.Parent!.GameObject.Name == "Street lights");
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
        string[] reseeded = Fingerprints(CityPlan.Read(text.Replace("seed = 7", "seed = 8", StringComparison.Ordinal), "other.toml"));
        string[] shipped = CityRenderers(fixture.Game).Select(Fingerprint).ToArray();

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
        Assert.Equal(dusk, facade.LitFraction > 0f);
        Assert.Equal(dusk, lamp.Emissive);

        DirectionalLight sun = Assert.Single(game.Engine.All<DirectionalLight>());
        // Light from the south-west travels north-east: +x (east) and -z (north), downwards.
        Assert.True(sun.Direction.X > 0.1f && sun.Direction.Z < -0.1f && sun.Direction.Y < -0.1f, $"sunlight travels {sun.Direction}");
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
        var hash = new HashCode();
        foreach (System.Numerics.Vector3 position in mesh.Positions)
            hash.Add(position);
        foreach (Rgba colour in mesh.Colours)
            hash.Add(colour);
        return $"{renderer.GameObject.Name} {mesh.VertexCount} {hash.ToHashCode()}";
    }
}
