/*
 * Checks how the controller turns the coin, completion and failure flags into a result. A test
 * builds a small level, runs one frame to get set-up over, raises static flags on gamemanager and
 * runs another frame so that they are handled. The outcome is then read from the store, the
 * panels, the time scale and the analytics events. The flags are static and outlive a test, so the
 * constructor resets them before each one.
 */
using Velmora.Play;
using Velmora.State;

namespace Velmora.Tests.Game.Play;

public sealed class LevelOutcomeTests
{
    public LevelOutcomeTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Runs the first frame here because set-up happens in it and clears the coin flag; a coin
    /// raised earlier would be lost.
    /// </summary>
    private static TestLevel StartedLevel(int coinScore = 0, int level = 5)
    {
        var rig = TestLevel.Create(new TestLevelOptions { CoinScore = coinScore, Level = level });
        rig.Game.Frames(1);
        return rig;
    }

    /// <summary>
    /// Gives every coin a frame of its own, since the flag is set to 1 and holds no count. Three
    /// coins make a tally of 30.
    /// </summary>
    private static void CollectCoins(TestLevel rig, int coins)
    {
        for (int i = 0; i < coins; i++)
        {
            gamemanager.coinscoreStatus = 1;
            rig.Game.Frames(1);
        }
    }

    [Fact]
    public void Coin_flag_counts_once_per_frame()
    {
        var rig = StartedLevel();

        // Two coins between two frames are one raised flag.
        gamemanager.coinscoreStatus = 1;
        gamemanager.coinscoreStatus = 1;
        rig.Game.Frames(1);
        Assert.Equal("10", rig.CoinLabel);
        Assert.Equal(0, gamemanager.coinscoreStatus);

        // The flag was lowered when it was counted, so idle frames must add nothing.
        rig.Game.Frames(3);
        Assert.Equal("10", rig.CoinLabel);
        CollectCoins(rig, 1);
        Assert.Equal("20", rig.CoinLabel);
    }

    [Fact]
    public void Completion_banks_the_tally_once_and_marks_the_level()
    {
        var rig = StartedLevel(coinScore: 100);
        CollectCoins(rig, 3);

        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);

        // The bank of 100 and three coins of 10 give 130, while the score label shows the 30 of
        // this level alone.
        Assert.Equal(130, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal("30", rig.Controller.score!.Text);
        Assert.Contains("130", rig.Game.Log.Lines);
        Assert.Equal(1, rig.Game.Store.Get("level5"));
        Assert.True(rig.Controller.levelcompletepanel!.ActiveSelf);
        Assert.True(rig.Controller.thankyou!.ActiveSelf);
        Assert.True(rig.Controller.defaultcamera!.ActiveSelf);
        Assert.False(rig.Car(0).ActiveSelf);
        Assert.Equal(0, rig.TimeScale);
        Assert.Equal(["LevelStart5", "LevelComplete5"], rig.EventNames);

        // Banking the tally a second time would make 160.
        rig.Game.Frames(30);
        Assert.Equal(130, rig.Game.Store.Get(StoredKeys.CoinScore));
    }

    /// <summary>
    /// Three coins add 30, so the second row would pass the limit by 20 and the third by 30.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 30, int.MaxValue)]   // exactly full
    [InlineData(int.MaxValue - 10, int.MaxValue)]   // would wrap to a negative bank
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_bank_that_would_pass_the_largest_integer_stays_at_it(int bank, int expected)
    {
        var rig = StartedLevel(coinScore: bank);
        CollectCoins(rig, 3);

        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);

        Assert.Equal(expected, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, rig.Game.Store.Get("level5"));
    }

    [Fact]
    public void Failure_banks_nothing_and_freezes_the_level()
    {
        var rig = StartedLevel(coinScore: 100);
        CollectCoins(rig, 2);

        gamemanager.lvlfail = 1;
        rig.Game.Frames(1);

        // The 20 earned in this level is dropped, and the level gets no completion mark.
        Assert.Equal(100, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.False(rig.Game.Store.Contains("level5"));
        Assert.True(rig.Controller.failpanel!.ActiveSelf);
        Assert.True(rig.Controller.lvlfailsound!.ActiveSelf);
        Assert.True(rig.Controller.defaultcamera!.ActiveSelf);
        Assert.False(rig.Controller.levelcompletepanel!.ActiveSelf);
        Assert.False(rig.Car(0).ActiveSelf);
        Assert.Equal(0, rig.TimeScale);
        Assert.Equal(0, gamemanager.lvlfail);
        Assert.Equal(["LevelStart5", "LevelFail5"], rig.EventNames);
    }

    [Fact]
    public void Failure_and_completion_in_one_frame_both_run_failure_first()
    {
        var rig = StartedLevel(coinScore: 100);
        CollectCoins(rig, 1);

        gamemanager.lvlfail = 1;
        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);

        // Failure does not cancel completion: both panels show and the 10 is still banked. The
        // order of the two can be seen in the event names alone.
        Assert.True(rig.Controller.failpanel!.ActiveSelf);
        Assert.True(rig.Controller.levelcompletepanel!.ActiveSelf);
        Assert.Equal(110, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, rig.Game.Store.Get("level5"));
        Assert.Equal(["LevelStart5", "LevelFail5", "LevelComplete5"], rig.EventNames);
    }

    /// <summary>
    /// 0 and 21 lie just outside the levels 1 to 20.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void Completing_without_a_level_stores_no_completion_mark(int level)
    {
        var rig = StartedLevel(level: level);

        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);

        Assert.True(rig.Controller.levelcompletepanel!.ActiveSelf);
        var keys = ((Velmora.Platform.Storage.InMemoryIntStore)rig.Game.Store).Keys;
        // These are the keys that TestLevel.Create stores, so a mark such as "level21" would show
        // up as a fourth. Ordinal order puts capitals first, hence "level" last.
        Assert.Equal(["Car", "CoinScore", "level"], keys.Order(StringComparer.Ordinal));
    }
}
