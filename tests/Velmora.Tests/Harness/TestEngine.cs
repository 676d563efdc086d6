using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Physics;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.Tests.Harness;

/// <summary>
/// A headless engine for one test: in-memory store, recording log, silent audio, fixed 1/60 s frames.
/// </summary>
public sealed class TestEngine
{
    /// <param name="audioFor">Wraps the silent output in the one the engine plays through (a capture, say).</param>
    public TestEngine(IIntStore? store = null, double realStepSeconds = 1.0 / 60.0, HouseAdsSettings? adSettings = null,
        Func<SilentAudio, IAudioOutput>? audioFor = null)
    {
        Log = new RecordingLogger();
        Store = store ?? new InMemoryIntStore();
        Desktop = new HeadlessDesktop(Log);
        Audio = new SilentAudio();
        Engine = new Engine(Store, Log, Desktop, audioFor is null ? Audio : audioFor(Audio), adSettings: adSettings);
        Host = new HeadlessHost(Engine, realStepSeconds);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public RecordingLogger Log { get; }
    public IIntStore Store { get; }
    public HeadlessDesktop Desktop { get; }
    public SilentAudio Audio { get; }

    /// <summary>Builds objects as a scene would (created callbacks after the builder).</summary>
    public TestEngine Build(Action<Engine> build)
    {
        Engine.Build(build);
        return this;
    }

    /// <summary>Runs frames of the fixed step.</summary>
    public TestEngine Frames(int count)
    {
        Host.RunFrames(count);
        return this;
    }

    /// <summary>Runs frames until about <paramref name="seconds"/> of real time have passed.</summary>
    public TestEngine Seconds(double seconds)
    {
        Host.RunSeconds(seconds);
        return this;
    }

    /// <summary>Runs single frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Host.RunFrames(1);
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>
    /// Clicks the shown button bound to <paramref name="operation"/>, as a player would; fails the test when no such
    /// button is shown or it is not interactable.
    /// </summary>
    public TestEngine Press(string operation)
    {
        foreach (Button button in Engine.All<Button>())
        {
            if (button.OperationName == operation && button.IsShown && button.Interactable)
            {
                button.Click();
                return this;
            }
        }
        throw new Xunit.Sdk.XunitException($"No shown, interactable button is bound to '{operation}'.");
    }

    /// <summary>True when a shown button is bound to <paramref name="operation"/>.</summary>
    public bool HasShownButton(string operation) =>
        Engine.All<Button>().Any(b => b.OperationName == operation && b.IsShown);

    /// <summary>
    /// Puts <paramref name="body"/> at the centre of the trigger box on <paramref name="volume"/> and runs one frame,
    /// so the physics step of that frame sees it inside.
    /// </summary>
    public TestEngine PlaceInto(RigidBody body, GameObject volume)
    {
        BoxCollider box = volume.GetComponent<BoxCollider>()
            ?? throw new Xunit.Sdk.XunitException($"'{volume.Name}' has no box collider to place a body into.");
        body.Transform.Position = volume.Transform.TransformPoint(box.Centre);
        Host.RunFrames(1);
        return this;
    }
}
