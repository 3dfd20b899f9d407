using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>Stored preferences: one JSON object of string, integer and float values in one file.</summary>
/// <remarks>
/// Writes go to a temporary file that is read back and then renamed over the old one, so a crash mid-write keeps the
/// previous file; a copy of the last file that read back whole is kept beside it. A file that cannot be read is moved
/// aside as .bak and the store is restored from that copy, or starts empty without one. A key kept apart (the one
/// key to the player's account) also lives in its own small file, written the same way, so damage to the rest cannot
/// lose it. Thread-safe.
/// </remarks>
public sealed class Preferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, JValue> _values = new(StringComparer.Ordinal);
    private readonly string[] _keptApart;
    private bool _dirty;

    /// <param name="keptApart">Keys whose string values are also kept in their own file beside the store.</param>
    public Preferences(string folder, IEnumerable<string>? keptApart = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _keptApart = keptApart?.ToArray() ?? [];
        Load();
        RecoverKeptApart();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The last file that was written and read back whole; what a damaged file is restored from.</summary>
    public string LastGoodPath => FilePath + ".last-good";

    /// <summary>The own file of a key kept apart.</summary>
    public string KeptApartPath(string key) => Path.Combine(Folder, $"preferences.{key}.txt");

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? (string)v.Value! : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, new JValue(value ?? ""));

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v.Type == JTokenType.Integer)
            {
                var l = Convert.ToInt64(v.Value, CultureInfo.InvariantCulture);
                if (l is >= int.MinValue and <= int.MaxValue)
                    return (int)l;
            }
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new JValue(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Type == JTokenType.Float
                ? Convert.ToSingle(v.Value, CultureInfo.InvariantCulture)
                : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: such a value would make the whole file unreadable.
        if (!float.IsFinite(value))
        {
            Log.Warning($"[Preferences] Unable to store '{key}': {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }
        Set(key, new JValue((double)value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            _dirty |= _values.Remove(key);
    }

    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty && File.Exists(FilePath))
                return;
            try
            {
                Write();
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Preferences] Unable to save '{FilePath}': {e.Message}");
            }
        }
    }

    public void Dispose() => Save();

    private void Set(string key, JValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            // Our own writes never leave the file missing while its copy exists: something outside removed it.
            if (File.Exists(LastGoodPath))
                Restore("the file is missing");
            return;
        }
        try
        {
            ReadInto(File.ReadAllText(FilePath), _values);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            KeepAside(e);
            Restore(e.Message);
            return;
        }
        // A file written before copies were kept: it read whole, so it is the first good copy.
        if (File.Exists(LastGoodPath))
            return;
        try
        {
            WriteVerified(LastGoodPath, ToObject());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Unable to keep a last good copy of '{FilePath}': {e.Message}");
        }
    }

    /// <summary>Fills the values from a file's text; throws a JSON error when it is not one whole JSON object.</summary>
    private static void ReadInto(string text, Dictionary<string, JValue> values)
    {
        // Dates stay strings: a stored text that looks like a date must read back as the same text.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var root = JToken.ReadFrom(reader);
        if (root is not JObject obj)
            throw new JsonReaderException("the file does not hold a JSON object");
        if (reader.Read())
            throw new JsonReaderException("the file holds more than one JSON value");
        foreach (var (key, token) in obj)
        {
            if (token is JValue { Type: JTokenType.String or JTokenType.Integer or JTokenType.Float } value)
                values[key] = value;
            else
                Log.Warning($"[Preferences] Skipped '{key}': a stored value must be a string or a number.");
        }
    }

    /// <summary>Takes the values of the last good copy and puts that copy back in place; starts empty without one.</summary>
    private void Restore(string reason)
    {
        if (!File.Exists(LastGoodPath))
        {
            Log.Warning($"[Preferences] No last good copy of '{FilePath}' ({reason}); started empty.");
            return;
        }
        try
        {
            var restored = new Dictionary<string, JValue>(StringComparer.Ordinal);
            ReadInto(File.ReadAllText(LastGoodPath), restored);
            foreach (var (key, value) in restored)
                _values[key] = value;
            _dirty = true;
            WriteVerified(FilePath, ToObject());
            _dirty = false;
            Log.Warning($"[Preferences] Restored '{FilePath}' from its last good copy ({reason}).");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Values read from a sound copy stay in memory even when the file could not be put back; the next save retries.
            if (_values.Count == 0)
                Log.Warning($"[Preferences] Unable to restore '{FilePath}' from '{LastGoodPath}' ({e.Message}); started empty.");
            else
                Log.Warning($"[Preferences] Restored the values of '{FilePath}' from its last good copy but could not write them back ({e.Message}).");
        }
    }

    private void KeepAside(Exception reason)
    {
        var backup = FilePath + ".bak";
        try
        {
            File.Move(FilePath, backup, overwrite: true);
            Log.Warning($"[Preferences] Unable to read '{FilePath}' ({reason.Message}); kept it as '{backup}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Unable to read '{FilePath}' ({reason.Message}) or keep it aside ({e.Message}).");
        }
        _dirty = true;
    }

    /// <summary>
    /// Writes the values to a temporary file, reads it back, then renames it into place; the last good copy is
    /// replaced the same way, only once the new file has read back whole.
    /// </summary>
    private void Write()
    {
        var values = ToObject();
        WriteKeptApart();
        WriteVerified(FilePath, values);
        WriteVerified(LastGoodPath, values);
    }

    /// <summary>Each key kept apart in its own file, written first; a deleted key's file goes with it.</summary>
    private void WriteKeptApart()
    {
        foreach (var key in _keptApart)
        {
            var path = KeptApartPath(key);
            if (!_values.TryGetValue(key, out var value) || value.Type != JTokenType.String || string.IsNullOrEmpty((string?)value.Value))
            {
                File.Delete(path);
                continue;
            }
            var text = (string)value.Value!;
            if (ReadKeptApart(path) == text)
                continue;
            OwnerOnlyFile.WriteAtomically(path, text, temp =>
            {
                if (File.ReadAllText(temp) == text)
                    return;
                File.Delete(temp);
                throw new IOException($"the written file '{path}' did not read back");
            });
        }
    }

    private static string? ReadKeptApart(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A key kept apart that the store lost comes back from its own file, else from the damaged file kept aside;
    /// one the store has but no own file yet gets its file now.
    /// </summary>
    private void RecoverKeptApart()
    {
        foreach (var key in _keptApart)
        {
            if (_values.TryGetValue(key, out var held) && held.Type == JTokenType.String && !string.IsNullOrEmpty((string?)held.Value))
            {
                if (ReadKeptApart(KeptApartPath(key)) != (string)held.Value!)
                    _dirty = true;
                continue;
            }
            var from = "its own file";
            var value = ReadKeptApart(KeptApartPath(key));
            if (string.IsNullOrEmpty(value))
            {
                from = "the damaged file kept aside";
                value = FromKeptAside(key);
            }
            if (string.IsNullOrEmpty(value))
                continue;
            _values[key] = new JValue(value);
            _dirty = true;
            Log.Warning($"[Preferences] Recovered '{key}' from {from}.");
        }
        if (_dirty)
            Save();
    }

    /// <summary>The key's string value as it stands in the damaged file kept aside, when that part of it survived.</summary>
    private string? FromKeptAside(string key)
    {
        var text = ReadKeptApart(FilePath + ".bak");
        if (text == null)
            return null;
        var match = System.Text.RegularExpressions.Regex.Match(
            text, "\"" + System.Text.RegularExpressions.Regex.Escape(key) + "\"\\s*:\\s*\"((?:[^\"\\\\]|\\\\.)*)\"");
        if (!match.Success)
            return null;
        try
        {
            // The JSON string as written, escapes and all; read without date parsing so it stays the same text.
            using var reader = new JsonTextReader(new StringReader("\"" + match.Groups[1].Value + "\"")) { DateParseHandling = DateParseHandling.None };
            return reader.ReadAsString() is { Length: > 0 } value ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private JObject ToObject()
    {
        var obj = new JObject();
        foreach (var (key, value) in _values)
            obj[key] = value;
        return obj;
    }

    private void WriteVerified(string path, JObject expected)
    {
        OwnerOnlyFile.WriteAtomically(path, expected.ToString(Formatting.Indented), temp =>
        {
            var readBack = new Dictionary<string, JValue>(StringComparer.Ordinal);
            try
            {
                ReadInto(File.ReadAllText(temp), readBack);
            }
            catch (JsonException e)
            {
                File.Delete(temp);
                throw new IOException($"the written file did not read back ({e.Message})", e);
            }
            if (readBack.Count != expected.Count || readBack.Any(p => !JToken.DeepEquals(p.Value, expected[p.Key])))
            {
                File.Delete(temp);
                throw new IOException("the written file did not read back with the same values");
            }
        });
    }
}
