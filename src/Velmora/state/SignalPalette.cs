namespace Velmora.State;

/// <summary>
/// The colours of the signals a player must never miss, as sRGB hex values: the pick-up and drop-off marks, coins,
/// the route guide, failure zones, wrong-way zones and the time bar. Each signal also has its own shape or pattern
/// (a ring and beacon, spinning discs, chevrons, hazard stripes and cones, arrows against the car, a draining bar),
/// so colour is never the only cue.
/// </summary>
public sealed record SignalPalette(uint Stop, uint Coin, uint Route, uint Failure, uint WrongWay, uint TimeBar)
{
    /// <summary>The Okabe-Ito colours the city is drawn in.</summary>
    public static SignalPalette Standard { get; } = new(0x009E73, 0xF0E442, 0x56B4E9, 0xD55E00, 0xCC79A7, 0x4CC26A);

    /// <summary>
    /// Colours that stay apart from each other and bright against the asphalt under protanopia, deuteranopia and
    /// tritanopia as well as with full colour vision.
    /// </summary>
    public static SignalPalette ColourBlindSafe { get; } = new(0x00E0A0, 0xFFDD00, 0x3399FF, 0xFF7744, 0xCC79A7, 0xFFFFFF)
    {
        RedLamp = 0xFF4B33,
        AmberLamp = 0xFFC000,
        GreenLamp = 0x00D9C5,
    };

    /// <summary>
    /// The traffic lights' lit lamps, from the same Okabe-Ito set: vermillion, orange and bluish green. A light's head
    /// holds them in the usual order, red on top and green below, so the lit lamp's place tells the phase too.
    /// </summary>
    public uint RedLamp { get; init; } = 0xD55E00;

    /// <summary>The amber lamp; see <see cref="RedLamp"/>.</summary>
    public uint AmberLamp { get; init; } = 0xE69F00;

    /// <summary>The green lamp; see <see cref="RedLamp"/>.</summary>
    public uint GreenLamp { get; init; } = 0x009E73;

    /// <summary>The palette the settings choose.</summary>
    public static SignalPalette For(PlayerSettings settings) => settings.Accessibility.ColourBlindPalette ? ColourBlindSafe : Standard;

    /// <summary>Every signal's colour with its name, for checks and the settings panel's legend.</summary>
    public IReadOnlyList<(string Signal, uint Colour)> All =>
        [("pick-up and drop-off", Stop), ("coins", Coin), ("route guide", Route), ("failure zones", Failure), ("wrong-way zones", WrongWay), ("time bar", TimeBar)];
}
