using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>Profiles and the device ids bound to them, in SQLite (a file, or memory for tests). Parameterised SQL only.</summary>
public sealed class ProfileStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly object _gate = new();

    public ProfileStore(string? dataFolder)
    {
        string source;
        if (dataFolder == null)
        {
            source = "Data Source=:memory:";
        }
        else
        {
            Directory.CreateDirectory(dataFolder);
            source = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(dataFolder, "profiles.db"),
                Mode = SqliteOpenMode.ReadWriteCreate,
            }.ToString();
        }
        _connection = new SqliteConnection(source);
        _connection.Open();
        Execute("""
            CREATE TABLE IF NOT EXISTS profiles (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL DEFAULT '',
                discord_id TEXT NOT NULL DEFAULT '',
                google_id TEXT NOT NULL DEFAULT '',
                body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (
                device_id TEXT PRIMARY KEY,
                profile_id TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS level_starts (
                profile_id TEXT NOT NULL,
                level_id TEXT NOT NULL,
                open INTEGER NOT NULL,
                PRIMARY KEY (profile_id, level_id));
            CREATE TABLE IF NOT EXISTS gestures (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                profile_id TEXT NOT NULL,
                body TEXT NOT NULL);
            """);
    }

    public JObject? Get(string profileId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT body FROM profiles WHERE id = $id", ("$id", profileId));
            return command.ExecuteScalar() is string body ? (JObject)Wire.Parse(body) : null;
        }
    }

    public string? ProfileIdOfDevice(string deviceId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT profile_id FROM devices WHERE device_id = $device", ("$device", deviceId));
            return command.ExecuteScalar() as string;
        }
    }

    /// <summary>The profile that a social account is linked to, if any.</summary>
    public string? ProfileIdOfSocial(SocialKind kind, string socialId)
    {
        var sql = kind == SocialKind.Discord
            ? "SELECT id FROM profiles WHERE discord_id = $social LIMIT 1"
            : "SELECT id FROM profiles WHERE google_id = $social LIMIT 1";
        lock (_gate)
        {
            using var command = Command(sql, ("$social", socialId));
            return command.ExecuteScalar() as string;
        }
    }

    public bool IsNameTaken(string name, string exceptProfileId)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT COUNT(*) FROM profiles WHERE name = $name AND id <> $id",
                ("$name", name),
                ("$id", exceptProfileId));
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
        }
    }

    /// <summary>Writes the whole profile; its index columns follow its body.</summary>
    public void Save(string profileId, JObject profile)
    {
        var social = profile["social"] as JObject;
        lock (_gate)
        {
            using var command = Command(
                """
                INSERT INTO profiles (id, name, discord_id, google_id, body) VALUES ($id, $name, $discord, $google, $body)
                ON CONFLICT(id) DO UPDATE SET name = $name, discord_id = $discord, google_id = $google, body = $body
                """,
                ("$id", profileId),
                ("$name", (string?)profile["name"] ?? ""),
                ("$discord", (string?)social?["discordId"] ?? ""),
                ("$google", (string?)social?["googleId"] ?? ""),
                ("$body", profile.ToString(Newtonsoft.Json.Formatting.None)));
            command.ExecuteNonQuery();
        }
    }

    public void BindDevice(string deviceId, string profileId)
    {
        lock (_gate)
        {
            using var command = Command(
                "INSERT INTO devices (device_id, profile_id) VALUES ($device, $id) ON CONFLICT(device_id) DO UPDATE SET profile_id = $id",
                ("$device", deviceId),
                ("$id", profileId));
            command.ExecuteNonQuery();
        }
    }

    public void AddGestures(string profileId, IEnumerable<JToken> containers)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            foreach (var container in containers)
            {
                using var command = Command(
                    "INSERT INTO gestures (profile_id, body) VALUES ($id, $body)",
                    ("$id", profileId),
                    ("$body", container.ToString(Newtonsoft.Json.Formatting.None)));
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    /// <summary>One page of every player's recorded gestures, oldest first.</summary>
    public JArray GetGestures(int pageIndex, int pageSize)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT body FROM gestures ORDER BY seq LIMIT $limit OFFSET $offset",
                ("$limit", pageSize),
                ("$offset", (long)pageIndex * pageSize));
            using var reader = command.ExecuteReader();
            var page = new JArray();
            while (reader.Read())
                page.Add(Wire.Parse(reader.GetString(0)));
            return page;
        }
    }

    /// <summary>Counts one more start of the level that has not posted its result yet.</summary>
    public void OpenLevelStart(string profileId, string levelId)
    {
        lock (_gate)
        {
            using var command = Command(
                """
                INSERT INTO level_starts (profile_id, level_id, open) VALUES ($id, $level, 1)
                ON CONFLICT(profile_id, level_id) DO UPDATE SET open = open + 1
                """,
                ("$id", profileId),
                ("$level", levelId));
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Takes one open start of the level for its result; false when none is open.</summary>
    public bool CloseLevelStart(string profileId, string levelId)
    {
        lock (_gate)
        {
            using var command = Command(
                "UPDATE level_starts SET open = open - 1 WHERE profile_id = $id AND level_id = $level AND open > 0",
                ("$id", profileId),
                ("$level", levelId));
            return command.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>Every stored profile with its id; the event boards read them.</summary>
    public IReadOnlyList<(string Id, JObject Profile)> All()
    {
        lock (_gate)
        {
            using var command = Command("SELECT id, body FROM profiles ORDER BY id");
            using var reader = command.ExecuteReader();
            var profiles = new List<(string, JObject)>();
            while (reader.Read())
                profiles.Add((reader.GetString(0), (JObject)Wire.Parse(reader.GetString(1))));
            return profiles;
        }
    }

    public IReadOnlyList<string> DevicesOf(string profileId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT device_id FROM devices WHERE profile_id = $id ORDER BY device_id", ("$id", profileId));
            using var reader = command.ExecuteReader();
            var devices = new List<string>();
            while (reader.Read())
                devices.Add(reader.GetString(0));
            return devices;
        }
    }

    public void Delete(string profileId)
    {
        lock (_gate)
        {
            using var devices = Command("DELETE FROM devices WHERE profile_id = $id", ("$id", profileId));
            devices.ExecuteNonQuery();
            using var profiles = Command("DELETE FROM profiles WHERE id = $id", ("$id", profileId));
            profiles.ExecuteNonQuery();
            using var gestures = Command("DELETE FROM gestures WHERE profile_id = $id", ("$id", profileId));
            gestures.ExecuteNonQuery();
            using var starts = Command("DELETE FROM level_starts WHERE profile_id = $id", ("$id", profileId));
            starts.ExecuteNonQuery();
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    public void Dispose() => _connection.Dispose();
}
