using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>Profiles and the device ids bound to them, in SQLite (a file, or memory for tests). Parameterised SQL only.</summary>
public sealed class ProfileStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly object _gate = new();
    private SqliteTransaction? _transaction;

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
                // The store keeps its one connection: closing it closes the file, which folds the write-ahead log back in.
                Pooling = false,
            }.ToString();
        }
        _connection = new SqliteConnection(source);
        _connection.Open();
        // A file store commits through its write-ahead log: a commit is one append, not a rewrite of the pages.
        if (dataFolder != null)
            Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
        // Names are one regardless of letter case, in every script.
        _connection.CreateCollation("FOLDED", (x, y) => string.Compare(x, y, StringComparison.OrdinalIgnoreCase));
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
            CREATE TABLE IF NOT EXISTS level_start_times (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                profile_id TEXT NOT NULL,
                level_id TEXT NOT NULL,
                opened_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS level_start_times_by_level ON level_start_times (profile_id, level_id, opened_at);
            CREATE TABLE IF NOT EXISTS sign_in_accounts (
                provider TEXT NOT NULL,
                account TEXT NOT NULL,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL,
                iterations INTEGER NOT NULL,
                PRIMARY KEY (provider, account));
            CREATE TABLE IF NOT EXISTS gestures (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                profile_id TEXT NOT NULL,
                body TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS gestures_by_profile ON gestures (profile_id);
            CREATE TABLE IF NOT EXISTS event_scores (
                event_time INTEGER NOT NULL,
                profile_id TEXT NOT NULL,
                name TEXT NOT NULL,
                score INTEGER NOT NULL,
                PRIMARY KEY (event_time, profile_id));
            CREATE INDEX IF NOT EXISTS event_scores_by_rank ON event_scores (event_time, score DESC, name);
            """);
        FillBoardOnce();
    }

    /// <summary>
    /// Runs one request's writes as one transaction: all of them when <paramref name="keep"/> holds for its answer,
    /// none when it does not or the work throws. Other callers wait meanwhile; a transaction inside one joins it.
    /// </summary>
    public T InTransaction<T>(Func<T> work, Func<T, bool> keep)
    {
        lock (_gate)
        {
            if (_transaction != null)
                return work();
            _transaction = _connection.BeginTransaction();
            try
            {
                var result = work();
                if (keep(result))
                    _transaction.Commit();
                else
                    _transaction.Rollback();
                return result;
            }
            catch
            {
                _transaction.Rollback();
                throw;
            }
            finally
            {
                _transaction.Dispose();
                _transaction = null;
            }
        }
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
                "SELECT COUNT(*) FROM profiles WHERE name = $name COLLATE FOLDED AND id <> $id",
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
            WriteBoardRows(profileId, profile);
        }
    }

    /// <summary>The top of an event's board: its players with their names and scores, best first (ties by name).</summary>
    public IReadOnlyList<(string Id, string Name, int Score)> Board(long eventTime, int limit)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT profile_id, name, score FROM event_scores WHERE event_time = $time ORDER BY score DESC, name LIMIT $limit",
                ("$time", eventTime),
                ("$limit", limit));
            return ReadBoard(command);
        }
    }

    /// <summary>One player's row of an event's board, or null when the player has no entry in it.</summary>
    public (string Id, string Name, int Score)? BoardRow(long eventTime, string profileId)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT profile_id, name, score FROM event_scores WHERE event_time = $time AND profile_id = $id",
                ("$time", eventTime),
                ("$id", profileId));
            return ReadBoard(command).Cast<(string, string, int)?>().FirstOrDefault();
        }
    }

    private static List<(string Id, string Name, int Score)> ReadBoard(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, int)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        return rows;
    }

    /// <summary>The board rows follow the profile's event entries: one per event it takes part in.</summary>
    private void WriteBoardRows(string profileId, JObject profile)
    {
        using (var clear = Command("DELETE FROM event_scores WHERE profile_id = $id", ("$id", profileId)))
            clear.ExecuteNonQuery();
        var entries = (profile["events"] as JObject)?["events"] as JArray ?? [];
        var name = (string?)(profile["name"] as JValue) ?? "";
        foreach (var entry in entries.OfType<JObject>())
        {
            if (entry["time"] is not JValue { Type: JTokenType.Integer } time)
                continue;
            var score = entry["score"] is JValue { Type: JTokenType.Integer, Value: long value } && value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;
            using var insert = Command(
                "INSERT OR REPLACE INTO event_scores (event_time, profile_id, name, score) VALUES ($time, $id, $name, $score)",
                ("$time", (long)time),
                ("$id", profileId),
                ("$name", name),
                ("$score", score));
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>A store from before the board had rows gets them once, from its profiles.</summary>
    private void FillBoardOnce()
    {
        using var count = Command("SELECT (SELECT COUNT(*) FROM event_scores) = 0 AND (SELECT COUNT(*) FROM profiles) > 0");
        if (Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            return;
        InTransaction(() =>
        {
            foreach (var (id, profile) in All())
                WriteBoardRows(id, profile);
            return true;
        }, _ => true);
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

    /// <summary>Stores the containers, each as its compact JSON text.</summary>
    public void AddGestures(string profileId, IEnumerable<string> containers) =>
        InTransaction(() =>
        {
            foreach (var container in containers)
            {
                using var command = Command(
                    "INSERT INTO gestures (profile_id, body) VALUES ($id, $body)",
                    ("$id", profileId),
                    ("$body", container));
                command.ExecuteNonQuery();
            }
            return true;
        }, _ => true);

    /// <summary>The bytes of every container the player has stored.</summary>
    public long GestureBytesOf(string profileId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT COALESCE(SUM(length(CAST(body AS BLOB))), 0) FROM gestures WHERE profile_id = $id", ("$id", profileId));
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One page of every player's recorded gestures, oldest first, cut before the container that would pass <paramref name="maxBytes"/>.</summary>
    public JArray GetGestures(int pageIndex, int pageSize, long maxBytes)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT body, length(CAST(body AS BLOB)) FROM gestures ORDER BY seq LIMIT $limit OFFSET $offset",
                ("$limit", pageSize),
                ("$offset", (long)pageIndex * pageSize));
            using var reader = command.ExecuteReader();
            var page = new JArray();
            long bytes = 0;
            while (reader.Read())
            {
                bytes += reader.GetInt64(1);
                if (bytes > maxBytes)
                    break;
                page.Add(Wire.Parse(reader.GetString(0)));
            }
            return page;
        }
    }

    /// <summary>Opens one more start of the level, at that time of the play clock, waiting for its result.</summary>
    public void OpenLevelStart(string profileId, string levelId, long openedAt)
    {
        lock (_gate)
        {
            using var command = Command(
                "INSERT INTO level_start_times (profile_id, level_id, opened_at) VALUES ($id, $level, $at)",
                ("$id", profileId),
                ("$level", levelId),
                ("$at", openedAt));
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The level's earliest start that has not posted its result yet, or null.</summary>
    public (long Seq, long OpenedAt)? OldestLevelStart(string profileId, string levelId)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT seq, opened_at FROM level_start_times WHERE profile_id = $id AND level_id = $level ORDER BY opened_at, seq LIMIT 1",
                ("$id", profileId),
                ("$level", levelId));
            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
        }
    }

    /// <summary>Takes that start for its result; false when it is already taken.</summary>
    public bool CloseLevelStart(long seq)
    {
        lock (_gate)
        {
            using var command = Command("DELETE FROM level_start_times WHERE seq = $seq", ("$seq", seq));
            return command.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>The stand-in provider's password hash of an account, or null before its first sign-in.</summary>
    public (byte[] Salt, byte[] Hash, int Iterations)? SignInSecret(string provider, string account)
    {
        lock (_gate)
        {
            using var command = Command(
                "SELECT salt, hash, iterations FROM sign_in_accounts WHERE provider = $provider AND account = $account",
                ("$provider", provider),
                ("$account", account));
            using var reader = command.ExecuteReader();
            return reader.Read() ? ((byte[])reader[0], (byte[])reader[1], reader.GetInt32(2)) : null;
        }
    }

    /// <summary>Sets an account's password hash on its first sign-in; false when another sign-in set it first.</summary>
    public bool AddSignInSecret(string provider, string account, byte[] salt, byte[] hash, int iterations)
    {
        lock (_gate)
        {
            using var command = Command(
                """
                INSERT INTO sign_in_accounts (provider, account, salt, hash, iterations) VALUES ($provider, $account, $salt, $hash, $iterations)
                ON CONFLICT(provider, account) DO NOTHING
                """,
                ("$provider", provider),
                ("$account", account),
                ("$salt", salt),
                ("$hash", hash),
                ("$iterations", iterations));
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

    public void Delete(string profileId) =>
        InTransaction(() =>
        {
            using var devices = Command("DELETE FROM devices WHERE profile_id = $id", ("$id", profileId));
            devices.ExecuteNonQuery();
            using var profiles = Command("DELETE FROM profiles WHERE id = $id", ("$id", profileId));
            profiles.ExecuteNonQuery();
            using var gestures = Command("DELETE FROM gestures WHERE profile_id = $id", ("$id", profileId));
            gestures.ExecuteNonQuery();
            using var starts = Command("DELETE FROM level_start_times WHERE profile_id = $id", ("$id", profileId));
            starts.ExecuteNonQuery();
            using var board = Command("DELETE FROM event_scores WHERE profile_id = $id", ("$id", profileId));
            board.ExecuteNonQuery();
            return true;
        }, _ => true);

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
        command.Transaction = _transaction;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    public void Dispose() => _connection.Dispose();
}
