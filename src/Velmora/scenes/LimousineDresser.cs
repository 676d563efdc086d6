using Velmora.Content;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes;

/// <summary>Puts a limousine's body on a chassis of the vehicle package, with the three paint appliers on its renderer.</summary>
public static class LimousineDresser
{
    /// <summary>
    /// Dresses <paramref name="car"/> in a body of <paramref name="style"/>; the appliers paint slots 0, 4 and 27 with
    /// the chosen paint.
    /// </summary>
    public static MeshRenderer Dress(CarController car, LimousineBody.Style style)
    {
        GameObject body = car.Engine.CreateObject("body", car.Transform);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = LimousineBody.BuildMesh(car.Tuning, style);
        renderer.Materials = LimousineBody.Materials(style);
        Material[] paints = [.. LimousineBody.Paints];
        body.AddComponent<carcolorchange>().Tex = paints;
        body.AddComponent<doorcolorchange>().Tex = paints;
        body.AddComponent<frontcolorchange>().Tex = paints;
        return renderer;
    }
}
