using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Effects;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.Scenes.City;

namespace Velmora.Scenes;

/// <summary>
/// Puts traffic lights on the city's big crossings: for every approach a pole on the sidewalk at the near right corner,
/// its head of three lamps at a driver's eye height facing the oncoming lane, and a white stop line across the lane
/// before the zebra. One <see cref="TrafficLights"/> runs them all.
/// </summary>
/// <remarks>
/// Every pole, head and stop line shares one mesh with the others, so the window draws each kind as one instanced batch;
/// the lamps take the signal materials, so a palette switch repaints them with the other signals.
/// </remarks>
internal static class TrafficLightsBuilder
{
    // From the kerb to the pole, and from the crossing's edge back to it: beside the zebra, clear of the street light
    // that stands a few metres further back. The head's lamps: red on top, amber, green below, each this far apart.
    private const float PoleFromKerbMetres = 2.3f;
    private const float PoleBeforeCrossingMetres = 2f;
    private const float GreenLampHeight = 2.5f;
    private const float LampSpacing = 0.5f;
    private const float LampRadius = 0.21f;
    private const float StopLineWidth = 0.4f;
    // Clear of the double centre line.
    private const float StopLineFromCentreLine = 0.3f;

    private static readonly Rgba Housing = new(36, 39, 43);
    private static readonly Rgba Backboard = new(20, 21, 24);
    private static readonly Rgba BoardEdge = new(232, 232, 226);

    /// <summary>Builds the lights of every signalled crossing of <paramref name="graph"/> and returns the object that runs them.</summary>
    public static TrafficLights Build(Engine engine, StreetGraph graph, SignalMaterials signals, ViewBlockers? blockers = null)
    {
        GameObject root = engine.CreateObject("traffic lights");
        TrafficLights lights = root.AddComponent<TrafficLights>();
        lights.redLamp = signals.RedLamp;
        lights.amberLamp = signals.AmberLamp;
        lights.greenLamp = signals.GreenLamp;
        lights.darkLamp = signals.DarkLamp;
        Mesh pole = PoleMesh();
        Mesh lamps = LampMesh();
        var stopLines = new Dictionary<float, Mesh>();
        var plain = new Material(Rgba.White, name: "traffic light");
        foreach (int node in TrafficSignals.SignalledNodes(graph))
        {
            lights.AddCrossing(node, TrafficSignals.CycleOffset(graph, node) * lights.CycleSeconds);
            foreach (StreetSegment segment in graph.Segments)
            {
                if (segment.A != node && segment.B != node)
                    continue;
                graph.TryWay(segment.A == node ? segment.B : segment.A, node, out DirectedStreet way);
                if (graph.LanesOf(way) == 0)
                    continue;
                AddApproach(engine, root, lights, graph, way, pole, lamps, plain, stopLines, blockers);
            }
        }
        return lights;
    }

