/*
 * Builds an Engine from a ServiceRegistry and checks what it ends up holding. One test registers
 * known instances through EngineServices.Register and compares them by reference with the engine's
 * properties. The others drive the failures: a second Add of one type, a Get of an absent type,
 * and construction on another thread, which are expected to throw InvalidOperationException.
 */
using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>The services registered at start-up are the ones the engine runs on; a missing or doubled one is a clear error.</summary>
public sealed class ServiceRegistryTests
{
    [Fact]
    public void The_engine_runs_on_exactly_the_services_registered_for_it()
    {
        var store = new InMemoryIntStore();
        var log = new RecordingLogger();
        var analytics = new InMemoryAnalytics();
        // Only the store, log and analytics are supplied here; the desktop, ads, bridge and queue
        // compared below come from Register itself, so they are fetched back out of the registry.
        ServiceRegistry services = EngineServices.Register(store, log, analytics: analytics);

        var engine = new Engine(services);

        Assert.Same(store, engine.Store);
        Assert.Same(log, engine.Log);
        Assert.Same(analytics, engine.Analytics);
        Assert.Same(services.Get<IDesktop>(), engine.Desktop);
        Assert.Same(services.Get<HouseAds>(), engine.Ads);
        Assert.Same(services.Get<JavaBridge>(), engine.Bridge);
        Assert.Same(services.Get<MainThreadQueue>(), engine.MainThread);
        Assert.Same(services, engine.Services);
    }

    [Fact]
    public void A_service_registered_twice_or_asked_for_and_missing_names_its_type()
    {
        var services = new ServiceRegistry().Add<IIntStore>(new InMemoryIntStore());

        var twice = Assert.Throws<InvalidOperationException>(() => services.Add<IIntStore>(new InMemoryIntStore()));
        var missing = Assert.Throws<InvalidOperationException>(() => services.Get<ILogger>());
        // The registry holds nothing but the store, so the constructor has to fail, and its
        // message must name MainThreadQueue.
        var engine = Assert.Throws<InvalidOperationException>(() => new Engine(services));

        Assert.Contains(nameof(IIntStore), twice.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(ILogger), missing.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(MainThreadQueue), engine.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_engine_is_built_on_the_thread_that_registered_its_services()
    {
        ServiceRegistry services = EngineServices.Register(new InMemoryIntStore(), new RecordingLogger());
        Exception? failure = null;

        // Record.Exception catches the throw inside the thread, where an unhandled one would end
        // the test process. Join then guarantees that failure is written before it is read.
        var other = new Thread(() => failure = Record.Exception(() => new Engine(services)));
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("main thread", failure.Message, StringComparison.Ordinal);
    }
}
