using R3;

namespace UI.ContextTutorial;

/// <summary>Which context hints have been seen on this device.</summary>
public interface IContextTutorialStorage
{
    bool HasEntry(string key);

    /// <summary>Marks the key seen; emits once when done.</summary>
    Observable<Unit> SetEntry(string key);

    /// <summary>Forgets the key; emits once when done.</summary>
    Observable<Unit> UnsetEntry(string key);
}
