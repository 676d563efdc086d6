using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Override the callbacks that the component needs; the engine
/// calls only the ones a type overrides, in object creation order, and never while the object is inactive or the
/// component disabled.
/// </summary>
/// <remarks>Main thread only. An exception that escapes a callback is logged and the frame goes on.</remarks>
// Operations are found by name and callbacks by reflection: a trimmed build keeps every method of every component type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The transform of the object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The engine this component runs in.</summary>
    public Engine Engine => GameObject.Engine;

    /// <summary>Game time, frame time and the global time scale.</summary>
    protected GameClock Time => Engine.Clock;

    /// <summary>The stored integers.</summary>
    protected IIntStore Store => Engine.Store;

    /// <summary>The debug log.</summary>
    protected ILogger Log => Engine.Log;

    /// <summary>The physics world of the engine.</summary>
    protected PhysicsWorld Physics => Engine.Physics;

    /// <summary>Whether the component takes part; a disabled component gets no callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true })
                Engine.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when the component takes part now: enabled, on an active object that is not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>True once the component's object has been destroyed.</summary>
    public bool IsDestroyed => Lifecycle == ComponentLifecycle.Destroyed;

    /// <summary>Where the component is in its life: new, created, waiting for its start, started or destroyed.</summary>
    public ComponentLifecycle Lifecycle { get; internal set; }

    /// <summary>Set while the component takes part (enabled, on an active object): the engine's loops call only these.</summary>
    internal bool IsLive { get; set; }

    /// <summary>When the component was added, across the engine; the frame lists keep this order.</summary>
    internal long RegistrationOrder { get; set; }

    /// <summary>Set while the component is on (or joining) the engine's update lists.</summary>
    internal bool InFrameLists { get; set; }
    internal CallbackSet Callbacks { get; private set; }

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = gameObject;
        Callbacks = CallbackSets.Of(GetType());
    }

    /// <summary>Runs once, when the object is first created active or first becomes active.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs once, before the first update, in the frame after the component first takes part.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Runs every physics step, before the world advances.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>Runs every frame after updates and due delayed calls; cameras follow here.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Runs each time the component starts taking part (enabled on an active object).</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Runs each time the component stops taking part (disabled, deactivated or destroyed).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>A collider of a rigid body entered a trigger volume on this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider of a rigid body is inside a trigger volume on this object (every physics step).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>A collider of a rigid body left a trigger volume on this object.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A contact between this object's body and another one began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// Schedules one of this component's own operations (public or private, no arguments) by name, after
    /// <paramref name="delaySeconds"/> of game time. An unknown name is logged and nothing is scheduled.
    /// The call still fires while the object is inactive, and ends with the object.
    /// </summary>
    public void Invoke(string operationName, float delaySeconds) => Engine.Delays.Schedule(this, operationName, delaySeconds);

    /// <summary>
    /// Starts a timed sequence: the iterator runs to its first yield now, then each yielded value is a wait in game
    /// seconds before it goes on. It does not advance while the object is inactive, and ends with the object.
    /// </summary>
    public void StartSequence(IEnumerator<float> steps) => Engine.Sequences.Start(this, steps);

    /// <summary>Requests a scene load by name; the switch happens at the start of the next frame.</summary>
    protected void LoadScene(string sceneName) => Engine.Scenes.Load(sceneName);

    /// <summary>
    /// Reads a reference that the scene was meant to set: returns it, or throws naming this component, its object and
    /// the field, so that the operation ends at that step and the engine logs which reference was missing.
    /// </summary>
    /// <exception cref="InvalidOperationException">The reference is not set.</exception>
    protected T Required<T>(T? value, [CallerArgumentExpression(nameof(value))] string field = "") where T : class =>
        value ?? throw new InvalidOperationException($"{GetType().Name} on '{_gameObject?.Name}': '{field}' is not set in the scene.");

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{_gameObject?.Name}'";
}
