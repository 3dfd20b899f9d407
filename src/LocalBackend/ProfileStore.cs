using System.Data.Common;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>
/// Profiles and what hangs on them (devices, level starts, board rows, gestures, sign-in secrets), in SQLite or
/// PostgreSQL. Parameterised SQL only.
/// </summary>
/// <remarks>
/// Each request works on a connection of its own (<see cref="InTransactionAsync{T}"/>), so requests of different players
/// run at once; a call outside one opens a connection for itself. Callers keep one player's requests apart.
/// </remarks>
public sealed class ProfileStore : IDisposable
{
    private readonly StoreDialect _dialect;
    private readonly AsyncLocal<Unit?> _unit = new();

    /// <summary>The store the options name: PostgreSQL at <see cref="BackendOptions.Store"/>, else SQLite in the data folder (in memory without one).</summary>
    public static ProfileStore Open(BackendOptions options) =>
        options.Store is { } store ? On(new PostgresDialect(store)) : new ProfileStore(options.DataFolder);

    /// <summary>The embedded store: SQLite in the data folder, or in memory when it is null.</summary>
    public ProfileStore(string? dataFolder)
        : this(new SqliteDialect(dataFolder))
    {
    }

    /// <summary>A store on another database, such as PostgreSQL; it owns the dialect.</summary>
    public static ProfileStore On(StoreDialect dialect) => new(dialect);

    private ProfileStore(StoreDialect dialect)
    {
        _dialect = dialect;
        try
        {
            _dialect.EnsureSchema();
            FillBoardOnce();
            if (dialect.OneWriter)
                _writer = new WriteQueue(dialect.Open, dialect.Begin);
        }
        catch
        {
            _dialect.Dispose();
            throw;
        }
    }

    /// <summary>One request's connection; its transaction, or the writes it keeps for the end on a database with one writer.</summary>
    private sealed class Unit(DbConnection connection, bool buffers)
    {
        public DbConnection Connection { get; } = connection;

        public DbTransaction? Transaction { get; set; }

        public bool Buffers { get; } = buffers;

        public List<PendingWrite> Pending { get; } = [];
    }

    // SQLite takes one writer at a time: requests hand their writes to it and wait without holding a thread.
    private readonly WriteQueue? _writer;

    /// <summary>
    /// Runs one request's work on a connection of its own and stores its writes as one transaction: all of them when
    /// <paramref name="keep"/> holds for its answer, none when it does not or anything throws. On PostgreSQL the
    /// transaction spans the work, with <paramref name="lockKeys"/> held in the database for backends sharing it; on
    /// SQLite the work reads without a transaction and its writes go in at the end, one request's at a time.
    /// </summary>
    /// <remarks>The work runs synchronously; a write of it answers before it is stored (see <see cref="ExecuteExpecting"/>).</remarks>
    /// <exception cref="StoreConflictException">A write did not find what the work read; nothing was stored.</exception>
    public async Task<T> InTransactionAsync<T>(Func<T> work, Func<T, bool> keep, IReadOnlyList<string>? lockKeys = null)
    {
        if (_unit.Value != null)
            return work();
        await using var connection = await _dialect.OpenAsync();
        var unit = new Unit(connection, _dialect.OneWriter);
        if (!unit.Buffers)
        {
            unit.Transaction = _dialect.Begin(connection);
            if (lockKeys is { Count: > 0 })
                _dialect.Lock(connection, unit.Transaction, lockKeys);
        }
        T result;
        _unit.Value = unit;
        try
        {
            result = work();
        }
        catch
        {
            Rollback(unit);
            throw;
        }
        finally
        {
            _unit.Value = null;
        }
        if (!keep(result))
        {
            Rollback(unit);
            return result;
        }
        if (unit.Buffers && unit.Pending.Count > 0)
            await _writer!.StoreAsync(unit.Pending);
        unit.Transaction?.Commit();
        unit.Transaction?.Dispose();
        return result;
    }

