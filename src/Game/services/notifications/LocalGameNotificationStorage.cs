using System.Text;
using Newtonsoft.Json;
using Platform.Logging;
using Platform.Storage;

namespace UserServices.GameNotifications;

/// <summary>
/// The badge state in the stored preferences: one Base64 value of a JSON object whose members are the handlers'
/// keys and whose values are the texts of their models. A save writes only when the state differs from the loaded one.
/// </summary>
public sealed class LocalGameNotificationStorage : IGameNotificationStorage
{
    public const string StorageKey = "notification_storage";

    private static readonly JsonSerializerSettings ReadSettings = new() { DateParseHandling = DateParseHandling.None };

    private readonly IPreferences _preferences;
    private Dictionary<string, string> _storage = new(StringComparer.Ordinal);
    private string _originalHash = string.Empty;

    public LocalGameNotificationStorage(IPreferences preferences)
    {
        _preferences = preferences;
    }

    public void SetString(string key, string value) => _storage[key] = value;

    public string? GetString(string key) => _storage.TryGetValue(key, out var value) ? value : null;

    /// <summary>Reads the stored map; a value that is not Base64 of UTF-8 JSON gives an empty map, and the next save replaces it.</summary>
    public void Load()
    {
        if (_preferences.HasKey(StorageKey))
        {
            try
            {
                var text = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(_preferences.GetString(StorageKey)));
                var map = JsonConvert.DeserializeObject<Dictionary<string, string>>(text, ReadSettings);
                if (map != null)
                    _storage = new Dictionary<string, string>(map, StringComparer.Ordinal);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or JsonException)
            {
                _storage = new Dictionary<string, string>(StringComparer.Ordinal);
            }
        }
        else
        {
            _storage = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        _originalHash = GenerateHash();
    }

    /// <summary>Writes the map unless it equals the loaded one; once it differed, every later save writes.</summary>
    public void Save()
    {
        if (string.Equals(GenerateHash(), _originalHash, StringComparison.Ordinal))
            return;
        var json = JsonConvert.SerializeObject(_storage, Formatting.None);
        _preferences.SetString(StorageKey, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        _preferences.Save();
    }

    /// <summary>Forgets the stored badge state.</summary>
    public static void ClearNotifications(IPreferences preferences)
    {
        if (!preferences.HasKey(StorageKey))
            return;
        preferences.DeleteKey(StorageKey);
        Log.Info("Notifications cleared.");
    }

    private string GenerateHash() => MD5Generator.GenerateHash(_storage);
}
