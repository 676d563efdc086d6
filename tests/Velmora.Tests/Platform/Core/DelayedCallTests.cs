/*
 * Calls are scheduled by method name on a component and game time is advanced past their delay,
 * with each fired method leaving a word in a list. The tests cover which names can be found, what
 * happens to a pending call when its object is deactivated or destroyed, and the order of calls
 * that fall due together. The last test measures memory allocated by scheduling, to show that the
 * name lookup was done earlier.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>Operations scheduled by name: public or private, after a delay of game time, even on an inactive object.</summary>
public sealed class DelayedCallTests
{
    private abstract class SchedulerBase : Component
    {
        public List<string> Fired { get; } = new();

        /// <summary>
        /// Being private to the base class, this cannot be reached from Scheduler's own code; it
        /// fires only if the lookup by name also searches base classes.
        /// </summary>
        private void InheritedRing() => Fired.Add("inherited");
    }

    private sealed class Scheduler : SchedulerBase
    {
        public void PublicRing() => Fired.Add("public");

        private void PrivateRing() => Fired.Add("private");

        /// <summary>
        /// Its name exists but it needs an argument, so scheduling it must be refused like an
        /// unknown name.
        /// </summary>
        public void RingWith(int times) => Fired.Add($"with {times}");

        private int CountedRing()
        {
            Fired.Add("counted");
            return Fired.Count;
        }
    }

    /// <summary>
    /// The object is named "bell" because the test of unknown names expects that name in the log
    /// line.
    /// </summary>
    private static (TestEngine Game, Scheduler Scheduler) Build()
    {
        var game = new TestEngine();
        Scheduler scheduler = null!;
        game.Build(e => scheduler = e.CreateObject("bell").AddComponent<Scheduler>());
        return (game, scheduler);
    }

    [Theory]
    [InlineData("PublicRing", "public")]
    [InlineData("PrivateRing", "private")]
    [InlineData("InheritedRing", "inherited")]   // a private operation of a base class
    [InlineData("CountedRing", "counted")]       // one that returns a value, which is dropped
    public void An_operation_fires_once_after_its_delay(string operationName, string expected)
    {
        var (game, scheduler) = Build();
        scheduler.Invoke(operationName, 0.5f);

        // The two checks bracket the 0.5 s delay: nothing at about 0.45 s, fired by about 0.55 s.
        // The margin on both sides leaves room for time advancing in whole frames.
        game.Seconds(0.45);
        Assert.Empty(scheduler.Fired);

        game.Seconds(0.1);
        Assert.Equal([expected], scheduler.Fired);

        // Two more seconds, four times the delay, would reveal a call that repeats.
        game.Seconds(2);
        Assert.Equal([expected], scheduler.Fired);
    }

    [Fact]
    public void A_delayed_call_still_fires_while_its_object_is_inactive()
    {
        var (game, scheduler) = Build();
        scheduler.Invoke(nameof(Scheduler.PublicRing), 0.5f);
        scheduler.GameObject.SetActive(false);

        game.Seconds(1);

        Assert.Equal(["public"], scheduler.Fired);
    }

    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("publicring")]     // names are matched exactly
    [InlineData("RingWith")]       // only operations without arguments can be scheduled
    public void An_unknown_name_is_logged_when_scheduled_and_nothing_fires(string operationName)
    {
        var (game, scheduler) = Build();

        scheduler.Invoke(operationName, 0.2f);

        // The one log line must name the operation, the component type and the object, which is
        // what someone needs to find a misspelt name.
        string line = Assert.Single(game.Log.Lines);
        Assert.Contains($"'{operationName}'", line);
        Assert.Contains(nameof(Scheduler), line);
        Assert.Contains("'bell'", line);
        // The refused call is not queued at all, and the second look at the log after a second
        // shows that nothing more is reported when it would have fallen due.
        Assert.Equal(0, game.Engine.Delays.PendingCount);
        game.Seconds(1);
        Assert.Empty(scheduler.Fired);
        Assert.Single(game.Log.Lines);
    }

    [Fact]
    public void A_delayed_call_ends_with_its_object()
    {
        var (game, scheduler) = Build();
        scheduler.Invoke(nameof(Scheduler.PublicRing), 0.5f);

        // A frame passes first, so the call is already waiting in a running game when its object
        // is destroyed.
        game.Frames(1);
        game.Engine.Destroy(scheduler.GameObject);
        game.Seconds(1);

        Assert.Empty(scheduler.Fired);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_the_order_they_fall_due()
    {
        // One long frame makes all three due at once.
        var game = new TestEngine(realStepSeconds: 0.1);
        Scheduler scheduler = null!;
        game.Build(e => scheduler = e.CreateObject("bell").AddComponent<Scheduler>());
        // The due times are 0.08, 0.02 and 0.08 s, all inside one 0.1 s frame. The 0.02 s call
        // goes first although it was scheduled second, and the two at 0.08 s keep the order in
        // which they were scheduled.
        scheduler.Invoke("PrivateRing", 0.08f);
        scheduler.Invoke("PublicRing", 0.02f);
        scheduler.Invoke("InheritedRing", 0.08f);

        game.Frames(1);

        Assert.Equal(["public", "private", "inherited"], scheduler.Fired);
    }

    // Used by no other test, so that nothing has looked its operations up before (the lookups are kept per process).
    private sealed class Doorbell : Component
    {
        public int Rings;

        public void Warm() { }

        private void Ring() => Rings++;
    }

    [Fact]
    public void The_first_schedule_of_an_operation_in_a_frame_does_no_lookup_of_its_own()
    {
        var game = new TestEngine();
        Doorbell bell = null!;
        game.Build(e => bell = e.CreateObject("door").AddComponent<Doorbell>());
        // Reserve the queue's room, so that only the lookup could allocate below.
        bell.Invoke(nameof(Doorbell.Warm), 0.05f);
        // Running past 0.05 s fires the warm-up call, so the queue is empty again but keeps its
        // room.
        game.Seconds(0.1);

        // The counter covers this thread only, and the difference is taken before any assertion so
        // that the assertions' own allocations stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bell.Invoke("Ring", 0.1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        game.Seconds(0.2);
        // Without this check, a schedule that did nothing would also pass with zero bytes
        // allocated.
        Assert.Equal(1, bell.Rings);
    }
}