    /// <summary>Runs a call's several writes as one transaction on this thread; inside a request's it joins that one.</summary>
    private void InOneTransaction(Action work)
    {
        if (_unit.Value != null)
        {
            work();
            return;
        }
        using var connection = _dialect.Open();
        var unit = new Unit(connection, buffers: false);
        _unit.Value = unit;
        try
        {
            unit.Transaction = _dialect.Begin(connection);
            work();
            unit.Transaction.Commit();
            unit.Transaction.Dispose();
        }
        catch
        {
            Rollback(unit);
            throw;
        }
        finally
        {
            _unit.Value = null;
        }
    }

    private static void Rollback(Unit unit)
    {
        try
        {
            unit.Transaction?.Rollback();
        }
        catch (Exception e) when (e is DbException or InvalidOperationException)
        {
            // The connection already ended it; the first fault is the one to report.
        }
        unit.Transaction?.Dispose();
        unit.Transaction = null;
    }

    public JObject? Get(string profileId) =>
        Scalar("SELECT body FROM profiles WHERE id = @id", ("@id", profileId)) is string body ? (JObject)Wire.Parse(body) : null;

    public string? ProfileIdOfDevice(string deviceId) =>
        Scalar("SELECT profile_id FROM devices WHERE device_id = @device", ("@device", deviceId)) as string;

    /// <summary>The profile that a social account is linked to, if any.</summary>
    public string? ProfileIdOfSocial(SocialKind kind, string socialId) =>
        Scalar(kind == SocialKind.Discord
            ? "SELECT id FROM profiles WHERE discord_id = @social ORDER BY id LIMIT 1"
            : "SELECT id FROM profiles WHERE google_id = @social ORDER BY id LIMIT 1", ("@social", socialId)) as string;

    public bool IsNameTaken(string name, string exceptProfileId) =>
        Count(_dialect.NameTakenSql, ("@name", name), ("@key", StoreDialect.FoldedName(name)), ("@id", exceptProfileId)) > 0;

    /// <summary>Writes the whole profile; its index columns and board rows follow its body.</summary>
    public void Save(string profileId, JObject profile) =>
        InOneTransaction(() =>
        {
            var social = profile["social"] as JObject;
            var name = (string?)(profile["name"] as JValue) ?? "";
            Execute(
                _dialect.SaveProfileSql,
                ("@id", profileId),
                ("@name", name),
                ("@key", StoreDialect.FoldedName(name)),
                ("@discord", (string?)social?["discordId"] ?? ""),
                ("@google", (string?)social?["googleId"] ?? ""),
                ("@body", profile.ToString(Newtonsoft.Json.Formatting.None)));
            WriteBoardRows(profileId, profile);
        });

    /// <summary>The top of an event's board: its players with their names and scores, best first (ties by name).</summary>
    public IReadOnlyList<(string Id, string Name, int Score)> Board(long eventTime, int limit) =>
        Rows(
            "SELECT profile_id, name, score FROM event_scores WHERE event_time = @time ORDER BY score DESC, name LIMIT @limit",
            BoardRow,
            ("@time", eventTime),
            ("@limit", limit));

    /// <summary>One player's row of an event's board, or null when the player has no entry in it.</summary>
    public (string Id, string Name, int Score)? BoardRow(long eventTime, string profileId) =>
        Rows(
            "SELECT profile_id, name, score FROM event_scores WHERE event_time = @time AND profile_id = @id",
            BoardRow,
            ("@time", eventTime),
            ("@id", profileId)).Cast<(string, string, int)?>().FirstOrDefault();

    private static (string, string, int) BoardRow(DbDataReader reader) => (reader.GetString(0), reader.GetString(1), reader.GetInt32(2));

