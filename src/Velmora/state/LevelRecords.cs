using System.Globalization;
using Velmora.Platform.Storage;

namespace Velmora.State;

/// <summary>One level's record: its best time, the most coins collected, the level's coins and the stars earned.</summary>
/// <param name="Level">The level, 1 to 20.</param>
/// <param name="BestMilliseconds">Game milliseconds from the start to the completion of the fastest run; 0 when none is kept.</param>
/// <param name="Coins">The most coins one run collected.</param>
/// <param name="CoinsTotal">How many coins the level had when it was last completed; 0 when none is kept.</param>
/// <param name="Stars">0 (never completed) to 3.</param>
public readonly record struct LevelRecord(int Level, int BestMilliseconds, int Coins, int CoinsTotal, int Stars)
{
    /// <summary>True when a completed run left a time (a store from an earlier version holds marks only).</summary>
    public bool HasTime => BestMilliseconds > 0;
}

/// <summary>
/// The records of the levels, kept as stored integers beside the game's own keys and never in their place: "best_ms1"
/// to "best_ms20", "coins1" to "coins20", "coins_total1" to "coins_total20" and "stars1" to "stars20". A completed level
/// with no record (a store from before records were kept) counts one star.
/// </summary>
/// <remarks>
/// <see cref="Commit"/> is made in the frame that stores the level's completion mark, so the frame's one batch holds
/// both: a kill never leaves a record without its mark, nor a mark with half a record. Main thread only.
/// </remarks>
public static class LevelRecords
{
    /// <summary>The most stars a level gives.</summary>
    public const int MostStars = 3;

    /// <summary>The most stars all levels give together.</summary>
    public const int AllStars = MostStars * (StoredKeys.LastLevel - StoredKeys.FirstLevel + 1);

    private static readonly string[] BestKeys = Keys("best_ms");
    private static readonly string[] CoinKeys = Keys("coins");
    private static readonly string[] TotalKeys = Keys("coins_total");
    private static readonly string[] StarKeys = Keys("stars");

    /// <summary>The stars a run earns: one for completing, two within the par time, three within it with every coin.</summary>
    public static int StarsFor(int milliseconds, int coins, int coinsTotal, float parSeconds)
    {
        if (milliseconds > parSeconds * 1000f)
            return 1;
        return coins >= coinsTotal ? 3 : 2;
    }

    /// <summary>The record of <paramref name="level"/> in <paramref name="store"/>.</summary>
    public static LevelRecord Of(IIntStore store, int level)
    {
        int index = Index(level);
        int stars = Math.Clamp(store.Get(StarKeys[index]), 0, MostStars);
        // A mark from an earlier version, or a record whose keys were never written, still shows the level as done.
        if (stars == 0 && store.Get(StoredKeys.LevelCompleted(level)) == 1)
            stars = 1;
        return new LevelRecord(level, Math.Max(0, store.Get(BestKeys[index])), Math.Max(0, store.Get(CoinKeys[index])),
            Math.Max(0, store.Get(TotalKeys[index])), stars);
    }

    /// <summary>The stars of every level together, 0 to <see cref="AllStars"/>.</summary>
    public static int TotalStars(IIntStore store)
    {
        int total = 0;
        for (int level = StoredKeys.FirstLevel; level <= StoredKeys.LastLevel; level++)
            total += Of(store, level).Stars;
        return total;
    }

    /// <summary>
    /// Adds a completed run of <paramref name="level"/> to its record: the best time stays the lowest, the coins the
    /// most, the stars the most. Returns the record as it was before, to tell a new best.
    /// </summary>
    public static LevelRecord Commit(IIntStore store, int level, int milliseconds, int coins, int coinsTotal, float parSeconds)
    {
        LevelRecord before = Of(store, level);
        int index = Index(level);
        int stars = StarsFor(milliseconds, coins, coinsTotal, parSeconds);
        if (!before.HasTime || milliseconds < before.BestMilliseconds)
            store.Set(BestKeys[index], Math.Max(1, milliseconds));
        store.Set(CoinKeys[index], Math.Max(before.Coins, coins));
        store.Set(TotalKeys[index], coinsTotal);
        store.Set(StarKeys[index], Math.Max(before.Stars, stars));
        return before;
    }

    /// <summary>One line of JSON for a level that has been played: level, best_time_s, coins, coins_total, stars.</summary>
    public static string ToJson(LevelRecord record)
    {
        string time = record.HasTime ? (record.BestMilliseconds / 1000.0).ToString("0.000", CultureInfo.InvariantCulture) : "null";
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{record.Level},\"best_time_s\":{time},\"coins\":{record.Coins},\"coins_total\":{record.CoinsTotal},\"stars\":{record.Stars}}}");
    }

    private static int Index(int level)
    {
        if (!StoredKeys.IsLevel(level))
            throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20.");
        return level - StoredKeys.FirstLevel;
    }

    private static string[] Keys(string prefix)
    {
        var keys = new string[StoredKeys.LastLevel - StoredKeys.FirstLevel + 1];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = prefix + (StoredKeys.FirstLevel + i).ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
