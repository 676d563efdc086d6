/*
 * Checks how a finished level becomes a record in the integer store and how it is read back.
 * StarsFor rates a single run, Commit merges that run into the level's record, and Of, TotalStars
 * and ToJson read the result, falling back on the completion mark where no record exists.
 */
using Velmora.Platform.Storage;
using Velmora.State;

namespace Velmora.Tests.Game.State;

/// <summary>Records beside the stored integers: stars by par and coins, bests kept, marks from an earlier version honoured.</summary>
public sealed class LevelRecordsTests
{
    /// <summary>
    /// Coins add a star only within par: 45,000 ms with 5 of 6 coins gives 2, but 60,001 ms with
    /// all 6 gives 1. Finishing at all is worth one star.
    /// </summary>
    [Theory]
    [InlineData(59_000, 6, 6, 60f, 3)]
    [InlineData(60_000, 6, 6, 60f, 3)]   // par itself counts as within it
    [InlineData(60_001, 6, 6, 60f, 1)]
    [InlineData(45_000, 5, 6, 60f, 2)]
    [InlineData(90_000, 0, 6, 60f, 1)]
    public void Stars_come_from_the_par_time_and_every_coin(int milliseconds, int coins, int total, float par, int stars) =>
        Assert.Equal(stars, LevelRecords.StarsFor(milliseconds, coins, total, par));

    [Fact]
    public void A_record_keeps_the_best_time_the_most_coins_and_the_most_stars_and_leaves_the_games_keys_alone()
    {
        var store = new InMemoryIntStore();
        store.Set(StoredKeys.LevelCompleted(4), 1);
        store.Set(StoredKeys.CoinScore, 70);

        // Commit returns the record as it stood before this run, so the first call gives one
        // without a time and the second gives 58,000.
        LevelRecord first = LevelRecords.Commit(store, 4, 58_000, 6, 6, 60f);
        LevelRecord second = LevelRecords.Commit(store, 4, 64_000, 6, 6, 60f);
        LevelRecords.Commit(store, 4, 52_000, 2, 6, 60f);

        Assert.False(first.HasTime);
        Assert.Equal(58_000, second.BestMilliseconds);
        // The bests come from different runs: the time from the third, the coins and stars from
        // the first. The third run alone, with 2 of 6 coins, would earn 2 stars.
        Assert.Equal(new LevelRecord(4, 52_000, 6, 6, 3), LevelRecords.Of(store, 4));
        Assert.Equal(1, store.Get(StoredKeys.LevelCompleted(4)));
        Assert.Equal(70, store.Get(StoredKeys.CoinScore));
    }

    [Fact]
    public void A_store_from_before_records_shows_its_completed_levels_with_one_star()
    {
        var store = new InMemoryIntStore();
        store.Set(StoredKeys.LevelCompleted(1), 1);
        store.Set(StoredKeys.LevelCompleted(2), 1);
        store.Set(StoredKeys.LevelCompleted(3), 2);   // not exactly 1: not completed
        LevelRecords.Commit(store, 5, 40_000, 7, 7, 85f);

        Assert.Equal(new LevelRecord(1, 0, 0, 0, 1), LevelRecords.Of(store, 1));
        Assert.Equal(0, LevelRecords.Of(store, 3).Stars);
        // Levels 1 and 2 give one star each for their marks, level 3 none, and level 5 three for
        // 40 s against a par of 85 with all 7 coins.
        Assert.Equal(1 + 1 + 3, LevelRecords.TotalStars(store));
        // A stored time of 0 means no time is known, so it is written as null and not as 0.000.
        Assert.Equal("{\"level\":1,\"best_time_s\":null,\"coins\":0,\"coins_total\":0,\"stars\":1}", LevelRecords.ToJson(LevelRecords.Of(store, 1)));
        Assert.Equal("{\"level\":5,\"best_time_s\":40.000,\"coins\":7,\"coins_total\":7,\"stars\":3}", LevelRecords.ToJson(LevelRecords.Of(store, 5)));
    }
}