    /// <summary>The board rows follow the profile's event entries: one per event it takes part in.</summary>
    private void WriteBoardRows(string profileId, JObject profile)
    {
        Execute("DELETE FROM event_scores WHERE profile_id = @id", ("@id", profileId));
        var entries = (profile["events"] as JObject)?["events"] as JArray ?? [];
        var name = (string?)(profile["name"] as JValue) ?? "";
        foreach (var entry in entries.OfType<JObject>())
        {
            if (entry["time"] is not JValue { Type: JTokenType.Integer } time)
                continue;
            var score = entry["score"] is JValue { Type: JTokenType.Integer, Value: long value } && value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;
            Execute(
                """
                INSERT INTO event_scores (event_time, profile_id, name, score) VALUES (@time, @id, @name, @score)
                ON CONFLICT (event_time, profile_id) DO UPDATE SET name = @name, score = @score
                """,
                ("@time", (long)time),
                ("@id", profileId),
                ("@name", name),
                ("@score", score));
        }
    }

    /// <summary>A store from before the board had rows gets them once, from its profiles.</summary>
    private void FillBoardOnce()
    {
        if (Count("SELECT COUNT(*) FROM event_scores") > 0 || Count("SELECT COUNT(*) FROM profiles") == 0)
            return;
        InOneTransaction(() =>
        {
            foreach (var (id, profile) in All())
                WriteBoardRows(id, profile);
        });
    }

    public void BindDevice(string deviceId, string profileId) =>
        Execute(
            "INSERT INTO devices (device_id, profile_id) VALUES (@device, @id) ON CONFLICT (device_id) DO UPDATE SET profile_id = @id",
            ("@device", deviceId),
            ("@id", profileId));

    /// <summary>Stores the containers, each as its compact JSON text.</summary>
    public void AddGestures(string profileId, IEnumerable<string> containers) =>
        InOneTransaction(() =>
        {
            foreach (var container in containers)
                Execute("INSERT INTO gestures (profile_id, body) VALUES (@id, @body)", ("@id", profileId), ("@body", container));
        });

    /// <summary>The bytes of every container the player has stored.</summary>
    public long GestureBytesOf(string profileId) =>
        Count($"SELECT COALESCE(SUM({_dialect.ByteLength("body")}), 0) FROM gestures WHERE profile_id = @id", ("@id", profileId));

    /// <summary>One page of every player's recorded gestures, oldest first, cut before the container that would pass <paramref name="maxBytes"/>.</summary>
    public JArray GetGestures(int pageIndex, int pageSize, long maxBytes) =>
        Use((connection, transaction) =>
        {
            using var command = Command(
                connection,
                transaction,
                $"SELECT body, {_dialect.ByteLength("body")} FROM gestures ORDER BY seq LIMIT @limit OFFSET @offset",
                [("@limit", pageSize), ("@offset", (long)pageIndex * pageSize)]);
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
        });

    /// <summary>Opens one more start of the level, at that time of the play clock, waiting for its result.</summary>
    public void OpenLevelStart(string profileId, string levelId, long openedAt) =>
        Execute(
            "INSERT INTO level_start_times (profile_id, level_id, opened_at) VALUES (@id, @level, @at)",
            ("@id", profileId),
            ("@level", levelId),
            ("@at", openedAt));

    /// <summary>The level's earliest start that has not posted its result yet, or null.</summary>
    public (long Seq, long OpenedAt)? OldestLevelStart(string profileId, string levelId) =>
        Rows(
            "SELECT seq, opened_at FROM level_start_times WHERE profile_id = @id AND level_id = @level ORDER BY opened_at, seq LIMIT 1",
            reader => (reader.GetInt64(0), reader.GetInt64(1)),
            ("@id", profileId),
            ("@level", levelId)).Cast<(long, long)?>().FirstOrDefault();

    /// <summary>Takes that start for its result; false when it is already taken.</summary>
    public bool CloseLevelStart(long seq) => ExecuteExpecting(1, "DELETE FROM level_start_times WHERE seq = @seq", ("@seq", seq));

