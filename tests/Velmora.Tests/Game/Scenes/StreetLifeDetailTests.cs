using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Play.Effects;
using Velmora.Scenes;
using Velmora.Scenes.City;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Scenes;

/// <summary>
/// The street life of a level (people, parked cars, signs and traffic lights) is detail that a cheaper picture leaves
/// out with distance, while it stays still for the renderer's static index; the city's own parts are covered by
/// <see cref="CityRenderingTests"/>.
/// </summary>
public sealed class StreetLifeDetailTests
{
    [Fact]
    public void Every_renderer_of_the_people_parked_cars_signs_and_traffic_lights_is_detail()
    {
        var game = new TestEngine();
        CityPlan city = CityPlan.Shipped;
        LevelPlan plan = city.Level(11);
        game.Build(engine =>
        {
            CityContext built = CityBuilder.Build(engine, city, dusk: false);
            var signals = new SignalMaterials(SignalPalette.Standard);
            Velmora.Play.TrafficLights lights = TrafficLightsBuilder.Build(engine, city.Graph, signals, built.ViewBlockers);
            StreetSignsBuilder.Build(engine, built);
            StreetLifeBuilder.BuildParkedCars(engine, built, plan);
            StreetLifeBuilder.Build(engine, city.Graph, built.Blocks, plan, lights, new StreetFigures());
        });

        string[] streetLife = ["traffic lights", "street signs", "parked cars", "pedestrians"];
        var byRoot = new Dictionary<string, List<MeshRenderer>>();
        foreach (MeshRenderer renderer in game.Engine.All<MeshRenderer>())
        {
            Transform root = renderer.Transform;
            while (root.Parent is { } parent)
                root = parent;
            if (!byRoot.TryGetValue(root.GameObject.Name, out List<MeshRenderer>? list))
                byRoot[root.GameObject.Name] = list = [];
            list.Add(renderer);
        }

        foreach (string name in streetLife)
        {
            Assert.True(byRoot.TryGetValue(name, out List<MeshRenderer>? renderers) && renderers.Count > 4, $"no {name} were built");
            Assert.All(renderers, r => Assert.True(r.IsDetail, $"{r.GameObject.Name} under {name} is not detail"));
        }
        // The people walk; everything else in the street stands still.
        Assert.All(streetLife[..3], name => Assert.All(byRoot[name], r => Assert.True(r.IsStatic, $"{r.GameObject.Name} moves")));
    }
}
