namespace Velmora.Platform.Core;

public sealed partial class Engine
{
    private readonly List<Component> _updaters = new(1024);
    private readonly List<Component> _fixedUpdaters = new(256);
    private readonly List<Component> _lateUpdaters = new(64);
    private readonly List<Component> _pendingStart = new(256);
    private readonly Dictionary<Type, ComponentBucket> _byType = new();
    // Components that began taking part since the frame lists were last brought up to date, and room to merge them in.
    private readonly List<Component> _joining = new(256);
    private readonly List<Component> _mergeScratch = new(1024);
    private long _registrationCounter;
    private bool _frameListsHoldIdle;

    /// <summary>
    /// Every component of type <typeparamref name="T"/> (or derived from it) that exists now, active or not, in the
    /// order they were added. The list is the engine's own: read it, do not keep it across a frame's destroys.
    /// </summary>
    public IReadOnlyList<T> All<T>() where T : Component => Bucket<T>().Items;

    /// <summary>What <see cref="All{T}"/> gives, as the list itself, for the engine's own loops that walk it every frame.</summary>
    internal List<T> AllOf<T>() where T : Component => Bucket<T>().Items;

    internal void Register(Component component)
    {
        component.RegistrationOrder = _registrationCounter++;
        if (_bySlot.Length < _slotsGiven)
            Array.Resize(ref _bySlot, _slotsGiven + 64);
        OperationCache.Prepare(component.GetType());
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
        // It leaves the frame lists the next time they are brought up to date; until then the loops skip it.
        _frameListsHoldIdle = true;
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
        if (component.Lifecycle == ComponentLifecycle.New)
        {
            component.Lifecycle = ComponentLifecycle.Created;
            Call(component, Callback.Created);
            // A component may destroy or deactivate its own object while it is being created.
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
                return;
        }
        if (!component.Enabled || component.IsLive)
            return;
        component.IsLive = true;
        JoinFrameLists(component);
        if (component.Lifecycle == ComponentLifecycle.Created)
        {
            component.Lifecycle = ComponentLifecycle.StartPending;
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

    private void JoinFrameLists(Component component)
    {
        const CallbackSet frameCallbacks = CallbackSet.Update | CallbackSet.FixedUpdate | CallbackSet.LateUpdate;
        if (component.InFrameLists || (component.Callbacks & frameCallbacks) == 0)
            return;
        component.InFrameLists = true;
        _joining.Add(component);
    }

    /// <summary>
    /// Takes the components that stopped taking part out of the update lists and merges in, in creation order, those
    /// that began; the lists then hold only live components, so an inactive level group costs the frame nothing.
    /// </summary>
    private void RefreshFrameLists()
    {
        if (_frameListsHoldIdle)
        {
            _frameListsHoldIdle = false;
            _updaters.RemoveAll(LeavesFrameLists);
            _fixedUpdaters.RemoveAll(LeavesFrameLists);
            _lateUpdaters.RemoveAll(LeavesFrameLists);
        }
        if (_joining.Count == 0)
            return;
        _joining.Sort(RegistrationOrderComparer.Instance);
        MergeJoining(_updaters, CallbackSet.Update);
        MergeJoining(_fixedUpdaters, CallbackSet.FixedUpdate);
        MergeJoining(_lateUpdaters, CallbackSet.LateUpdate);
        _joining.Clear();
    }

    private static readonly Predicate<Component> LeavesFrameLists = static component =>
    {
        if (component.IsLive)
            return false;
        component.InFrameLists = false;
        return true;
    };

    private void MergeJoining(List<Component> list, CallbackSet callback)
    {
        _mergeScratch.Clear();
        int kept = 0;
        for (int i = 0; i < _joining.Count; i++)
        {
            Component joining = _joining[i];
            if ((joining.Callbacks & callback) == 0)
                continue;
            while (kept < list.Count && list[kept].RegistrationOrder < joining.RegistrationOrder)
                _mergeScratch.Add(list[kept++]);
            _mergeScratch.Add(joining);
        }
        if (_mergeScratch.Count == kept)
            return; // none of the newcomers has this callback
        for (; kept < list.Count; kept++)
            _mergeScratch.Add(list[kept]);
        list.Clear();
        list.AddRange(_mergeScratch);
    }

    private sealed class RegistrationOrderComparer : IComparer<Component>
    {
        public static readonly RegistrationOrderComparer Instance = new();

        public int Compare(Component? x, Component? y) => x!.RegistrationOrder.CompareTo(y!.RegistrationOrder);
    }

    private void PurgeDestroyedComponents()
    {
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _joining.RemoveAll(static c => c.IsDestroyed);
        foreach (ComponentBucket bucket in _byType.Values)
            bucket.Purge();
    }

    // Each component type's bucket also sits at the type's own slot of an array, so that the per-frame look-ups of
    // All and AllOf index it instead of hashing the type. The array grows only when a component is registered (never
    // in a frame that merely looks): a type numbered since then is found by hashing until the next registration.
    private ComponentBucket?[] _bySlot = new ComponentBucket?[_slotsGiven + 64];

    private ComponentBucket<T> Bucket<T>() where T : Component
    {
        int slot = BucketSlot<T>.Index;
        ComponentBucket?[] slots = _bySlot;
        if ((uint)slot >= (uint)slots.Length)
            return (ComponentBucket<T>)BucketFor(typeof(T));
        if (slots[slot] is { } found)
            return System.Runtime.CompilerServices.Unsafe.As<ComponentBucket<T>>(found);
        var bucket = (ComponentBucket<T>)BucketFor(typeof(T));
        slots[slot] = bucket;
        return bucket;
    }

    // Slots are numbered for the whole process, in the order the types are first asked for.
    private static int _slotsGiven;

    private static class BucketSlot<T> where T : Component
    {
        public static readonly int Index = Interlocked.Increment(ref _slotsGiven) - 1;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050",
        Justification = "Component types are classes, so every bucket runs on the shared generic code a native build has.")]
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
