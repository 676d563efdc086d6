namespace Velmora.Platform.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a transform and the components that give it behaviour.
/// </summary>
/// <remarks>Main thread only. A destroyed object stays readable, but <see cref="IsAlive(GameObject?)"/> fails for it.</remarks>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf;

    internal GameObject(Engine engine, string name, bool active)
    {
        Engine = engine;
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        CreationIndex = engine.NextCreationIndex();
    }

    /// <summary>The engine this object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name, as given when it was created.</summary>
    public string Name { get; set; }

    /// <summary>The tag that trigger and collision handlers test, "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Position, rotation, scale and place in the tree.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent is active; only then do its components get callbacks.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from the moment <see cref="Engine.Destroy"/> is called on it or on a parent.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the object (or its root) was marked to survive scene loads.</summary>
    public bool SurvivesSceneLoads => Transform.Root.GameObject._survivesSceneLoads;

    internal bool _survivesSceneLoads;

    internal long CreationIndex { get; }

    /// <summary>The components in the order they were added. Do not cache across frames when components are being added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The existence test: set, and not destroyed.</summary>
    public static bool IsAlive(GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    /// <summary>The existence test for a component: set, and its object not destroyed.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        Engine.MainThread.CheckMainThread("Activating an object");
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> and returns it.</summary>
    /// <remarks>
    /// If the object is already active and no scene is being built, the component's created callback runs
    /// before this returns; during a scene build it runs when the build has finished, so references set by the
    /// builder are in place.
    /// </remarks>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
                return match;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or an exception naming both.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Object '{Name}' has no {typeof(T).Name}.");

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Marks the object (its root, in fact) to survive later scene loads.</summary>
    public void KeepAcrossSceneLoads() => Transform.Root.GameObject._survivesSceneLoads = true;

    /// <inheritdoc />
    public override string ToString() => Name;

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Engine.HierarchyChanged();
        Engine.Register(component);
        if (ActiveInHierarchy)
            Engine.ComponentBecameActive(component);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool nowActive = _activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (nowActive == ActiveInHierarchy)
            return;
        ActiveInHierarchy = nowActive;
        for (int i = 0; i < _components.Count; i++)
        {
            if (nowActive)
                Engine.ComponentBecameActive(_components[i]);
            else
                Engine.ComponentBecameInactive(_components[i]);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.RefreshActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        RefreshBeforeDestroy();
        IsDestroyed = true;
        for (int i = 0; i < _components.Count; i++)
            _components[i].Lifecycle = ComponentLifecycle.Destroyed;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.MarkDestroyed();
    }

    private void RefreshBeforeDestroy()
    {
        // Deactivate first so sounds stop and colliders leave the physics world; no game callback runs after this.
        if (!ActiveInHierarchy)
            return;
        ActiveInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
            Engine.ComponentBecameInactive(_components[i]);
    }
}
