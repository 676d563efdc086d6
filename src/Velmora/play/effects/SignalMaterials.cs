using Velmora.Platform.Rendering;
using Velmora.State;

namespace Velmora.Play.Effects;

/// <summary>
/// The level's signal materials, one per signal and shared by every mark of that signal: the pick-up and drop-off
/// marks, the coins, the route chevrons, the road works' cones and stripes and the wrong-way arrows. The signal parts of
/// their meshes are white, so the material alone gives the colour and <see cref="Recolour"/> repaints every mark at
/// once when the player switches palette.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SignalMaterials
{
    // What the default material's grey made of the signal colours before they moved into materials of their own.
    private static readonly Rgba PaintTint = Material.Default.Colour;

    // Each ring's pulse brightens its own material to white times the stops' colour; its mesh is white like the other marks.
    private readonly List<StopRingPulse> _rings = new();

    /// <summary>Materials in <paramref name="palette"/>'s colours.</summary>
    public SignalMaterials(SignalPalette palette) => Recolour(palette);

    /// <summary>The pick-up and drop-off beacons and arrows.</summary>
    public Material Stop { get; } = new(Rgba.White, name: "stop signal");

    /// <summary>The coins, at full strength with a metal's glint so they read as bright gold, not olive.</summary>
    public Material Coin { get; } = new(Rgba.White, name: "coin") { Specular = 0.5f };

    /// <summary>
    /// The coins' rim, lit by itself in the coins' colour: a coin reads as gold whatever the sun does, in the shade and
    /// at dusk.
    /// </summary>
    public Material CoinRim { get; } = new(Rgba.White, emissive: true, name: "coin rim");

    /// <summary>The route chevrons on the road, lit by themselves so they show in the shade.</summary>
    public Material Route { get; } = new(Rgba.White, emissive: true, name: "route chevron");

    /// <summary>The road works' cones and barrier stripes.</summary>
    public Material Failure { get; } = new(Rgba.White, name: "failure signal");

    /// <summary>The arrows of a wrong-way street.</summary>
    public Material WrongWay { get; } = new(Rgba.White, name: "wrong-way signal");

    /// <summary>A traffic light's lit red lamp, glowing.</summary>
    public Material RedLamp { get; } = new(Rgba.White, emissive: true, name: "red lamp");

    /// <summary>A traffic light's lit amber lamp, glowing.</summary>
    public Material AmberLamp { get; } = new(Rgba.White, emissive: true, name: "amber lamp");

    /// <summary>A traffic light's lit green lamp, glowing.</summary>
    public Material GreenLamp { get; } = new(Rgba.White, emissive: true, name: "green lamp");

    /// <summary>A traffic light's lamp that is off: dark glass, whatever the palette.</summary>
    public Material DarkLamp { get; } = new(new Rgba(34, 36, 40), name: "dark lamp") { Specular = 0.4f };

    /// <summary>The palette the materials show.</summary>
    public SignalPalette Palette { get; private set; } = SignalPalette.Standard;

    /// <summary>Counts <paramref name="ring"/> among the stop rings, in the stops' colour from now on.</summary>
    public void AddRing(StopRingPulse ring)
    {
        ring.colour = Rgba.FromHex(Palette.Stop);
        _rings.Add(ring);
    }

    /// <summary>Paints every signal in <paramref name="palette"/>'s colours.</summary>
    public void Recolour(SignalPalette palette)
    {
        Palette = palette;
        Stop.Colour = Painted(palette.Stop);
        Coin.Colour = Rgba.FromHex(palette.Coin);
        CoinRim.Colour = Rgba.FromHex(palette.Coin);
        Route.Colour = Rgba.FromHex(palette.Route);
        Failure.Colour = Painted(palette.Failure);
        WrongWay.Colour = Painted(palette.WrongWay);
        RedLamp.Colour = Rgba.FromHex(palette.RedLamp);
        AmberLamp.Colour = Rgba.FromHex(palette.AmberLamp);
        GreenLamp.Colour = Rgba.FromHex(palette.GreenLamp);
        foreach (StopRingPulse ring in _rings)
            ring.colour = Rgba.FromHex(palette.Stop);
    }

    private static Rgba Painted(uint colour) => Rgba.FromHex(colour).Times(PaintTint);
}
