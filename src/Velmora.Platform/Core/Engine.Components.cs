namespace Velmora.Platform.Core;

public sealed partial class Engine
{
    private readonly List<Component> _updaters = new(1024);
    private readonly List<Component> _fixedUpdaters = new(256);
    private readonly List<Component> _lateUpdaters = new(64);
    private readonly List<Component> _pendingStart = new(256);
    private readonly Dictionary<Type, ComponentBucket> _byType = new();

    /// <summary>
    /// Every component of type <typeparamref name="T"/> (or derived from it) that exists now, active or not, in the
    /// order they were added. The list is the engine's own: read it, do not keep it across a frame's destroys.
    /// </summary>
    public IReadOnlyList<T> All<T>() where T : Component => Bucket<T>().Items;

    internal void Register(Component component)
    {
        CallbackSet callbacks = component.Callbacks;
        if ((callbacks & CallbackSet.Update) != 0) _updaters.Add(component);
        if ((callbacks & CallbackSet.FixedUpdate) != 0) _fixedUpdaters.Add(component);
        if ((callbacks & CallbackSet.LateUpdate) != 0) _lateUpdaters.Add(component);
        for (Type? type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            BucketFor(type).Add(component);
    }

    internal void ComponentBecameActive(Component component)
    {
        if (_building)
        {
            _deferredActivation.Add(component);
            return;
        }
        Activate(component);
    }

    internal void ComponentBecameInactive(Component component)
    {
        if (!component.IsLive)
            return;
        component.IsLive = false;
        Call(component, Callback.Disabled);
    }

    internal void ComponentEnabledChanged(Component component)
    {
        if (component.Enabled)
            ComponentBecameActive(component);
        else
            ComponentBecameInactive(component);
    }

    private void Activate(Component component)
    {
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            return;
        if (!component.WasCreated)
        {
            component.WasCreated = true;
            Call(component, Callback.Created);
            // A component may destroy or deactivate its own object while it is being created.
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
                return;
        }
        if (!component.Enabled || component.IsLive)
            return;
        component.IsLive = true;
        if (!component.HasStarted && !component.AwaitsStart)
        {
            component.AwaitsStart = true;
            _pendingStart.Add(component);
        }
        Call(component, Callback.Enabled);
    }

    private void ActivateDeferred()
    {
        // Entries may be appended while we go (a created callback that builds more objects), so index, don't enumerate.
        for (int i = 0; i < _deferredActivation.Count; i++)
            Activate(_deferredActivation[i]);
        _deferredActivation.Clear();
    }

    private void PurgeDestroyedComponents()
    {
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        foreach (ComponentBucket bucket in _byType.Values)
            bucket.Purge();
    }

    private ComponentBucket<T> Bucket<T>() where T : Component => (ComponentBucket<T>)BucketFor(typeof(T));

    private ComponentBucket BucketFor(Type type)
    {
        if (!_byType.TryGetValue(type, out ComponentBucket? bucket))
        {
            bucket = (ComponentBucket)Activator.CreateInstance(typeof(ComponentBucket<>).MakeGenericType(type))!;
            _byType.Add(type, bucket);
        }
        return bucket;
    }

    private abstract class ComponentBucket
    {
        public abstract void Add(Component component);
        public abstract void Purge();
    }

    private sealed class ComponentBucket<T> : ComponentBucket where T : Component
    {
        public List<T> Items { get; } = new();
        public override void Add(Component component) => Items.Add((T)component);
        public override void Purge() => Items.RemoveAll(static c => c.IsDestroyed);
    }
}
