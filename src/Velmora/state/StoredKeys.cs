namespace Velmora.State;

/// <summary>
/// The keys of the stored integers, the game's only saved data. A missing key reads 0 and no key is ever deleted.
/// </summary>
/// <remarks>
/// "level" is written by the level buttons (and by <c>--level</c>) and read by the level controller, the level timer
/// and the analytics sender. "level1" to "level20" go to 1 when that level is completed and are never cleared.
/// "Car" is the chosen car's index. "Colour1" to "Colour4" go to 1 when that paint is bought. "CoinScore" is the
/// coin bank: completed levels add their tally, bought paints take their price.
/// </remarks>
public static class StoredKeys
{
    /// <summary>The level to play, 1 to 20.</summary>
    public const string Level = "level";

    /// <summary>The chosen car, an index into the level controller's cars (0 or 1).</summary>
    public const string Car = "Car";

    /// <summary>The coin bank.</summary>
    public const string CoinScore = "CoinScore";

    /// <summary>The lowest and highest level numbers.</summary>
    public const int FirstLevel = 1, LastLevel = 20;

    // Built once so that completing a level needs no string building.
    private static readonly string[] CompletionKeys = BuildKeys("level", FirstLevel, LastLevel);
    private static readonly string[] PaintKeys = BuildKeys("Color", 1, 4);

    /// <summary>True for a level number from 1 to 20.</summary>
    public static bool IsLevel(int number) => number >= FirstLevel && number <= LastLevel;

    /// <summary>The completion key of level <paramref name="level"/>: "level1" to "level20".</summary>
    /// <exception cref="ArgumentOutOfRangeException">The number is not a level.</exception>
    public static string LevelCompleted(int level)
    {
        if (!IsLevel(level))
            throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20.");
        return CompletionKeys[level - FirstLevel];
    }

    /// <summary>The ownership key of paint <paramref name="paint"/> (1 red, 2 black, 3 blue, 4 yellow): "Colour1" to "Colour4".</summary>
    /// <exception cref="ArgumentOutOfRangeException">White (0) needs no key; other numbers are not paints.</exception>
    public static string PaintOwned(int paint)
    {
        if (paint < 1 || paint > PaintKeys.Length)
            throw new ArgumentOutOfRangeException(nameof(paint), paint, "Only paints 1 to 4 are bought; white needs no key.");
        return PaintKeys[paint - 1];
    }

    private static string[] BuildKeys(string prefix, int first, int last)
    {
        var keys = new string[last - first + 1];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = prefix + (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
