using System.Numerics;
using Velmora.Play.Effects;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes;

// The small effects that help the player read the level: glints on coins, the stops' pulsing rings, skid marks, and
// the jolt of a crash.
internal sealed partial class LevelActors
{
    private const int SkidMarkStrips = 240;
    private const int SkidMarkShades = 6;

    private static readonly Rgba GlintColour = new(255, 250, 215);
    // Fresh rubber, fading towards the asphalt's own colour.
    private static readonly Rgba RubberColour = new(26, 27, 30);
    private static readonly Rgba AsphaltColour = new(59, 63, 69);

    private Mesh? _glint;
    private Mesh? _flatStrip;
    private CameraShake? _shake;

    /// <summary>The view's jolt on a crash; made after the scene's cameras, so it turns the view after they have moved.</summary>
    public CameraShake Shake() =>
        _shake ??= engine.CreateObject("camera shake", group.Transform).AddComponent<CameraShake>();

    /// <summary>Streaks behind the tyres of <paramref name="car"/> while they slide.</summary>
    public void SkidMarks(GameObject car)
    {
        GameObject holder = engine.CreateObject("skid marks", group.Transform);
        SkidMarks marks = holder.AddComponent<SkidMarks>();
        marks.car = car.GetComponent<CarController>() ?? throw new InvalidOperationException($"Car '{car.Name}' has no car controller to leave skid marks.");
        marks.shades = new Material[SkidMarkShades];
        for (int i = 0; i < SkidMarkShades; i++)
            marks.shades[i] = new Material(Rgba.Lerp(RubberColour, AsphaltColour, (i + 0.5f) / SkidMarkShades), name: $"skid mark {i + 1}") { Specular = 0f };
        _flatStrip ??= FlatStrip();
        for (int i = 0; i < SkidMarkStrips; i++)
        {
            GameObject strip = engine.CreateObject($"skid mark {i + 1}", holder.Transform);
            MeshRenderer renderer = strip.AddComponent<MeshRenderer>();
            renderer.Mesh = _flatStrip;
            renderer.Material = marks.shades[0];
            renderer.CastsShadows = false;
            renderer.Enabled = false;
            marks.marks.Add(renderer);
        }
    }

    // A glint on the rim of a coin, out of step with its neighbours'.
    private void Glint(GameObject coin, int index)
    {
        _glint ??= GlintStar();
        GameObject star = engine.CreateObject("coin glint", coin.Transform);
        star.Transform.LocalPosition = new Vector3(0.32f, 0.42f, 0.12f);
        MeshRenderer renderer = star.AddComponent<MeshRenderer>();
        renderer.Mesh = _glint;
        renderer.Material = new Material(GlintColour, emissive: true, name: "coin glint");
        renderer.CastsShadows = false;
        CoinSparkle sparkle = star.AddComponent<CoinSparkle>();
        sparkle.coinBody = coin.GetComponent<MeshRenderer>();
        sparkle.glint = renderer;
        sparkle.phaseSeconds = index * 0.37f % sparkle.periodSeconds;
    }

    // The ring's own material carries the pulse's tint, so one ring's beat does not tint the other's.
    private void Pulse(GameObject ring)
    {
        var material = new Material(Rgba.White, name: $"{ring.Name} tint");
        ring.RequireComponent<MeshRenderer>().Material = material;
        StopRingPulse pulse = ring.AddComponent<StopRingPulse>();
        pulse.ringMaterial = material;
        signals.AddRing(pulse);
    }

    // A star of three thin crossed bars, which reads as a star from any side as the coin spins.
    private static Mesh GlintStar()
    {
        var star = new MeshBuilder();
        star.AddBox(Vector3.Zero, new Vector3(0.7f, 0.07f, 0.07f));
        star.AddBox(Vector3.Zero, new Vector3(0.07f, 0.7f, 0.07f));
        star.AddBox(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.5f));
        star.AddBox(Vector3.Zero, new Vector3(0.3f, 0.05f, 0.05f), transform: Matrix4x4.CreateRotationZ(MathF.PI / 4f));
        star.AddBox(Vector3.Zero, new Vector3(0.3f, 0.05f, 0.05f), transform: Matrix4x4.CreateRotationZ(-MathF.PI / 4f));
        return star.Build("coin glint");
    }

    // One metre square in x and z, facing up; the skid marks scale it to each streak.
    private static Mesh FlatStrip()
    {
        Vector3[] positions = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Vector3[] normals = [Axes.Up, Axes.Up, Axes.Up, Axes.Up];
        return new Mesh("skid mark", positions, normals, [[0, 2, 1, 0, 3, 2]]);
    }
}
