/*
 * Raises the ad manager's loaded and closed events from several threads while the test's own
 * thread shows and hides banners and interstitials. The workers step through one shared table of
 * handlers, each from its own offset, so different handlers run at the same time. Meanwhile the
 * main loop checks that both interstitials are fully subscribed whenever they can be read. After
 * the threads are joined, the flags and the number of interstitials created must match the events
 * raised.
 */
using Velmora.Platform.Services;
using Velmora.Services;
using Velmora.State;

namespace Velmora.Tests.Game.Services;

public sealed class AdsStressTests
{
    /// <summary>
    /// Four threads of 2500 events give the ten thousand in the test's name.
    /// </summary>
    private const int Threads = 4;
    private const int EventsPerThread = 2500;

    public AdsStressTests() => SharedFlags.ResetToProcessStart();

    // Each thread raises loaded events of the six banners and closed events of both interstitials, in turn.
    private static readonly Action<Ads_Manager>[] Events =
    [
        m => m.HandleAdLoaded(null, EventArgs.Empty),
        m => m.HandleInterstitialClosed(null, EventArgs.Empty),
        m => m.HandleAdLoadedPanel(null, EventArgs.Empty),
        m => m.HandleLargeBannerAdLoaded(null, EventArgs.Empty),
        m => m.HandleInterstitialClosedPanels(null, EventArgs.Empty),
        m => m.HandleSmallBannerTopLeftAdLoaded(null, EventArgs.Empty),
        m => m.HandleSmallBannerTopRightAdLoaded(null, EventArgs.Empty),
        m => m.HandleLargeBannerTopRightLoadingAdLoaded(null, EventArgs.Empty),
    ];

    /// <summary>
    /// Counts the closed events by the same index formula as the workers; entries 1 and 4 of the
    /// table are the closed handlers, so reordering the table means changing this. Each thread
    /// makes 312 full rounds with two closed events each, and the last four steps add 1, 2, 1 and 1
    /// by thread: 4 * 624 + 5 = 2501.
    /// </summary>
    private static int ClosedEventsRaised()
    {
        int closed = 0;
        for (int t = 0; t < Threads; t++)
        {
            for (int i = 0; i < EventsPerThread; i++)
                closed += (i + t) % Events.Length is 1 or 4 ? 1 : 0;
        }
        return closed;
    }

    [Fact]
    public void Ten_thousand_loaded_and_closed_events_from_several_threads_lose_no_flag_and_never_show_a_half_made_interstitial()
    {
        // Loads never finish by themselves, so every loaded-once flag set below was set by the stress threads.
        AdsRig ads = AdsRig.Started(settings: new HouseAdsSettings(TimeSpan.Zero, AdFault.Never));
        Assert.DoesNotContain(BannerPlacement.All, ads.LoadedOnce);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        int running = Threads;
        var threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // The loop variable is shared by the lambdas, so each thread needs its own copy or its
            // offset could change under it.
            int offset = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    for (int i = 0; i < EventsPerThread; i++)
                        Events[(i + offset) % Events.Length](ads.Manager);
                }
                catch (Exception failure)
                {
                    // An exception that escaped a thread would end the whole test process, so it
                    // is kept and asserted on later.
                    failures.Enqueue(failure);
                }
                finally
                {
                    // Counted down even after a failure, otherwise the main loop would wait
                    // forever.
                    Interlocked.Decrement(ref running);
                }
            });
            threads[t].Start();
        }

        int checks = 0;
        BannerPlacement topRight = BannerPlacement.Named("small top-right");
        // At least 100 checks run even if the workers finish first.
        while (Volatile.Read(ref running) > 0 || checks < 100)
        {
            ads.Manager.ShowSmallBannerTopRight();
            ads.Manager.ShowInterstitialPanels();
            Assert.True(AdsRig.FullySubscribed(ads.Interstitial("loading")), "the loading interstitial was read before it was subscribed");
            Assert.True(AdsRig.FullySubscribed(ads.Interstitial("panels")), "the panels interstitial was read before it was subscribed");
            ads.Manager.HideSmallBannerTopRight();
            ads.Manager.HideLargeBannerBottomLeft();
            checks++;
        }
        foreach (Thread thread in threads)
            thread.Join();

        Assert.Empty(failures);
        Assert.All(BannerPlacement.All, placement => Assert.True(ads.LoadedOnce(placement), placement.Name));
        // Each closed event requested one fresh interstitial, on top of the two of the start step.
        Assert.Equal(2 + ClosedEventsRaised(), ads.Sdk.InterstitialsCreated);
        Assert.True(AdsRig.FullySubscribed(ads.Interstitial("loading")));
        Assert.True(AdsRig.FullySubscribed(ads.Interstitial("panels")));
        ads.Manager.ShowSmallBannerTopRight();
        Assert.True(ads.Banner(topRight)!.IsShown);
        Assert.DoesNotContain(ads.Game.Log.Lines, line => line.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }
}
