using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play.Effects;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.State;
using static Velmora.Scenes.LevelActorsBuilder;

namespace Velmora.Scenes;

/// <summary>Makes one level's actors under its group; split by kind of actor.</summary>
internal sealed partial class LevelActors(Engine engine, GameObject group, StreetGraph graph, SignalMaterials signals)
{
    // A signal's part of a mesh: the signal's material gives it its colour.
    private const int SignalSlot = 0, PlainSlot = 1;

    /// <summary>Metres from a lane's centre to the top of the sidewalk's kerb on its right.</summary>
    private float KerbRight => graph.LaneWidth / 2f;

    private GameObject Volume(string name, GameObject parent, Vector3 position, Vector3 size, bool active = true)
    {
        GameObject volume = engine.CreateObject(name, parent.Transform, active);
        volume.Transform.Position = position;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    // Still unless told otherwise: the renderer then keeps it in its static index.
    private GameObject Visual(string name, GameObject parent, Mesh mesh, Vector3 position, Quaternion rotation, bool moves = false)
    {
        GameObject visual = engine.CreateObject(name, parent.Transform);
        visual.Transform.SetPositionAndRotation(position, rotation);
        MeshRenderer renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.IsStatic = !moves;
        return visual;
    }

    // A mark whose white signal slot takes the signal's colour and whose plain slot keeps its own paint.
    private GameObject SignalVisual(string name, GameObject parent, Mesh mesh, Material signal, Vector3 position, Quaternion rotation, bool moves = false)
    {
        GameObject visual = Visual(name, parent, mesh, position, rotation, moves);
        visual.RequireComponent<MeshRenderer>().Materials = [signal, Material.Default];
        return visual;
    }

    private GameObject FixedCamera(string name, GameObject parent, Vector3 position, Vector3 lookAt, float depth)
    {
        GameObject camera = engine.CreateObject(name, parent.Transform, active: false);
        camera.Transform.SetPositionAndRotation(position, EulerRotation.LookRotation(lookAt - position));
        camera.AddComponent<Camera>().Depth = depth;
        return camera;
    }

    // Ground point of a way at a distance along it and metres to the right of the street's centre line.
    private Vector3 OnWay(DirectedStreet way, float along, float rightOfCentre, float up = 0f) =>
        Ground(graph.PointBeside(way, along, rightOfCentre), up);
}
