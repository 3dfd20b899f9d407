using Platform.Storage;
using Platform.UI;
using R3;

namespace UI.ContextTutorial;

/// <summary>The seen hints as stored preferences: the presence of "LOCAL_CONTEXT_TUTORIAL__" + key marks it seen.</summary>
public sealed class LocalContextTutorialStorage(IPreferences preferences, UiTime time) : IContextTutorialStorage
{
    public const string Prefix = "LOCAL_CONTEXT_TUTORIAL__";

    public bool HasEntry(string key) => preferences.HasKey(Prefix + key);

    /// <summary>Stores 0 under the key's name and writes the file; emits one frame later.</summary>
    public Observable<Unit> SetEntry(string key)
    {
        preferences.SetInt(Prefix + key, 0);
        preferences.Save();
        return time.NextFrame();
    }

    public Observable<Unit> UnsetEntry(string key)
    {
        preferences.DeleteKey(Prefix + key);
        preferences.Save();
        return time.NextFrame();
    }
}
