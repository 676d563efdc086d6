using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes;

// The passenger's figure and animations, and the car door the passenger uses.
internal sealed partial class LevelActors
{
    // A door on the car's right-hand side, with a hinge child that the animator swings open.
    private GameObject Door(GameObject car, string name, bool active)
    {
        GameObject door = engine.CreateObject(name, car.Transform, active);
        // Hinged at the front edge of the right-hand rear door and tucked just inside the body while shut, so only the
        // open door shows, with its dark inner side towards the kerb.
        door.Transform.LocalPosition = new Vector3(0.84f, -0.2f, 0.2f);
        GameObject hinge = engine.CreateObject("hinge", door.Transform);
        hinge.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(new Vector3(0f, 0f, 0.55f), new Vector3(0.04f, 0.5f, 1.1f), colour: new Rgba(58, 44, 38)).Build(name);
        // Swings open for the passenger and shuts behind them.
        Quaternion open = Quaternion.CreateFromAxisAngle(Axes.Up, 1.1f);
        var swing = new AnimationClip("open")
            .Key("hinge", 0f, Vector3.Zero, Quaternion.Identity)
            .Key("hinge", 0.8f, Vector3.Zero, open)
            .Key("hinge", 2.4f, Vector3.Zero, open)
            .Key("hinge", 3.2f, Vector3.Zero, Quaternion.Identity);
        Animator animator = door.AddComponent<Animator>().AddState("open", swing);
        // Still until the passenger reaches it.
        animator.Enabled = false;
        return door;
    }

    private GameObject Figure(string name, GameObject parent, Vector3 position, Rgba clothes)
    {
        GameObject figure = engine.CreateObject(name, parent.Transform);
        figure.Transform.Position = position;
        GameObject body = engine.CreateObject("body", figure.Transform);
        body.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.8f, 0.3f), colour: clothes)
            .AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 0.25f), colour: new Rgba(40, 40, 50))
            .AddBox(new Vector3(0f, 1.7f, 0f), new Vector3(0.3f, 0.3f, 0.3f), colour: new Rgba(230, 190, 160))
            .AddBox(new Vector3(0f, 1.9f, 0f), new Vector3(0.32f, 0.1f, 0.32f), colour: new Rgba(50, 35, 25))
            .Build(name);
        return figure;
    }

    private static AnimationClip SitDown() => new AnimationClip("sit")
        .Key("body", 0f, Vector3.Zero, Quaternion.Identity)
        .Key("body", 0.5f, new Vector3(0f, -0.4f, 0f), Quaternion.Identity);

    private static AnimationClip StepOut() => new AnimationClip("out")
        .Key("body", 0f, new Vector3(-1f, -0.4f, 0f), Quaternion.Identity)
        .Key("body", 1f, Vector3.Zero, Quaternion.Identity);
}