    private static void AddApproach(Engine engine, GameObject root, TrafficLights lights, StreetGraph graph, DirectedStreet way,
        Mesh pole, Mesh lamps, Material plain, Dictionary<float, Mesh> stopLines, ViewBlockers? blockers)
    {
        int node = graph.ToOf(way);
        Vector2 direction = graph.DirectionOf(way);
        float halfWidth = graph.Segments[way.Segment].HalfWidth(graph.LaneWidth);
        float stopAlong = graph.LengthOf(way) - TrafficSignals.StopLineFromCentre(graph, way);
        Vector2 foot = graph.PointBeside(way, graph.EndClearance(way) - PoleBeforeCrossingMetres, halfWidth + PoleFromKerbMetres);
        Quaternion facing = LevelActorsBuilder.FacingAlong(direction);
        string name = $"traffic light {graph.Nodes[node].Name} from {graph.Nodes[graph.FromOf(way)].Name}";

        GameObject post = engine.CreateObject(name, root.Transform);
        post.Transform.SetPositionAndRotation(new Vector3(foot.X, CityHeights.Kerb, foot.Y), facing);
        Renderer(post, pole, plain);
        GameObject head = engine.CreateObject($"{name} lamps", post.Transform);
        MeshRenderer lampRenderer = Renderer(head, lamps, lights.darkLamp!);
        lampRenderer.Materials = [lights.darkLamp!, lights.darkLamp!, lights.darkLamp!];
        lampRenderer.CastsShadows = false;
        lights.AddHead(node, direction, lampRenderer);
        // Something for the follow camera to keep out of, though nothing collides with it.
        blockers?.Add(new Vector3(foot.X - 0.35f, 0f, foot.Y - 0.35f), new Vector3(foot.X + 0.35f, CityHeights.Kerb + GreenLampHeight + 3f * LampSpacing, foot.Y + 0.35f));

        // Across the way's own lanes, from the centre line to the kerb.
        float lineLength = (graph.Segments[way.Segment].OneWay ? 2f * halfWidth : halfWidth - StopLineFromCentreLine);
        float lineCentre = graph.Segments[way.Segment].OneWay ? 0f : StopLineFromCentreLine + lineLength * 0.5f;
        if (!stopLines.TryGetValue(lineLength, out Mesh? line))
        {
            line = new MeshBuilder().AddBox(new Vector3(0f, 0.005f, 0f), new Vector3(lineLength, 0.01f, StopLineWidth), colour: CityPalette.LanePaint).Build("stop line");
            stopLines.Add(lineLength, line);
        }
        Vector2 lineAt = graph.PointBeside(way, stopAlong + StopLineWidth * 0.5f, lineCentre);
        GameObject stop = engine.CreateObject($"{name} stop line", root.Transform);
        stop.Transform.SetPositionAndRotation(new Vector3(lineAt.X, CityHeights.Paint - 0.005f, lineAt.Y), facing);
        Renderer(stop, line, plain).CastsShadows = false;
    }

    // Street furniture like the lamp posts: a cheaper picture leaves the lights out with distance (the next crossing's
    // stay in reach), as it does the people, the parked cars and the signs.
    private static MeshRenderer Renderer(GameObject owner, Mesh mesh, Material material)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
        renderer.IsDetail = true;
        return renderer;
    }

    // In the post's own frame: it stands at the origin, the way's traffic comes from +z towards -z, so the head faces +z.
    private static Mesh PoleMesh()
    {
        float top = GreenLampHeight + 2f * LampSpacing + 0.3f;
        float middle = GreenLampHeight + LampSpacing;
        var builder = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.32f, 0.4f, 0.32f), colour: CityPalette.LampPost)
            .AddBox(new Vector3(0f, top * 0.5f, 0f), new Vector3(0.14f, top, 0.14f), colour: CityPalette.LampPost)
            // A pale edge round a dark board makes the head stand out against a dark facade or the sky alike.
            .AddBox(new Vector3(0f, middle, -0.16f), new Vector3(1.0f, 3f * LampSpacing + 0.42f, 0.04f), colour: BoardEdge)
            .AddBox(new Vector3(0f, middle, -0.13f), new Vector3(0.86f, 3f * LampSpacing + 0.28f, 0.04f), colour: Backboard)
            .AddBox(new Vector3(0f, middle, 0f), new Vector3(0.58f, 3f * LampSpacing + 0.1f, 0.26f), colour: Housing);
        // A hood over each lamp.
        for (int lamp = 0; lamp < 3; lamp++)
            builder.AddBox(new Vector3(0f, GreenLampHeight + lamp * LampSpacing + LampRadius + 0.03f, 0.2f), new Vector3(0.5f, 0.03f, 0.16f), colour: Housing);
        return builder.Build("traffic light post");
    }

    // Slot 0 the red lamp on top, slot 1 amber, slot 2 green: round discs on the housing's face.
    private static Mesh LampMesh()
    {
        var builder = new MeshBuilder();
        Matrix4x4 facingOut = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        for (int slot = 0; slot < 3; slot++)
        {
            float height = GreenLampHeight + (2 - slot) * LampSpacing;
            builder.AddCylinder(Vector3.Zero, LampRadius, 0.04f, segments: 12, slot: slot, colour: Rgba.White,
                transform: facingOut * Matrix4x4.CreateTranslation(0f, height, 0.14f));
        }
        return builder.Build("traffic light lamps", slotCount: 3);
    }
}
