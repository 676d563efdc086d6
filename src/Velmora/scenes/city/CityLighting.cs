using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The city's light: a warm sun about 45° up in the south-west, soft ambient of about a third, and fog of the
/// horizon's colour that swallows the city's edge from about 150 m to 450 m; at dusk a low orange sun, a bluer and
/// darker ambient and a dusky sky.
/// </summary>
internal static class CityLighting
{
    private sealed record Look(Rgba Sun, float SunIntensity, float SunElevationDegrees, Rgba Ambient, Rgba Sky, Rgba Horizon, float FogDensity);

    private static readonly Look Day = new(Rgba.FromHex(0xFFF1D6), 0.95f, 45f, new Rgba(138, 140, 150), Rgba.FromHex(0x7FB3E6), Rgba.FromHex(0xCFE6F5), 0.0042f);

    private static readonly Look Dusk = new(Rgba.FromHex(0xFFB27A), 0.85f, 24f, new Rgba(70, 72, 104), Rgba.FromHex(0x35477A), Rgba.FromHex(0xE8A98A), 0.0048f);

    /// <summary>The sun, the ambient and the fog; the sky of every camera already in the scene is tinted to match.</summary>
    public static void Build(Engine engine, Transform parent, bool dusk)
    {
        Look look = dusk ? Dusk : Day;
        GameObject sun = engine.CreateObject("Sun", parent);
        sun.Transform.Rotation = EulerRotation.LookRotation(SunDirection(look.SunElevationDegrees));
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Colour = look.Sun;
        light.Intensity = look.SunIntensity;
        SceneLighting lighting = engine.CreateObject("Sky light", parent).AddComponent<SceneLighting>();
        lighting.Ambient = look.Ambient;
        lighting.FogColour = look.Horizon;
        lighting.FogDensity = look.FogDensity;
        foreach (Camera camera in engine.All<Camera>())
        {
            camera.Sky = look.Sky;
            camera.Horizon = look.Horizon;
        }
    }

    /// <summary>
    /// The way the sunlight travels: from the south-west (x west, z south) towards the north-east, down at
    /// <paramref name="elevationDegrees"/>.
    /// </summary>
    public static Vector3 SunDirection(float elevationDegrees)
    {
        float elevation = elevationDegrees * MathF.PI / 180f;
        Vector2 towardsNorthEast = Vector2.Normalize(new Vector2(1f, -1f)) * MathF.Cos(elevation);
        return Vector3.Normalize(new Vector3(towardsNorthEast.X, -MathF.Sin(elevation), towardsNorthEast.Y));
    }
}
