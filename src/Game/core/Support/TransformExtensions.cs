using Platform.Scenes;

namespace Support;

/// <summary>Searches of the scene hierarchy.</summary>
public static class TransformExtensions
{
    /// <summary>The first node below <paramref name="node"/> for which the predicate holds, depth-first pre-order; the node itself is not tested.</summary>
    public static Transform? FindRecursive(this Transform node, Func<Transform, bool> predicate)
    {
        foreach (var child in node.Children)
        {
            if (predicate(child))
                return child;
            var found = child.FindRecursive(predicate);
            if (found != null)
                return found;
        }
        return null;
    }

    public static Transform? FindRecursive(this Transform node, string exactName) =>
        node.FindRecursive(t => string.Equals(t.Name, exactName, StringComparison.Ordinal));

    /// <summary>Name to node for the root and every descendant; a later node in pre-order wins a shared name.</summary>
    public static IReadOnlyDictionary<string, Transform> CreateTransformMap(this Transform root)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Fill(root, map);
        return map;
    }

    private static void Fill(Transform node, Dictionary<string, Transform> map)
    {
        map[node.Name] = node;
        foreach (var child in node.Children)
            Fill(child, map);
    }
}