    /// <summary>The stand-in provider's password hash of an account, or null before its first sign-in.</summary>
    public (byte[] Salt, byte[] Hash, int Iterations)? SignInSecret(string provider, string account) =>
        Rows(
            "SELECT salt, hash, iterations FROM sign_in_accounts WHERE provider = @provider AND account = @account",
            reader => ((byte[])reader[0], (byte[])reader[1], reader.GetInt32(2)),
            ("@provider", provider),
            ("@account", account)).Cast<(byte[], byte[], int)?>().FirstOrDefault();

    /// <summary>Sets an account's password hash on its first sign-in; false when another sign-in set it first.</summary>
    public bool AddSignInSecret(string provider, string account, byte[] salt, byte[] hash, int iterations) =>
        ExecuteExpecting(
            1,
            """
            INSERT INTO sign_in_accounts (provider, account, salt, hash, iterations) VALUES (@provider, @account, @salt, @hash, @iterations)
            ON CONFLICT (provider, account) DO NOTHING
            """,
            ("@provider", provider),
            ("@account", account),
            ("@salt", salt),
            ("@hash", hash),
            ("@iterations", iterations));

    /// <summary>Every stored profile with its id.</summary>
    public IReadOnlyList<(string Id, JObject Profile)> All() =>
        Rows("SELECT id, body FROM profiles ORDER BY id", reader => (reader.GetString(0), (JObject)Wire.Parse(reader.GetString(1))));

    public IReadOnlyList<string> DevicesOf(string profileId) =>
        Rows("SELECT device_id FROM devices WHERE profile_id = @id ORDER BY device_id", reader => reader.GetString(0), ("@id", profileId));

    public void Delete(string profileId) =>
        InOneTransaction(() =>
        {
            foreach (var table in new[] { "devices", "gestures", "level_start_times", "event_scores" })
                Execute($"DELETE FROM {table} WHERE profile_id = @id", ("@id", profileId));
            Execute("DELETE FROM profiles WHERE id = @id", ("@id", profileId));
        });

    /// <summary>Runs on the request's connection and in its transaction, or on a connection of its own.</summary>
    private T Use<T>(Func<DbConnection, DbTransaction?, T> action)
    {
        if (_unit.Value is { } unit)
            return action(unit.Connection, unit.Transaction);
        using var connection = _dialect.Open();
        return action(connection, null);
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters) => ExecuteExpecting(null, sql, parameters);

    /// <summary>
    /// A write that should change that many rows: whether it did. A request that keeps its writes for the end is
    /// told yes, and the whole request is undone at the end if it does not (<see cref="StoreConflictException"/>).
    /// </summary>
    private bool ExecuteExpecting(int? rows, string sql, params (string Name, object Value)[] parameters)
    {
        if (_unit.Value is { Buffers: true } unit)
        {
            unit.Pending.Add(new PendingWrite(sql, parameters, rows));
            return true;
        }
        return Use((connection, transaction) =>
        {
            using var command = Command(connection, transaction, sql, parameters);
            var changed = command.ExecuteNonQuery();
            return rows == null || changed == rows;
        });
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters) =>
        Use((connection, transaction) =>
        {
            using var command = Command(connection, transaction, sql, parameters);
            return command.ExecuteScalar();
        });

    private long Count(string sql, params (string Name, object Value)[] parameters) =>
        Convert.ToInt64(Scalar(sql, parameters), CultureInfo.InvariantCulture);

    private List<T> Rows<T>(string sql, Func<DbDataReader, T> row, params (string Name, object Value)[] parameters) =>
        Use((connection, transaction) =>
        {
            using var command = Command(connection, transaction, sql, parameters);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(row(reader));
            return rows;
        });

    /// <summary>A command of the SQL with its values bound as parameters, never written into the text.</summary>
    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _dialect.Dispose();
    }
}
