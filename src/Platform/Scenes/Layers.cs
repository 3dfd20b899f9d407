namespace Platform.Scenes;

/// <summary>The scene's named object layers and masks of them; a camera draws only the layers in its mask.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 1;
    public const int Preview = 2;
    public const int Common = 3;
    public const int HubPreview = 4;

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    private static readonly string[] Names = ["Default", "UI", "Preview", "Common", "HubPreview"];

    /// <summary>The index of a named layer; -1 when no layer has that name (ordinal).</summary>
    public static int NameToLayer(string name) => Array.FindIndex(Names, n => string.Equals(n, name, StringComparison.Ordinal));

    /// <summary>The name of a layer index; empty for an unnamed index.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : string.Empty;

    /// <summary>A mask of the named layers.</summary>
    /// <exception cref="ArgumentException">A name is not a layer.</exception>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"There is no layer named '{name}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    /// <summary>Puts the object and every descendant, inactive ones included, on the layer.</summary>
    public static void SetLayerRecursively(SceneObject root, int layer)
    {
        root.Layer = layer;
        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            SetLayerRecursively(children[i].SceneObject, layer);
    }
}
