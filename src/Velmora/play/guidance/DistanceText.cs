using System.Globalization;
using Velmora.Platform.Ui;

namespace Velmora.Play.Guidance;

/// <summary>
/// A distance on the road as the minimap shows it: metres in tens below a kilometre, then kilometres in tenths up to
/// ten and whole ones beyond; or, in imperial units, yards in tens below a quarter of a mile, then miles the same way.
/// </summary>
/// <remarks>
/// Every text is made once (once per language for <see cref="TableIn"/>), so showing a changing distance allocates
/// nothing. Thread-safe: the tables are never written after they are made.
/// </remarks>
public static class DistanceText
{
    /// <summary>Metres in a mile.</summary>
    public const float MetresPerMile = 1609.344f;

    /// <summary>Metres in a yard.</summary>
    public const float MetresPerYard = 0.9144f;

    // The unit names as English writes them; the string table has every language's.
    private const string MetresUnit = "m", KilometresUnit = "km", YardsUnit = "yd", MilesUnit = "mi";

    // The largest figure shown: a longer way shows this many whole kilometres or miles.
    private const int MostWhole = 99;
    private const int YardsBelowQuarterMile = 440;

    // One code per text: tens of metres or yards (0 to 99 or 43), then tenths of a unit up to 9.9, then whole units.
    private const int TenthsFrom = 100, WholeFrom = 200;
    private static readonly string[] Metric = Table(MetresUnit, KilometresUnit, ".");
    private static readonly string[] Imperial = Table(YardsUnit, MilesUnit, ".");

    /// <summary>
    /// The code of the figure shown for <paramref name="metres"/>: equal codes show the same text, so a caller keeps
    /// the code it showed last and changes its label only when the code changes.
    /// </summary>
    public static int Code(float metres, bool imperial)
    {
        if (!float.IsFinite(metres) || metres < 0f)
            metres = 0f;
        if (imperial)
        {
            int tensOfYards = (int)MathF.Round(metres / MetresPerYard / 10f);
            return tensOfYards * 10 < YardsBelowQuarterMile ? tensOfYards : Larger(metres / MetresPerMile);
        }
        int tensOfMetres = (int)MathF.Round(metres / 10f);
        return tensOfMetres < 100 ? tensOfMetres : Larger(metres / 1000f);
    }

    /// <summary>The text of code <paramref name="code"/> (from <see cref="Code"/>) in English, made once.</summary>
    public static string Of(int code, bool imperial) => (imperial ? Imperial : Metric)[Math.Clamp(code, 0, WholeFrom + MostWhole)];

    /// <summary>
    /// Every text of the figures in the language <paramref name="texts"/> shows, by code: a caller makes it once per
    /// language and indexes it with <see cref="Code"/>.
    /// </summary>
    public static string[] TableIn(Localisation texts, bool imperial)
    {
        ArgumentNullException.ThrowIfNull(texts);
        string separator = texts.Text("language.decimal_separator");
        separator = separator is "." or "," ? separator : ".";
        return imperial
            ? Table(texts.Text("level.yards"), texts.Text("level.miles"), separator)
            : Table(texts.Text("level.metres"), texts.Text("level.kilometres"), separator);
    }

    /// <summary>The text shown for <paramref name="metres"/>, such as "350 m", "1.2 km", "80 yd" or "0.3 mi".</summary>
    public static string For(float metres, bool imperial) => Of(Code(metres, imperial), imperial);

    // Kilometres or miles: tenths below ten, whole ones beyond.
    private static int Larger(float units)
    {
        int tenths = (int)MathF.Round(units * 10f);
        return tenths < 100 ? TenthsFrom + tenths : WholeFrom + Math.Min((int)MathF.Round(units), MostWhole);
    }

    private static string[] Table(string small, string large, string separator)
    {
        var texts = new string[WholeFrom + MostWhole + 1];
        for (int tens = 0; tens < TenthsFrom; tens++)
            texts[tens] = (tens * 10).ToString(CultureInfo.InvariantCulture) + " " + small;
        for (int tenths = 0; tenths < 100; tenths++)
            texts[TenthsFrom + tenths] = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture).Replace(".", separator, StringComparison.Ordinal) + " " + large;
        for (int whole = 0; whole <= MostWhole; whole++)
            texts[WholeFrom + whole] = whole.ToString(CultureInfo.InvariantCulture) + " " + large;
        return texts;
    }
}
