/*
 * Steps through a three-part iterator and reads the list it writes to see how far it got. Build
 * puts the component on a child object, so a test can switch off or destroy either the object
 * itself or its parent. Game time is moved on with Seconds or Frames, and RunningCount shows
 * whether the scheduler has let go of a sequence that finished or lost its object.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>Iterators that wait in game seconds, advance only while their object is active, and end with it.</summary>
public sealed class TimedSequenceTests
{
    private sealed class Steps : Component
    {
        public List<string> Done { get; } = new();

        public void Begin() => StartSequence(Run());

        private IEnumerator<float> Run()
        {
            Done.Add("first");
            yield return 0.5f;
            Done.Add("second");
            yield return 0.5f;
            Done.Add("third");
        }
    }

    private static (TestEngine Game, Steps Steps) Build()
    {
        var game = new TestEngine();
        Steps steps = null!;
        game.Build(e =>
        {
            GameObject parent = e.CreateObject("parent");
            steps = e.CreateObject("walker", parent.Transform).AddComponent<Steps>();
        });
        return (game, steps);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_waits_in_game_seconds()
    {
        var (game, steps) = Build();

        steps.Begin();
        Assert.Equal(["first"], steps.Done);

        // The wait is 0.5 s: 0.45 s falls short of it and the next 0.1 s passes it, at 0.55 s.
        game.Seconds(0.45);
        Assert.Equal(["first"], steps.Done);
        game.Seconds(0.1);
        Assert.Equal(["first", "second"], steps.Done);
        game.Seconds(1);
        Assert.Equal(["first", "second", "third"], steps.Done);
        Assert.Equal(0, game.Engine.Sequences.RunningCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_does_not_advance_while_its_object_is_inactive_and_resumes_when_reactivated(bool throughParent)
    {
        var (game, steps) = Build();
        // Switching the parent off must hold the sequence just as switching its own object off
        // does.
        GameObject switched = throughParent ? steps.Transform.Parent!.GameObject : steps.GameObject;
        steps.Begin();
        game.Seconds(0.2);

        switched.SetActive(false);
        game.Seconds(2);
        Assert.Equal(["first"], steps.Done);

        switched.SetActive(true);
        // 0.2 s before the pause plus 0.4 s now passes the 0.5 s wait. Had the wait started afresh
        // on reactivation, 0.4 s would not be enough.
        game.Seconds(0.4);
        Assert.Equal(["first", "second"], steps.Done);
        game.Seconds(1);
        Assert.Equal(["first", "second", "third"], steps.Done);
    }

    [Fact]
    public void A_sequence_ends_with_its_object()
    {
        var (game, steps) = Build();
        steps.Begin();
        game.Frames(1);

        // The parent is destroyed, not the walker, so the sequence has to end through the
        // hierarchy.
        game.Engine.Destroy(steps.Transform.Parent!.GameObject);
        game.Seconds(2);

        Assert.Equal(["first"], steps.Done);
        Assert.Equal(0, game.Engine.Sequences.RunningCount);
    }
}
