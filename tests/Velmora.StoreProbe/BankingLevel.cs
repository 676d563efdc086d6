using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;

namespace Velmora.StoreProbe;

/// <summary>
/// Wins a level every frame as the level controller does: the tally goes into "CoinScore", other work follows, then
/// the completion mark "won-N" is stored, then the level's record (best time, coins, stars) as the run keeps it. A kill
/// may land anywhere; the frame's sets must reach the disk together, so "CoinScore" is always <see cref="Tally"/> times
/// the number of marks and the record is always the one of the last mark (<see cref="RecordOf"/>).
/// </summary>
public sealed class BankingLevel : Component
{
    /// <summary>Coins banked by each win.</summary>
    public const int Tally = 30;

    private int _wins;

    /// <summary>Opens the store in <paramref name="folder"/> and wins levels frame after frame until killed.</summary>
    public static int WinWithoutEnd(string folder)
    {
        using IIntStore store = IntStores.Open(folder, NullLogger.Instance);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine($"The store in '{folder}' could not be opened on disk.");
            return 1;
        }
        var engine = new Engine(store, NullLogger.Instance);
        BankingLevel level = null!;
        engine.Build(e => level = e.CreateObject("level").AddComponent<BankingLevel>());
        var host = new HeadlessHost(engine);
        while (true)
        {
            host.RunFrames(1);
            // The frame has ended, so its batch has been written.
            Console.Out.WriteLine($"won {level._wins}");
        }
    }

    protected override void OnStart() => _wins = CountMarks(Store);

    protected override void OnUpdate()
    {
        _wins++;
        Store.Set("CoinScore", Store.Get("CoinScore") + Tally);
        // Work between the two sets, as the controller logs, fills labels and freezes time there.
        Store.Set("last-win-frame", _wins);
        Store.Set(MarkKey(_wins), 1);
        (int best, int coins, int stars) = RecordOf(_wins);
        Store.Set(BestKey, best);
        Store.Set(CoinsKey, coins);
        Store.Set(StarsKey, stars);
    }

    /// <summary>The keys of the record written after each mark.</summary>
    public const string BestKey = "best_ms1", CoinsKey = "coins1", StarsKey = "stars1";

    /// <summary>The record that win <paramref name="win"/> leaves: each field tells the win apart, so a torn record shows.</summary>
    public static (int Best, int Coins, int Stars) RecordOf(int win) => (100_000 - win, win % 7, 1 + win % 3);

    /// <summary>The completion mark of win <paramref name="win"/>.</summary>
    public static string MarkKey(int win) => "won-" + win.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many wins have their mark in <paramref name="store"/>; they are numbered from 1 without gaps.</summary>
    public static int CountMarks(IIntStore store)
    {
        int count = 0;
        while (store.Get(MarkKey(count + 1)) == 1)
            count++;
        return count;
    }
}
