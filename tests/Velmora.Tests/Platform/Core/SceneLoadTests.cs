/*
 * Scenes are registered as named build functions, and a component asks for a switch from inside
 * its update, as game code would. The request only notes the name: the current frame finishes with
 * the old scene, and the next one starts by replacing it. The tests follow what is destroyed, what
 * survives because it was marked to be kept, and what happens to their timers. An unregistered
 * name leaves the current scene running.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>A scene load is a request by name that takes effect at the start of the next frame.</summary>
public sealed class SceneLoadTests
{
    /// <summary>
    /// Setting the name makes the next update request that scene, once, since the name is cleared
    /// after the request.
    /// </summary>
    private sealed class Loader : CallbackRecorder
    {
        public string? LoadOnNextUpdate;
        public bool RanPastTheRequest;

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            if (LoadOnNextUpdate is null)
                return;
            LoadScene(LoadOnNextUpdate);
            LoadOnNextUpdate = null;
            // Reached only if the request returns normally, without breaking off the operation
            // that made it.
            RanPastTheRequest = true;
        }
    }

    /// <summary>
    /// Carries one delayed call, due after 1 s, and one endless sequence that ticks every 0.25 s,
    /// so a test can tell whether either outlived the scene switch.
    /// </summary>
    private sealed class Timers : Component
    {
        public int Rings;
        public int Ticks;

        protected internal override void OnStart()
        {
            Invoke(nameof(Ring), 1f);
            StartSequence(Tick());
        }

        private void Ring() => Rings++;

        private IEnumerator<float> Tick()
        {
            while (true)
            {
                // The yielded number is the wait in seconds before the sequence goes on, so the
                // first tick comes a quarter of a second after the start.
                yield return 0.25f;
                Ticks++;
            }
        }
    }

    /// <summary>
    /// The load is only a request, so a frame is run to carry it out. When this returns, the first
    /// scene is current and its components have already had one update.
    /// </summary>
    private static TestEngine WithScenes(Action<Engine> first, Action<Engine>? second = null)
    {
        var game = new TestEngine();
        game.Engine.Scenes.Register("first", first);
        game.Engine.Scenes.Register("second", second ?? (e => e.CreateObject("second-root")));
        game.Engine.Scenes.Load("first");
        game.Frames(1);
        return game;
    }

    [Fact]
    public void A_load_requested_mid_operation_lets_the_rest_of_the_frame_run_and_switches_next_frame()
    {
        Loader loader = null!;
        CallbackRecorder later = null!;
        var game = WithScenes(e =>
        {
            loader = e.CreateObject("loader").AddComponent<Loader>();
            later = e.CreateObject("later").AddComponent<CallbackRecorder>();
        });
        loader.LoadOnNextUpdate = "second";
        // Removes the entries of the setup frame, leaving just the frame in which the load is
        // requested.
        later.Calls.Clear();

        game.Frames(1);

        Assert.True(loader.RanPastTheRequest);
        // This object comes after the loader, so a switch made on the spot would have cost it its
        // update and late update.
        Assert.Equal(["fixed update", "update", "late update"], later.Calls);
        Assert.Equal("first", game.Engine.Scenes.Current);
        Assert.True(GameObject.IsAlive(loader.GameObject));

        // The switch happens at the start of this frame, and the old objects get "disabled" as
        // their last callback.
        game.Frames(1);

        Assert.Equal("second", game.Engine.Scenes.Current);
        Assert.False(GameObject.IsAlive(loader.GameObject));
        Assert.False(GameObject.IsAlive(later.GameObject));
        Assert.Equal("disabled", later.Calls[^1]);
        Assert.NotNull(game.Engine.Find("second-root"));
    }

    [Fact]
    public void The_old_scene_takes_its_delayed_calls_and_sequences_along_but_survivors_keep_theirs()
    {
        Timers doomed = null!;
        Timers keeper = null!;
        Timers keepersChild = null!;
        Loader loader = null!;
        var game = WithScenes(e =>
        {
            doomed = e.CreateObject("doomed").AddComponent<Timers>();
            GameObject keeperObject = e.CreateObject("keeper");
            keeper = keeperObject.AddComponent<Timers>();
            keepersChild = e.CreateObject("keeper-child", keeperObject.Transform).AddComponent<Timers>();
            // Marking the parent is enough: the child is not marked itself, yet it survives with
            // its own timers.
            keeperObject.KeepAcrossSceneLoads();
            loader = e.CreateObject("loader").AddComponent<Loader>();
        });
        loader.LoadOnNextUpdate = "second";

        // The loader makes its request in the first of these frames, so the doomed object is gone
        // before its first tick, while 2 s is long enough for the survivors' calls to come due.
        game.Seconds(2);

        Assert.Equal("second", game.Engine.Scenes.Current);
        Assert.Equal((0, 0), (doomed.Rings, doomed.Ticks));
        Assert.Equal(1, keeper.Rings);
        // Two seconds hold eight waits of 0.25 s, but a wait ends on a whole frame and can run
        // slightly over, so the eighth tick may fall just outside.
        Assert.InRange(keeper.Ticks, 7, 8);
        Assert.Equal(1, keepersChild.Rings);
        Assert.True(GameObject.IsAlive(keepersChild.GameObject));
        Assert.Same(keeper.GameObject, game.Engine.Find("keeper"));
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_nothing_switches()
    {
        Loader loader = null!;
        var game = WithScenes(e => loader = e.CreateObject("loader").AddComponent<Loader>());
        // The load of the first scene is already counted here, so an equal count later means that
        // the refused name added nothing.
        int loadsBefore = game.Engine.Scenes.LoadCount;
        loader.LoadOnNextUpdate = "nowhere";

        // The first frame makes the request and the second is where a switch would happen; the
        // third shows the scene still running after that.
        game.Frames(3);

        // The first scene's switch is logged with its time; the refused name is the only other line.
        Assert.Contains("'nowhere'", Assert.Single(game.Log.Lines, line => !line.Contains("switched in", StringComparison.Ordinal)));
        Assert.Equal("first", game.Engine.Scenes.Current);
        Assert.Equal(loadsBefore, game.Engine.Scenes.LoadCount);
        Assert.True(GameObject.IsAlive(loader.GameObject));
        // One update from the setup frame plus three here: the scene missed no frame and was not
        // built anew.
        Assert.Equal(4, loader.Count("update"));
    }
}
