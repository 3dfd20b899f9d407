/*
 * Keeps preferences in memory for tests, with strings, integers and floats sharing one dictionary
 * and therefore one set of keys.
 */
using Platform.Storage;

namespace Tests.Data.Network;

/// <summary>Stored preferences kept in a dictionary; counts saves so tests can see a write reached storage.</summary>
public sealed class InMemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Setting a value does not raise this; only Save does.
    /// </summary>
    public int Saves { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Returns the default when the key is absent and also when it holds another type. After
    /// SetInt("k", 1), GetString("k") gives "" and GetFloat("k") gives 0, as nothing is converted.
    /// </summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => Saves++;
}
