/*
 * Maps scene names to builder delegates: Register fills the table, and Contains and TryGet look a
 * name up by exact, case-sensitive match.
 */
namespace Platform.Scenes;

/// <summary>The scenes the game can load, each a builder registered under its name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A duplicate name throws and leaves the first builder in place.
        if (!_builders.TryAdd(name, build))
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal bool TryGet(string name, out Action<Scene> build) => _builders.TryGetValue(name, out build!);
}
