using System.Numerics;
using Velmora.Play;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes;

// The passenger's figure and animations, and the car door the passenger uses.
internal sealed partial class LevelActors
{
    private StreetFigures? _figures;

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

    // A figure of the street's people in the passenger's coat and hat, its legs walking whenever it moves. The animations
    // move its "body" child, which carries the legs with it.
    private GameObject Figure(string name, GameObject parent, Vector3 position, Rgba clothes)
    {
        _figures ??= new StreetFigures();
        (GameObject figure, MeshRenderer legs) = _figures.Make(engine, name, parent.Transform, _figures.PassengerUpper(clothes), detail: false);
        figure.Transform.Position = position;
        FigureStride stride = figure.AddComponent<FigureStride>();
        stride.legs = legs;
        stride.strides = _figures.Strides;
        return figure;
    }

    private static AnimationClip SitDown() => new AnimationClip("sit")
        .Key("body", 0f, Vector3.Zero, Quaternion.Identity)
        .Key("body", 0.5f, new Vector3(0f, -0.4f, 0f), Quaternion.Identity);

    private static AnimationClip StepOut() => new AnimationClip("out")
        .Key("body", 0f, new Vector3(-1f, -0.4f, 0f), Quaternion.Identity)
        .Key("body", 1f, Vector3.Zero, Quaternion.Identity);
}
