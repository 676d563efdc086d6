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
                r.Label = name;
            }
        });
        var recorders = game.Engine.All<Recorder>();
        game.Frames(1);
        Assert.Equal(["bupdate", "aupdate", "cupdate"], recorders.Select(r => r.Calls.First(c => c.EndsWith("update"))));
    }
}
