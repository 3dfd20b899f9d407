namespace UserServices.GameNotifications;

/// <summary>The badge kinds' seen-states by key, loaded and saved as one stored value.</summary>
public interface IGameNotificationStorage
{
    void SetString(string key, string value);

    string? GetString(string key);

    void Load();

    void Save();
}
