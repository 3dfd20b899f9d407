using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace LocalBackend;

/// <summary>
/// The store on a PostgreSQL server, which several backends may share: each request's transaction spans it, and its
/// locks (its player, device, name, linked account) are held in the database, so requests of one player through
/// different backends still run one at a time.
/// </summary>
public sealed class PostgresDialect : StoreDialect
{
    // Any fixed number: backends making the schema at once take turns on it.
    private const long SchemaLock = 0x4D425F53_43484D41;

    private readonly NpgsqlDataSource _source;

    /// <summary>The store at <paramref name="connection"/>: a postgres:// address or an Npgsql connection string.</summary>
    /// <exception cref="ArgumentException">The address cannot be read; the message says why and never repeats a password.</exception>
    public PostgresDialect(string connection)
    {
        Builder = ConnectionOf(connection);
        _source = NpgsqlDataSource.Create(Builder);
    }

    /// <summary>The server and database, without the password: what a log line may name.</summary>
    public string Where => $"{Builder.Host}:{Builder.Port.ToString(CultureInfo.InvariantCulture)}/{Builder.Database}";

    private NpgsqlConnectionStringBuilder Builder { get; }

    /// <summary>Whether a --store value names a PostgreSQL server.</summary>
    public static bool Names(string store) =>
        store.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || store.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || store.Contains('=', StringComparison.Ordinal);

    /// <exception cref="ArgumentException">Not an address or connection string of PostgreSQL.</exception>
    public static NpgsqlConnectionStringBuilder ConnectionOf(string store)
    {
        if (!store.Contains("://", StringComparison.Ordinal))
        {
            try
            {
                return new NpgsqlConnectionStringBuilder(store);
            }
            catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
            {
                throw new ArgumentException("The store's connection string cannot be read: " + e.Message.Split('\n')[0]);
            }
        }
        if (!Uri.TryCreate(store, UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql") || uri.Host.Length == 0)
            throw new ArgumentException("A store address reads postgres://USER:PASSWORD@HOST:PORT/DATABASE.");
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) is { Length: > 0 } database ? database : "postgres",
        };
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
            builder.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1)
            builder.Password = Uri.UnescapeDataString(user[1]);
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = pair.Split('=', 2) is [var k, var v] ? (Uri.UnescapeDataString(k), Uri.UnescapeDataString(v)) : (pair, "");
            if (key != "sslmode" || !Enum.TryParse<SslMode>(value.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out var mode))
                throw new ArgumentException($"A store address takes only sslmode (disable, prefer, require, verify-ca, verify-full) after '?', not '{key}={value}'.");
            builder.SslMode = mode;
        }
        return builder;
    }

    public override DbConnection Open()
    {
        try
        {
            return _source.OpenConnection();
        }
        catch (NpgsqlException e)
        {
            throw Unreachable(e);
        }
    }

    public override async ValueTask<DbConnection> OpenAsync()
    {
        try
        {
            return await _source.OpenConnectionAsync();
        }
        catch (NpgsqlException e)
        {
            throw Unreachable(e);
        }
    }

    private StoreUnavailableException Unreachable(NpgsqlException e) =>
        new($"The PostgreSQL store at {Where} cannot be reached ({e.Message.TrimEnd('.')}).", e);

    public override void EnsureSchema()
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Names sort by their code points, as they do in SQLite, whatever the database's own collation.
        command.CommandText = $"""
            SELECT pg_advisory_xact_lock({SchemaLock.ToString(CultureInfo.InvariantCulture)});
            CREATE TABLE IF NOT EXISTS profiles (
                id TEXT COLLATE "C" PRIMARY KEY,
                name TEXT COLLATE "C" NOT NULL DEFAULT '',
                name_key TEXT COLLATE "C" NOT NULL DEFAULT '',
                discord_id TEXT COLLATE "C" NOT NULL DEFAULT '',
                google_id TEXT COLLATE "C" NOT NULL DEFAULT '',
                body TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS profiles_by_name ON profiles (name_key);
            CREATE INDEX IF NOT EXISTS profiles_by_discord ON profiles (discord_id);
            CREATE INDEX IF NOT EXISTS profiles_by_google ON profiles (google_id);
            CREATE TABLE IF NOT EXISTS devices (
                device_id TEXT COLLATE "C" PRIMARY KEY,
                profile_id TEXT COLLATE "C" NOT NULL);
            CREATE INDEX IF NOT EXISTS devices_by_profile ON devices (profile_id);
            CREATE TABLE IF NOT EXISTS level_start_times (
                seq BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                profile_id TEXT COLLATE "C" NOT NULL,
                level_id TEXT COLLATE "C" NOT NULL,
                opened_at BIGINT NOT NULL);
            CREATE INDEX IF NOT EXISTS level_start_times_by_level ON level_start_times (profile_id, level_id, opened_at);
            CREATE TABLE IF NOT EXISTS sign_in_accounts (
                provider TEXT COLLATE "C" NOT NULL,
                account TEXT COLLATE "C" NOT NULL,
                salt BYTEA NOT NULL,
                hash BYTEA NOT NULL,
                iterations INTEGER NOT NULL,
                PRIMARY KEY (provider, account));
            CREATE TABLE IF NOT EXISTS gestures (
                seq BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                profile_id TEXT COLLATE "C" NOT NULL,
                body TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS gestures_by_profile ON gestures (profile_id);
            CREATE TABLE IF NOT EXISTS event_scores (
                event_time BIGINT NOT NULL,
                profile_id TEXT COLLATE "C" NOT NULL,
                name TEXT COLLATE "C" NOT NULL,
                score INTEGER NOT NULL,
                PRIMARY KEY (event_time, profile_id));
            CREATE INDEX IF NOT EXISTS event_scores_by_rank ON event_scores (event_time, score DESC, name);
            CREATE INDEX IF NOT EXISTS event_scores_by_profile ON event_scores (profile_id);
            """;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    public override bool OneWriter => false;

    public override DbTransaction Begin(DbConnection connection) => ((NpgsqlConnection)connection).BeginTransaction();

    public override void Lock(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> keys)
    {
        // In the same order as the backend takes them, so two requests never wait on each other in a circle.
        foreach (var key in keys.Order(StringComparer.Ordinal))
        {
            using var command = ProfileStore.Command(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@key, 0))", [("@key", key)]);
            command.ExecuteNonQuery();
        }
    }

    public override string NameTakenSql => "SELECT COUNT(*) FROM profiles WHERE name_key = @key AND id <> @id";

    public override string SaveProfileSql => """
        INSERT INTO profiles (id, name, name_key, discord_id, google_id, body) VALUES (@id, @name, @key, @discord, @google, @body)
        ON CONFLICT (id) DO UPDATE SET name = @name, name_key = @key, discord_id = @discord, google_id = @google, body = @body
        """;

    public override string ByteLength(string column) => $"octet_length({column})::bigint";

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }
}
