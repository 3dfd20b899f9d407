/*
 * Keeps the ordered root objects that the scene manager walks to update, draw and search. Add
 * moves an object here from its parent or former scene, and AddRoot pairs the list entry with the
 * object's own scene reference. DestroyAll ends the scene.
 */
namespace Platform.Scenes;

/// <summary>A loaded scene: a name and its root objects, in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, SceneManager manager)
    {
        Name = name;
        Manager = manager;
    }

    public string Name { get; }

    public SceneManager Manager { get; }

    /// <summary>
    /// For a scene being loaded, still false while its build function runs; set afterwards even if
    /// that function threw.
    /// </summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Makes <paramref name="obj"/> a root object of this scene, taking it out of any parent.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
            obj.Transform.SetParent(null);
        // Removing first prevents a double entry; an object already a root here moves to the end.
        obj.Scene?.RemoveRoot(obj);
        AddRoot(obj);
        return obj;
    }

    public SceneObject CreateObject(string name) => Add(new SceneObject(name));

    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        obj.SetScene(this);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void DestroyAll()
    {
        // Iterates over a copy, so roots may leave the list while being destroyed.
        foreach (var root in _roots.ToArray())
            root.Destroy();
        _roots.Clear();
        IsLoaded = false;
    }
}
