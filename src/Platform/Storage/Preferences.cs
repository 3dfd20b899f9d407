using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>Stored preferences: one JSON object of string, integer and float values in one file.</summary>
/// <remarks>
/// Writes go to a temporary file that is renamed over the old one, so a crash mid-write keeps the previous file.
/// A file that cannot be read is moved aside as .bak and the store starts empty. Thread-safe.
/// </remarks>
public sealed class Preferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _gate = new();
    private readonly Dictionary<string, JValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public Preferences(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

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
            return;
        try
        {
            // Dates stay strings: a stored text that looks like a date must read back as the same text.
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(FilePath))) { DateParseHandling = DateParseHandling.None };
            var root = JToken.ReadFrom(reader);
            if (root is not JObject obj)
                throw new JsonReaderException("the file does not hold a JSON object");
            foreach (var (key, token) in obj)
            {
                if (token is JValue { Type: JTokenType.String or JTokenType.Integer or JTokenType.Float } value)
                    _values[key] = value;
                else
                    Log.Warning($"[Preferences] Skipped '{key}': a stored value must be a string or a number.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            KeepAside(e);
        }
    }

    private void KeepAside(Exception reason)
    {
        var backup = FilePath + ".bak";
        try
        {
            File.Move(FilePath, backup, overwrite: true);
            Log.Warning($"[Preferences] Unable to read '{FilePath}' ({reason.Message}); kept it as '{backup}' and started empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Unable to read '{FilePath}' ({reason.Message}) or keep it aside ({e.Message}); started empty.");
        }
        _dirty = true;
    }

    private void Write()
    {
        DataFolder.Ensure(Folder);
        var obj = new JObject();
        foreach (var (key, value) in _values)
            obj[key] = value;
        var temp = FilePath + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(obj.ToString(Formatting.Indented));
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(FilePath, OwnerOnly);
    }
}
