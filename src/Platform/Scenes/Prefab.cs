namespace Platform.Scenes;

/// <summary>A named function that builds a subtree; instances remember it so they can be built again.</summary>
public sealed class Prefab(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(Transform? parent = null)
    {
        var obj = build();
        obj.Prefab = this;
        if (parent != null)
            obj.Transform.SetParent(parent);
        return obj;
    }

    /// <summary>A new instance of the object that <paramref name="template"/> is on; returns the same component type.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var prefab = template.SceneObject.Prefab
            ?? throw new InvalidOperationException($"'{template.Name}' was not built by a prefab; build templates with Prefab.Instantiate.");
        var obj = prefab.Instantiate(parent);
        return obj.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"The prefab '{prefab.Name}' builds no {typeof(T).Name}.");
    }
}
