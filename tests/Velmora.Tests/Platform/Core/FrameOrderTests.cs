/*
 * Components log their callbacks as text, and the tests compare the logs with the order the engine
 * promises. Within a frame that order is start (once), fixed update, update, due delayed calls,
 * then late update, and within one kind of callback objects follow the order of their creation.
 * The last test takes objects out by deactivating them and checks that they return to their old
 * place rather than to the end.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        public string Label = "";
        protected internal override void OnCreated() => Calls.Add(Label + "created");
        /// <summary>
        /// The zero delay makes the call due at once, which shows where in the frame delayed calls
        /// are run.
        /// </summary>
        protected internal override void OnStart() { Calls.Add(Label + "start"); Invoke(nameof(Delayed), 0f); }
        protected internal override void OnFixedUpdate() => Calls.Add(Label + "fixed");
        protected internal override void OnUpdate() => Calls.Add(Label + "update");
        protected internal override void OnLateUpdate() => Calls.Add(Label + "late");
        private void Delayed() => Calls.Add(Label + "delayed");
    }

    [Fact]
    public void First_frames_run_callbacks_in_the_engine_order()
    {
        var game = new TestEngine();
        Recorder recorder = null!;
        game.Build(e => recorder = e.CreateObject("a").AddComponent<Recorder>());
        // The created callback arrives by the end of the build, before any frame has run.
        Assert.Equal(["created"], recorder.Calls);

        game.Frames(2);

        // A call scheduled in start with no delay is due in the same frame, between updates and late updates.
        Assert.Equal(["created", "start", "fixed", "update", "delayed", "late", "fixed", "update", "late"], recorder.Calls);
    }

    [Fact]
    public void Callbacks_of_one_kind_follow_creation_order()
    {
        var game = new TestEngine();
        var shared = new List<string>();
        game.Build(e =>
        {
            foreach (string name in new[] { "b", "a", "c" })
            {
                var r = e.CreateObject(name).AddComponent<Recorder>();
                // Set after AddComponent has returned, but before the first frame, so the frame's
                // entries carry the name.
                r.Label = name;
            }
        });
        var recorders = game.Engine.All<Recorder>();
        game.Frames(1);
        // Each recorder gives its own first entry ending in "update", so the sequence compared is
        // the order of the engine's list. The names are created as b, a, c so that sorting by name
        // would give a different result.
        Assert.Equal(["bupdate", "aupdate", "cupdate"], recorders.Select(r => r.Calls.First(c => c.EndsWith("update"))));
    }

    /// <summary>
    /// All instances write to one shared list, which puts the calls of different objects in a
    /// single sequence. Lines must be set before the first frame, as the callbacks use it
    /// unchecked.
    /// </summary>
    private sealed class OrderLog : Component
    {
        public List<string> Lines = null!;
        protected internal override void OnFixedUpdate() => Lines.Add("fixed " + GameObject.Name);
        protected internal override void OnUpdate() => Lines.Add("update " + GameObject.Name);
        protected internal override void OnLateUpdate() => Lines.Add("late " + GameObject.Name);
    }

    [Theory]
    [InlineData("b", false)]        // one object goes out for a frame and comes back
    [InlineData("group", false)]    // a whole group (a and b under it)
    [InlineData("b", true)]         // out and back within one frame, before the lists are tidied
    [InlineData("c", false)]        // the object created last, with a newer one (d) made while it was out
    public void Objects_that_come_back_take_their_place_in_creation_order_again(string switched, bool sameFrame)
    {
        var game = new TestEngine();
        var lines = new List<string>();
        var objects = new Dictionary<string, GameObject>();
        game.Build(e =>
        {
            // The group gets no log of its own; switching it shows only through a and b, which go
            // out and come back with it.
            objects["group"] = e.CreateObject("group");
            foreach (string name in new[] { "a", "b" })
                objects[name] = e.CreateObject(name, objects["group"].Transform);
            objects["c"] = e.CreateObject("c");
            foreach (string name in new[] { "a", "b", "c" })
                objects[name].AddComponent<OrderLog>().Lines = lines;
        });
        game.Frames(1);

        // With sameFrame the object returns before any frame has run without it; otherwise one
        // full frame passes while it is out.
        objects[switched].SetActive(false);
        if (!sameFrame)
            game.Frames(1);
        // Since d joins while c is out, putting c back at the end would give a, b, d, c instead of
        // a, b, c, d.
        if (switched == "c")
            game.Engine.CreateObject("d").AddComponent<OrderLog>().Lines = lines;
        objects[switched].SetActive(true);
        // The frame in which the object comes back is run and its lines thrown away, so the
        // comparison sees one complete, settled frame.
        game.Frames(1);
        lines.Clear();
        game.Frames(1);

        string[] expected = switched == "c" ? ["a", "b", "c", "d"] : ["a", "b", "c"];
        // The expected log is grouped by callback and not by object: fixed a, fixed b, fixed c,
        // then update a, and so on.
        Assert.Equal(expected.Select(n => "fixed " + n).Concat(expected.Select(n => "update " + n)).Concat(expected.Select(n => "late " + n)), lines);
    }
}
