/*
 * Holds a node's components and active flag, and runs the component callbacks when that state
 * changes. The tree links live in Transform, whose reparenting calls back into SetScene and
 * OnHierarchyActiveChanged. An object counts as active only while it and its ancestors all have
 * their own flag set, so one SetActive call can wake and re-sync a whole subtree. Destroy takes
 * the children first, then the object's own components, and afterwards AddComponent throws.
 */
namespace Platform.Scenes;

/// <summary>A node of a scene: a name, a layer, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// Nothing in this class removes an entry, so lookups skip components whose IsDestroyed is set.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
            Transform.SetParent(parent);
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    /// <summary>A label trigger handlers compare, like "LevelEnd".</summary>
    public string Tag { get; set; } = Untagged;

    public const string Untagged = "Untagged";

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    // The list itself, so per-frame walks do not box an enumerator per object.
    internal List<Component> ComponentList => _components;

    /// <summary>The prefab that built this object, so the object can be instantiated again.</summary>
    public Prefab? Prefab { get; internal set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up the parents on each read: an object whose own flag is true still reads false under
    /// a switched-off grandparent.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (active == _activeSelf)
            return;
        // Read before the flag flips, because the callee compares it with the new state. Under an
        // inactive ancestor both are false and no callback runs.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        // On an inactive object the awake call waits until AwakeAll runs at activation.
        if (ActiveInHierarchy)
            component.RunAwake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so adding a component during the enumeration makes it
    /// throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of type T on this object or below it, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            yield break;
        foreach (var c in GetComponents<T>())
            yield return c;
        // Copied because the caller's code runs between yields and may reparent or destroy a
        // child.
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var c in child.SceneObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
        }
    }

    /// <summary>Destroys this object, its children and their components, at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        // Copied because each destroyed child removes itself from this list.
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.Destroy();
        // Set before the callbacks, so a nested Destroy call returns at once.
        IsDestroyed = true;
        foreach (var c in _components.ToArray())
            c.RunDestroy();
        // Must come before Scene is cleared: a root reads it to leave the scene's root list.
        Transform.DetachForDestroy();
        Scene = null;
    }

    public override string ToString() => Name;

    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.SceneObject.SetScene(scene);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        if (!wasActive && ActiveInHierarchy)
            AwakeAll();
        // The state is read again because an awake callback may have switched the object off; that
        // nested change has already synced the components.
        if (wasActive != ActiveInHierarchy)
            SyncEnabledAll();
    }

    private void SyncEnabledAll()
    {
        foreach (var c in _components.ToArray())
            c.SyncEnabled();
        foreach (var child in Transform.Children.ToArray())
        {
            // A child with its own flag off was inactive before and still is, so its subtree is
            // skipped.
            if (child.SceneObject.ActiveSelf)
                child.SceneObject.SyncEnabledAll();
        }
    }

    private void AwakeAll()
    {
        foreach (var c in _components.ToArray())
            c.RunAwake();
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.SceneObject.ActiveSelf)
                child.SceneObject.AwakeAll();
        }
    }
}
