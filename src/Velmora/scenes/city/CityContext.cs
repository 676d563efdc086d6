using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes.City;

/// <summary>
/// What the city's builders share while they build: the engine, the plan, the placed blocks and the materials; and
/// what they leave behind for whoever checks the result: the road pieces laid and the colliders made.
/// </summary>
internal sealed class CityContext
{
    public CityContext(Engine engine, CityPlan plan, bool dusk, GameObject root, CitySight? sight = null)
    {
        Engine = engine;
        Sight = sight;
        Plan = plan;
        Root = root;
        Materials = new CityMaterials(dusk);
        Blocks = CityBlock.PlaceAll(plan.Layout, plan.Graph);
        ColliderRoot = engine.CreateObject("City colliders", root.Transform).Transform;
    }

    public Engine Engine { get; }

    /// <summary>The one view the city is built for (a menu's backdrop), or null for the whole city.</summary>
    public CitySight? Sight { get; }

    /// <summary>True when <paramref name="area"/> is to be built: always for the whole city, else when the view may see it.</summary>
    public bool Shows(GroundRect area) => Sight?.Sees(area) ?? true;

    public CityPlan Plan { get; }

    public StreetGraph Graph => Plan.Graph;

    public CityMaterials Materials { get; }

    public IReadOnlyList<CityBlock> Blocks { get; }

    /// <summary>The city's object; every part hangs under it.</summary>
    public GameObject Root { get; }

    /// <summary>The object the static colliders hang under.</summary>
    public Transform ColliderRoot { get; }

    /// <summary>Every piece of road surface laid: segments and intersections.</summary>
    public List<GroundStrip> RoadPieces { get; } = [];

    /// <summary>The colliders of the kerbs and sidewalks.</summary>
    public List<BoxCollider> Kerbs { get; } = [];

    /// <summary>One collider per building, landmark and other solid structure standing in a block.</summary>
    public List<BoxCollider> Buildings { get; } = [];

    /// <summary>The railings of the quays and bridges.</summary>
    public List<BoxCollider> Railings { get; } = [];

    /// <summary>What hides the car from the follow camera without being solid: tree crowns and trunks, lamp posts.</summary>
    public ViewBlockers ViewBlockers { get; } = new();

    /// <summary>The block whose kerb rectangle holds ground point <paramref name="point"/>, if any.</summary>
    public CityBlock? BlockAt(Vector2 point)
    {
        foreach (CityBlock block in Blocks)
        {
            if (block.Kerb.Contains(point))
                return block;
        }
        return null;
    }

    /// <summary>A well-mixed generator for one part of the city: the same seed gives the same city every run.</summary>
    public static Random Generator(int seed) => new(seed);

    /// <summary>Turns the batch's shapes into renderers under the city.</summary>
    public GameObject Flush(MeshBatch batch) => batch.Flush(Engine, Root.Transform, Materials);
}
