/*
 * Checks that the ads and analytics services stay single however often their objects are created.
 * Creating a service registers it behind its static access point if the place is free; a later
 * copy finds the place taken and removes its own object. Some tests load a registered scene and
 * run a frame before looking, while others build the objects directly and look at once. The reset
 * in the constructor clears both access points, since a service left from an earlier test would
 * turn the first one built here into a copy.
 */
using Velmora.Platform.Core;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.State;

public sealed class ServiceAccessPointTests
{
    public ServiceAccessPointTests() => SharedFlags.ResetToProcessStart();

    private static TestEngine GameWithServiceScene()
    {
        var game = new TestEngine();
        game.Engine.Scenes.Register("with services", ServiceObjects.Build);
        return game;
    }

    [Fact]
    public void Loading_the_scene_with_the_services_again_keeps_the_first_ones_only()
    {
        var game = GameWithServiceScene();
        game.Engine.Scenes.Load("with services");
        game.Frames(1);
        Ads_Manager firstAds = Ads_Manager.Instance!;
        ANALYTICS firstAnalytics = ANALYTICS.instance!;

        // Two more loads, so a copy that slipped through on either would make Assert.Single fail
        // below.
        for (int load = 0; load < 2; load++)
        {
            game.Engine.Scenes.Load("with services");
            game.Frames(1);
        }

        Assert.Same(firstAds, Assert.Single(game.Engine.All<Ads_Manager>()));
        Assert.Same(firstAnalytics, Assert.Single(game.Engine.All<ANALYTICS>()));
        Assert.True(GameObject.IsAlive(firstAds.GameObject));
        Assert.True(firstAds.GameObject.SurvivesSceneLoads);
        Assert.True(firstAnalytics.GameObject.SurvivesSceneLoads);
    }

    [Fact]
    public void A_second_copy_removes_its_object_as_it_is_created_and_still_keeps_the_screen_awake()
    {
        var game = new TestEngine();
        game.Build(ServiceObjects.Build);
        // Set after the first services are built, so the -1 expected below must come from making
        // the second copies.
        game.Desktop.ScreenSleepTimeout = 60;

        Ads_Manager copy = null!;
        ANALYTICS analyticsCopy = null!;
        game.Build(e => (copy, analyticsCopy) = (ServiceObjects.AddAdsManager(e), ServiceObjects.AddAnalytics(e)));

        // No frame runs between the build and these checks: the copies are already dead when Build
        // returns.
        Assert.Equal(-1, game.Desktop.ScreenSleepTimeout);
        Assert.False(GameObject.IsAlive(copy.GameObject));
        Assert.False(GameObject.IsAlive(analyticsCopy.GameObject));
        Assert.NotSame(copy, Ads_Manager.Instance);
        Assert.NotSame(analyticsCopy, ANALYTICS.instance);
        Assert.True(Ads_Manager.Exists);
        Assert.True(ANALYTICS.Exists);
    }

    [Fact]
    public void A_copy_made_after_the_registered_one_was_destroyed_takes_its_place()
    {
        var game = new TestEngine();
        game.Build(ServiceObjects.Build);
        // Destroying the object frees the access point at once, without a frame. Exists then turns
        // false and InstanceOrFail throws, which leaves room for the next copy to register.
        game.Engine.Destroy(Ads_Manager.Instance!.GameObject);
        game.Engine.Destroy(ANALYTICS.instance!.GameObject);
        Assert.False(Ads_Manager.Exists);
        Assert.Throws<InvalidOperationException>(() => Ads_Manager.InstanceOrFail);

        Ads_Manager replacement = null!;
        ANALYTICS analyticsReplacement = null!;
        game.Build(e => (replacement, analyticsReplacement) = (ServiceObjects.AddAdsManager(e), ServiceObjects.AddAnalytics(e)));

        Assert.Same(replacement, Ads_Manager.Instance);
        Assert.Same(analyticsReplacement, ANALYTICS.instance);
        Assert.True(GameObject.IsAlive(replacement.GameObject));
    }

    [Fact]
    public void A_copy_that_removes_itself_requests_no_ads_of_its_own()
    {
        var game = GameWithServiceScene();
        game.Desktop.IsInternetReachable = true;
        game.Engine.Scenes.Load("with services");
        game.Frames(1);
        game.Engine.Scenes.Load("with services");
        // The frames after the second load give a surviving copy time to make requests. The counts
        // below are what one manager makes, so a copy's requests would push them up.
        game.Frames(2);

        Assert.Equal(1, game.Engine.Ads.InitializeCount);
        Assert.Equal(6, game.Engine.Ads.Banners.Count);
        Assert.Equal(2, game.Engine.Ads.InterstitialsCreated);
    }
}
