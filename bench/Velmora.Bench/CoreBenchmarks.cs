using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// The engine's own cost per frame: a frame of many objects that each update, and one delayed call scheduled and
/// fired. Both must allocate nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int ObjectCount = 2000;

    private Engine _crowd = null!;
    private Engine _bellEngine = null!;
    private Bell _bell = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _crowd = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        _crowd.Build(static engine =>
        {
            for (int i = 0; i < ObjectCount; i++)
                engine.CreateObject($"spinner-{i}").AddComponent<Spinner>();
        });
        _bellEngine = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        _bellEngine.Build(engine => _bell = engine.CreateObject("bell").AddComponent<Bell>());
        // Starts run and the engine's lists and queues reach their working size.
        for (int i = 0; i < 10; i++)
        {
            _crowd.RunFrame(FrameSeconds);
            _bell.Invoke(nameof(Bell.Ring), 0f);
            _bellEngine.RunFrame(FrameSeconds);
        }
    }

    /// <summary>One whole frame (starts, physics step, updates, delayed calls, sequences, late updates, destroys).</summary>
    [Benchmark]
    public void Frame_of_2000_objects_with_one_update_each() => _crowd.RunFrame(FrameSeconds);

    /// <summary>A delayed call scheduled by name and fired by the due-call pass of the frame.</summary>
    [Benchmark]
    public void Delayed_call_scheduled_and_fired()
    {
        _bell.Invoke(nameof(Bell.Ring), 0f);
        _bellEngine.Delays.RunDue();
    }

    private sealed class Spinner : Component
    {
        private float _angleDegrees;

        protected internal override void OnUpdate() => _angleDegrees += 90f * Time.DeltaTime;
    }

    private sealed class Bell : Component
    {
        public int Rings { get; private set; }

        public void Ring() => Rings++;
    }
}
