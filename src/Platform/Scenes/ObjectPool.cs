namespace Platform.Scenes;

/// <summary>Reuses prefab instances: a despawned instance is deactivated and handed out again by the next spawn of its template.</summary>
public sealed class ObjectPool
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = [];
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = [];

    /// <summary>An instance of the template's object under <paramref name="parent"/>, with the template's local placement.</summary>
    public T Spawn<T>(T template, Transform? parent) where T : Component
    {
        var key = template.SceneObject;
        SceneObject instance;
        if (_free.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            instance = stack.Pop();
        }
        else
        {
            instance = Prefab.Instantiate(template).SceneObject;
            _templateOf[instance] = key;
        }
        instance.Transform.SetParent(parent);
        instance.Transform.LocalPosition = key.Transform.LocalPosition;
        instance.Transform.LocalRotation = key.Transform.LocalRotation;
        instance.Transform.LocalScale = key.Transform.LocalScale;
        instance.SetActive(true);
        return instance.GetComponent<T>() ?? instance.GetComponentInChildren<T>(includeInactive: true)!;
    }

    /// <summary>Gives an instance back at once; an object this pool did not spawn is destroyed instead.</summary>
    public void Despawn<T>(T instance) where T : Component
    {
        var obj = instance.SceneObject;
        if (!_templateOf.TryGetValue(obj, out var template) || obj.IsDestroyed)
        {
            obj.Destroy();
            return;
        }
        obj.SetActive(false);
        if (!_free.TryGetValue(template, out var stack))
            _free[template] = stack = new Stack<SceneObject>();
        if (!stack.Contains(obj))
            stack.Push(obj);
    }
}
