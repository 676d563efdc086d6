/*
 * Measures the signal colours as numbers, so a palette change that makes two signals look alike
 * fails a test. Seen turns a packed sRGB colour into linear RGB and applies the matrix for one
 * kind of vision. DeltaE then compares two such results through Lab, and Luminance feeds the
 * contrast with the road. Because Seen returns linear values, its result must go straight into
 * these helpers without another gamma step.
 */
using Velmora.State;

namespace Velmora.Tests.Game.State;

/// <summary>
/// The colour-blind palette keeps every signal apart and bright under simulated colour blindness: the full-severity
/// matrices of Machado, Oliveira and Fernandes (2009) on linear RGB, differences as CIE76 ΔE in CIELAB (D65), contrast
/// as the WCAG ratio against the asphalt the signals sit on.
/// </summary>
public sealed class SignalPaletteTests
{
    // Two signals must differ by at least this ΔE (about five just-noticeable steps of a glance, not a side-by-side look).
    private const double LeastDifference = 20.0;

    // Against the road, as WCAG asks of large graphics.
    private const double LeastContrast = 3.0;

    /// <summary>
    /// Packed as 0xRRGGBB, like the palette's colours: red 59, green 63, blue 69.
    /// </summary>
    private const uint Asphalt = 0x3B3F45;

    public static TheoryData<string> Visions => ["full colour vision", "protanopia", "deuteranopia", "tritanopia"];

    /// <summary>
    /// The keys must match the names in Visions, as Seen looks them up directly and a missing one
    /// throws. Each matrix row adds up to 1 within rounding, so greys stay grey under every
    /// simulation.
    /// </summary>
    private static readonly Dictionary<string, double[,]> Simulations = new()
    {
        ["full colour vision"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_pair_of_signals_stays_apart(string vision)
    {
        var signals = SignalPalette.ColourBlindSafe.All;
        for (int i = 0; i < signals.Count; i++)
        {
            // Starting at i + 1 takes each pair once and skips a colour against itself, which
            // would differ by 0. Six signals make 15 pairs.
            for (int j = i + 1; j < signals.Count; j++)
            {
                double difference = DeltaE(Seen(signals[i].Colour, vision), Seen(signals[j].Colour, vision));
                Assert.True(difference >= LeastDifference,
                    $"Under {vision} {signals[i].Signal} and {signals[j].Signal} differ by ΔE {difference:F1}, less than {LeastDifference}.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_signal_stands_out_from_the_road(string vision)
    {
        double road = Luminance(Seen(Asphalt, vision));
        foreach ((string signal, uint colour) in SignalPalette.ColourBlindSafe.All)
        {
            double lit = Luminance(Seen(colour, vision));
            // Max and Min put the lighter of the two on top, whichever it is. With full colour
            // vision the road's luminance is about 0.049, so a signal needs about 0.247 to reach
            // 3:1; even pure black would come to just 2:1.
            double contrast = (Math.Max(road, lit) + 0.05) / (Math.Min(road, lit) + 0.05);
            Assert.True(contrast >= LeastContrast, $"Under {vision} {signal} stands {contrast:F2}:1 from the road, less than {LeastContrast}:1.");
        }
    }

    [Fact]
    public void The_standard_palette_is_the_one_that_needs_the_other_so_the_checks_can_fail()
    {
        SignalPalette standard = SignalPalette.Standard;
        double deuteranopicStopAgainstFailure = DeltaE(Seen(standard.Stop, "deuteranopia"), Seen(standard.Failure, "deuteranopia"));
        double failureOnRoad = (Luminance(Seen(standard.Failure, "full colour vision")) + 0.05) / (Luminance(Seen(Asphalt, "full colour vision")) + 0.05);

        // One of the two limits has to be missed by the standard palette. If both held, the
        // thresholds would no longer tell the palettes apart.
        Assert.True(deuteranopicStopAgainstFailure < LeastDifference || failureOnRoad < LeastContrast);
        Assert.Equal(6, standard.All.Select(s => s.Colour).Distinct().Count());
        Assert.Equal(6, SignalPalette.ColourBlindSafe.All.Select(s => s.Colour).Distinct().Count());
    }

    private static double[] Seen(uint srgb, string vision)
    {
        double[] linear = [Linear(srgb >> 16), Linear(srgb >> 8), Linear(srgb)];
        double[,] m = Simulations[vision];
        var seen = new double[3];
        // The matrices hold for linear light, so the channels are converted first. Negative
        // coefficients can push a result out of range, hence the clamp: pure red under protanopia
        // gives about (0.152, 0.115, -0.004), and the last becomes 0.
        for (int row = 0; row < 3; row++)
            seen[row] = Math.Clamp(m[row, 0] * linear[0] + m[row, 1] * linear[1] + m[row, 2] * linear[2], 0, 1);
        return seen;
    }

    private static double Linear(uint channel)
    {
        // The mask keeps the lowest byte, so callers shift the wanted channel down and needn't
        // clear the ones above it. For 0x3B this gives 59 / 255 = 0.231, which the curve below
        // turns into about 0.044.
        double c = (channel & 0xFF) / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>
    /// Expects linear channels; the weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    private static double Luminance(double[] rgb) => 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];

    private static double DeltaE(double[] a, double[] b)
    {
        (double l1, double a1, double b1) = Lab(a);
        (double l2, double a2, double b2) = Lab(b);
        // Plain straight-line distance in Lab, where black and white lie 100 apart.
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab(double[] rgb)
    {
        // The divisors scale X and Z to the white point, so white comes out at about 1 on all
        // three axes and therefore at L 100 with A and B near 0.
        double x = (0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2]) / 0.95047;
        double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        double z = (0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2]) / 1.08883;
        // The straight piece replaces the cube root near black, where that grows too steep. Both
        // give about 0.207 at the threshold, so there is no jump, and t = 0 gives 16 / 116, which
        // makes L exactly 0 for black.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
