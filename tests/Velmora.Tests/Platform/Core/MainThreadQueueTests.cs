using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

public sealed class MainThreadQueueTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
    }

    private static bool IsDebugBuild
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    // A thread of its own, joined before going on: the engine's main thread is the test's.
    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_before_the_next_frames_starts_and_updates()
    {
        var game = new TestEngine();
        Recorder recorder = null!;
        game.Build(e => recorder = e.CreateObject("r").AddComponent<Recorder>());
        int ranOn = -1;

        OnAnotherThread(() => game.Engine.MainThread.Post(() =>
        {
            recorder.Calls.Add("posted");
            ranOn = Environment.CurrentManagedThreadId;
        }));
        Assert.Empty(recorder.Calls);
        game.Frames(1);

        Assert.Equal(["posted", "start", "update"], recorder.Calls);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame_and_a_failing_piece_stops_nothing_else()
    {
        var game = new TestEngine();
        var ran = new List<string>();
        MainThreadQueue queue = game.Engine.MainThread;
        queue.Post(() =>
        {
            ran.Add("first");
            queue.Post(() => ran.Add("posted by first"));
        });
        queue.Post(() => throw new InvalidOperationException("broken work"));
        queue.Post(() => ran.Add("third"));

        game.Frames(1);
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(game.Log.Lines, line => line.Contains("broken work", StringComparison.Ordinal));

        game.Frames(1);
        Assert.Equal(["first", "third", "posted by first"], ran);
    }

    [Fact]
    public void Thousands_of_pieces_posted_from_several_threads_all_run_once()
    {
        var game = new TestEngine();
        int ran = 0;
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 1000; i++)
                game.Engine.MainThread.Post(() => ran++);
        });

        game.Frames(1);

        Assert.Equal(8000, ran);
        Assert.Equal(0, game.Engine.MainThread.PendingCount);
    }

    public static TheoryData<string, Action<Engine, GameObject>> OffThreadChanges => new()
    {
        { "Activating an object", (_, o) => o.SetActive(false) },
        { "Moving a transform", (_, o) => o.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3) },
        { "Loading a scene", (e, _) => e.Scenes.Load("anywhere") },
        { "Creating an object", (e, _) => e.CreateObject("stray") },
    };

    [Theory]
    [MemberData(nameof(OffThreadChanges))]
    public void A_debug_build_refuses_scene_changes_made_off_the_main_thread(string what, Action<Engine, GameObject> change)
    {
        Assert.SkipUnless(IsDebugBuild, "The main-thread check is compiled into debug builds only.");
        var game = new TestEngine();
        GameObject target = null!;
        game.Build(e => target = e.CreateObject("target"));

        Exception? failure = null;
        OnAnotherThread(() => failure = Record.Exception(() => change(game.Engine, target)));

        var refused = Assert.IsType<InvalidOperationException>(failure);
        Assert.StartsWith(what, refused.Message, StringComparison.Ordinal);
        Assert.True(target.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, target.Transform.LocalPosition);
    }
}
