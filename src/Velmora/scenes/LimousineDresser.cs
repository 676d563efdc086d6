using Velmora.Content;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes;

/// <summary>
/// Puts a limousine's body on a chassis of the vehicle package, with the three paint appliers on its renderer, its
/// wheels with their rims, and its lamps: head and tail lamps lit when asked, brake lamps while braking, reversing
/// lamps in reverse.
/// </summary>
public static class LimousineDresser
{
    /// <summary>
    /// Dresses <paramref name="car"/> in a body of <paramref name="style"/>; the appliers paint slots 0, 4 and 27 with
    /// the chosen paint. With <paramref name="lampsOn"/> (at dusk, or on show) the head and tail lamps glow.
    /// </summary>
    public static MeshRenderer Dress(CarController car, LimousineBody.Style style, bool lampsOn = false)
    {
        GameObject body = car.Engine.CreateObject("body", car.Transform);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = LimousineBody.BuildMesh(car.Tuning, style);
        renderer.Materials = LimousineBody.Materials(style, lampsOn);
        Material[] paints = [.. LimousineBody.Paints];
        body.AddComponent<carcolorchange>().Tex = paints;
        body.AddComponent<doorcolorchange>().Tex = paints;
        body.AddComponent<frontcolorchange>().Tex = paints;
        DressWheels(car, style);
        FitLamps(car, renderer, lampsOn);
        return renderer;
    }

    private static void DressWheels(CarController car, LimousineBody.Style style)
    {
        Mesh wheel = LimousineBody.BuildWheel(car.Tuning, style);
        Material[] materials = LimousineBody.WheelMaterials();
        for (int i = 0; i < WheelPositions.Count; i++)
        {
            if (car.GameObject.Transform.Find("wheel " + (WheelPosition)i)?.GameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Mesh = wheel;
                renderer.Materials = materials;
            }
        }
    }

    // The body carries its lamps in its own slots; the chassis's plain lamp boxes would stand off its tail.
    private static void FitLamps(CarController car, MeshRenderer body, bool lampsOn)
    {
        IReadOnlyList<Transform> parts = car.Transform.Children;
        for (int i = 0; i < parts.Count; i++)
        {
            GameObject part = parts[i].GameObject;
            if (part.Name is "brake lamp" or "reversing lamp" && part.GetComponent<MeshRenderer>() is { } lamp)
                lamp.Enabled = false;
        }
        Material tail = lampsOn ? LimousineBody.Lamps.TailLit : LimousineBody.Lamps.TailDark;
        car.AddBrakeLight(new LightSlot(body, LimousineBody.BrakeLampSlot, LimousineBody.Lamps.BrakeLit, tail));
        car.AddReverseLight(new LightSlot(body, LimousineBody.ReverseLampSlot, LimousineBody.Lamps.ReverseLit, LimousineBody.Lamps.ReverseDark));
    }
}
