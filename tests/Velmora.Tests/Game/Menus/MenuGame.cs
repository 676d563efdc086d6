using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>The game opened on one of its scenes, with every scene registered, as the command line opens it.</summary>
internal static class MenuGame
{
    /// <summary>A scene of the tests' own: a menu screen built without the ad placement manager.</summary>
    public const string WithoutAds = "menu without ads";

    /// <summary>Seeds the store, opens <paramref name="scene"/> and runs its first frame, so its start-up has run.</summary>
    public static TestEngine Open(string scene, params (string Key, int Value)[] stored)
    {
        var game = FollowingAdCalls(new TestEngine());
        foreach ((string key, int value) in stored)
            game.Store.Set(key, value);
        SceneCatalog.RegisterAll(game.Engine);
        game.Engine.Scenes.Load(scene);
        game.Frames(1);
        return game;
    }

    /// <summary>Opens a screen built by <paramref name="buildScreen"/> with the analytics sender but no ad placement manager.</summary>
    public static TestEngine OpenWithoutAds(Action<Engine> buildScreen, params (string Key, int Value)[] stored)
    {
        var game = FollowingAdCalls(new TestEngine());
        foreach ((string key, int value) in stored)
            game.Store.Set(key, value);
        SceneCatalog.RegisterAll(game.Engine);
        game.Engine.Scenes.Register(WithoutAds, engine =>
        {
            MenuLook.AddFocus(engine);
            ServiceObjects.AddAnalytics(engine);
            buildScreen(engine);
        });
        game.Engine.Scenes.Load(WithoutAds);
        game.Frames(1);
        return game;
    }

    /// <summary>The one component of type <typeparamref name="T"/> in the scene.</summary>
    public static T Screen<T>(this TestEngine game) where T : Component => Assert.Single(game.Engine.All<T>());

    private static readonly ConditionalWeakTable<TestEngine, List<string>> AdCallsOf = new();

    private static TestEngine FollowingAdCalls(TestEngine game)
    {
        var calls = new List<string>();
        AdCallsOf.AddOrUpdate(game, calls);
        Ads_Manager.CallObserver = calls.Add;
        return game;
    }

    /// <summary>The names of the ad placement operations called so far, in order.</summary>
    public static List<string> AdCalls(this TestEngine game) => AdCallsOf.TryGetValue(game, out List<string>? calls) ? [.. calls] : [];

    /// <summary>Every shown button of the scene, in the order they were made.</summary>
    public static List<Button> ShownButtons(this TestEngine game) => [.. game.Engine.All<Button>().Where(b => b.IsShown)];
}
