/*
 * Makes one chosen callback throw and checks that the engine logs it and carries on. Faulty
 * records each callback and then throws if its name equals FailIn, covering engine callbacks, a
 * delayed Invoke and a timed sequence. The single test runs every case for two frames, beside a
 * healthy object created afterwards, and compares the log and both call lists.
 */
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>An exception that escapes a callback is logged with component, object and stack; the frame goes on.</summary>
public sealed class CallbackFailureTests
{
    // The test looks for the failing method in the logged stack, so an optimised build must not inline it away.
    private sealed class Faulty : CallbackRecorder
    {
        public string FailIn = "";

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnCreated()
        {
            // The base call comes first so that the callback is recorded before it can throw; this
            // holds in each override and lets one expected list serve all cases.
            base.OnCreated();
            FailIf("created");
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnStart()
        {
            base.OnStart();
            // Both are scheduled before the possible throw, so "ring" and "sequence" still follow
            // when start itself fails.
            Invoke(nameof(Ring), 0f);
            StartSequence(Sequence());
            FailIf("start");
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            FailIf("update");
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnFixedUpdate()
        {
            base.OnFixedUpdate();
            FailIf("fixed update");
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnLateUpdate()
        {
            base.OnLateUpdate();
            FailIf("late update");
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnEnabled()
        {
            base.OnEnabled();
            FailIf("enabled");
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Ring()
        {
            Calls.Add("ring");
            FailIf("Ring");
        }

        private IEnumerator<float> Sequence()
        {
            // Puts the rest of the body off to a later step, so its exception escapes from the
            // running sequence and not from OnStart. An iterator's body runs inside MoveNext,
            // which is why that case looks for this name in the stack.
            yield return 0f;
            Calls.Add("sequence");
            FailIf("timed sequence");
        }

        private void FailIf(string callback)
        {
            if (callback == FailIn)
                throw new InvalidOperationException($"deliberate failure in {callback}");
        }
    }

    /// <summary>
    /// Callbacks that run once log one failure, and those that run each frame log two over two
    /// frames, so a component that threw is called again on the next frame.
    /// </summary>
    [Theory]
    [InlineData("created", "OnCreated", 1)]
    [InlineData("enabled", "OnEnabled", 1)]
    [InlineData("start", "OnStart", 1)]
    [InlineData("fixed update", "OnFixedUpdate", 2)]   // once in each of the two frames
    [InlineData("update", "OnUpdate", 2)]
    [InlineData("Ring", "Ring", 1)]
    [InlineData("timed sequence", "MoveNext", 1)]
    [InlineData("late update", "OnLateUpdate", 2)]
    public void A_failure_is_logged_with_component_object_and_stack_and_the_frame_goes_on(string callback, string frameInStack, int failures)
    {
        var game = new TestEngine();
        Faulty faulty = null!;
        CallbackRecorder after = null!;
        game.Build(e =>
        {
            // Passed in as a ready instance, so FailIn is set before OnCreated can run.
            faulty = e.CreateObject("bomb").AddComponent(new Faulty { FailIn = callback });
            after = e.CreateObject("after").AddComponent<CallbackRecorder>();
        });
        game.Frames(2);

        string[] lines = game.Log.Lines.Where(l => l.Contains("deliberate failure")).ToArray();
        Assert.Equal(failures, lines.Length);
        // The log holds nothing but the deliberate failures, so one throw causes no further
        // errors.
        Assert.Equal(lines.Length, game.Log.Lines.Count);
        string line = lines[0];
        Assert.Contains(callback, line);
        Assert.Contains(nameof(Faulty), line);
        Assert.Contains("'bomb'", line);
        Assert.Contains(frameInStack, line);
        Assert.Contains(nameof(CallbackFailureTests), line);   // the stack, not just the message

        // Every later callback of the faulty component and of the object after it still ran.
        string[] expected = ["created", "enabled", "start", "fixed update", "update", "ring", "sequence", "late update", "fixed update", "update", "late update"];
        // The same list is expected whichever callback threw; "ring" and "sequence" appear once,
        // between update and late update of the first frame.
        Assert.Equal(expected, faulty.Calls);
        Assert.Equal(["created", "enabled", "start", "fixed update", "update", "late update", "fixed update", "update", "late update"], after.Calls);
    }
}
