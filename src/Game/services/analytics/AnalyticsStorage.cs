using Platform.Storage;

namespace UserServices;

/// <summary>Once-only analytics flags in the stored preferences: a flag is set when its preference exists.</summary>
public sealed class AnalyticsStorage(IPreferences preferences)
{
    public const string StoragePrefix = "LOCAL_ANALYTICS_";

    public bool HasEntry(string key) => preferences.HasKey(Key(key));

    public void SetEntry(string key)
    {
        preferences.SetInt(Key(key), 0);
        preferences.Save();
    }

    public void UnsetEntry(string key)
    {
        preferences.DeleteKey(Key(key));
        preferences.Save();
    }

    private static string Key(string key) => StoragePrefix + "_" + key;
}
