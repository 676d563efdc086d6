using Microsoft.Extensions.Logging;
using Velmora.Platform.Audio;
using Velmora.Platform.Hosting;
using Velmora.Platform.Input;
using Velmora.Platform.Physics;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Core;

/// <summary>
/// The component engine: the objects of the running scene (and those that survive scene loads), the clock, the
/// physics world, the stored integers, the log and the desktop services, and the frame that drives them.
/// </summary>
/// <remarks>
/// One engine per process in the game, one per test in the tests; its only static is <see cref="Current"/>, which
/// is per thread. Everything runs on the thread that built the engine and calls <see cref="RunFrame"/>; another
/// thread hands its work over through <see cref="MainThread"/>.
/// </remarks>
public sealed partial class Engine
{
    // Per thread, so that tests running side by side each see their own engine.
    [ThreadStatic]
    private static Engine? _currentOnThisThread;

    private readonly List<GameObject> _objects = new(1024);
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _deferredActivation = new();
    private long _creationCounter;
    private bool _building;

    /// <summary>
    /// Counts the changes to the shape of the object tree: a transform given a new parent, and a component added. A
    /// reader that keeps what it found by walking up the tree (a widget's canvas) compares this with the count it saw.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// Builds an engine on the services registered at start-up: the store, the log, the desktop, the audio output, the
    /// analytics, the main-thread queue, the house-ads service and the bridge (see <see cref="EngineServices"/>). The
    /// calling thread must be the one that made the main-thread queue; it becomes the engine's main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">A service is missing, or this is not the queue's thread.</exception>
    public Engine(ServiceRegistry services)
    {
        Services = services;
        MainThread = services.Get<MainThreadQueue>();
        // Checked in every build, not only in debug ones as per-frame changes are: it happens once, and an engine built
        // on the wrong thread would fail in ways far from here.
        if (!MainThread.IsMainThread)
        {
            throw new InvalidOperationException(
                $"Building an engine must happen on the main thread that made its main-thread queue, not on thread {Environment.CurrentManagedThreadId}.");
        }
        Store = services.Get<IIntStore>();
        Log = services.Get<ILogger>();
        Desktop = services.Get<IDesktop>();
        Audio = services.Get<IAudioOutput>();
        Analytics = services.Get<IAnalytics>();
        Ads = services.Get<HouseAds>();
        Bridge = services.Get<JavaBridge>();
        Clock = new GameClock();
        Delays = new DelayedCalls(this);
        Sequences = new TimedSequences(this);
        Scenes = new Scenes(this);
        Physics = new PhysicsWorld(this);
        _currentOnThisThread = this;
    }

    /// <summary>
    /// Builds an engine on the given services, registered as <see cref="EngineServices.Register"/> does: the store and
    /// log are required, the rest default to stand-ins. The calling thread becomes the engine's main thread. The
    /// house-ads service loads at once unless <paramref name="adSettings"/> says otherwise.
    /// </summary>
    public Engine(IIntStore store, ILogger log, IDesktop? desktop = null, IAudioOutput? audio = null, IAnalytics? analytics = null,
        HouseAdsSettings? adSettings = null)
        : this(EngineServices.Register(store, log, desktop, audio, analytics, adSettings))
    {
    }

    /// <summary>
    /// The engine whose main thread is the calling thread: the latest one built there, or the latest to run a frame or
    /// a build there. Null on a thread that has none. The static names of per-engine state go through it.
    /// </summary>
    public static Engine? Current => _currentOnThisThread;

    /// <summary>The services the engine was built on, and per-engine state by type (see <see cref="PerEngine{T}"/>).</summary>
    public ServiceRegistry Services { get; }

    /// <summary>The bridge to the phone's runtime: the send intent and the current activity.</summary>
    public JavaBridge Bridge { get; }

    /// <summary>Work handed to the main thread from other threads, run each frame before starts and updates.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The house-ads service: banners and interstitials, whose events arrive on worker threads.</summary>
    public HouseAds Ads { get; }

    /// <summary>Frame time, game time and the time scale.</summary>
    public GameClock Clock { get; }

    /// <summary>The stored integers.</summary>
    public IIntStore Store { get; }

    /// <summary>The debug log.</summary>
    public ILogger Log { get; }

    /// <summary>Screen sleep, reachability, web addresses, clipboard and quit.</summary>
    public IDesktop Desktop { get; }

    /// <summary>The analytics service (events by name); an in-memory one unless the host gave another.</summary>
    public IAnalytics Analytics { get; }

    /// <summary>Where sound sources play.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The player's volumes, which every sound source follows.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>This frame's keyboard, mouse and gamepad state, written by the host before each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>How the canvases are drawn (the size of text).</summary>
    public InterfaceOptions Interface { get; } = new();

    /// <summary>The rigid bodies, colliders and trigger volumes.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Operations scheduled by name.</summary>
    public DelayedCalls Delays { get; }

    /// <summary>Running timed sequences.</summary>
    public TimedSequences Sequences { get; }

    /// <summary>The registered scenes and the pending load.</summary>
    public Scenes Scenes { get; }

    /// <summary>Every object that exists now, in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Creates an object, active unless told otherwise, under <paramref name="parent"/> or at the root.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        MainThread.CheckMainThread("Creating an object");
        var gameObject = new GameObject(this, name, active);
        _objects.Add(gameObject);
        if (parent is not null)
            gameObject.Transform.SetParent(parent);
        else
            gameObject.RefreshActiveInHierarchy();
        return gameObject;
    }

    /// <summary>
    /// Destroys an object and everything under it. From this call on it counts as gone (<see cref="GameObject.IsAlive(GameObject?)"/>
    /// fails and it gets no callbacks); it leaves the object list at the end of the frame.
    /// </summary>
    public void Destroy(GameObject? gameObject)
    {
        MainThread.CheckMainThread("Destroying an object");
        if (gameObject is null || gameObject.IsDestroyed)
            return;
        gameObject.MarkDestroyed();
        _pendingDestroy.Add(gameObject);
    }

    /// <summary>The first live object with that name, or null. Walks every object: for set-up and tests, not per frame.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].IsDestroyed && _objects[i].Name == name)
                return _objects[i];
        }
        return null;
    }

    /// <summary>
    /// Builds a scene now, outside the frame (for hosts and tests): created callbacks run once the builder has
    /// finished, as at a scene switch. Objects already present stay.
    /// </summary>
    public void Build(Action<Engine> build)
    {
        _currentOnThisThread = this;
        _building = true;
        try
        {
            build(this);
        }
        finally
        {
            _building = false;
        }
        ActivateDeferred();
    }

    internal long NextCreationIndex() => _creationCounter++;

    internal void ReportFailure(Component component, string callback, Exception failure)
    {
        string objectName = component.GameObject.Name;
        Log.LogError(failure, "{Callback} of {Component} on '{Object}' failed: {Message}",
            callback, component.GetType().Name, objectName, failure.Message);
    }

    internal void RunGuarded(Component component, Action<Component> operation, string name)
    {
        try
        {
            operation(component);
        }
        catch (Exception failure)
        {
            ReportFailure(component, name, failure);
        }
    }
}
