using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace LocalBackend;

/// <summary>The embedded store: a SQLite file in the data folder, or a database in memory (tests).</summary>
public sealed class SqliteDialect : StoreDialect
{
    private readonly string _source;
    private readonly bool _inFile;

    // A database in memory lives as long as one connection to it is open.
    private readonly SqliteConnection? _keeper;

    public SqliteDialect(string? dataFolder)
    {
        if (dataFolder == null)
        {
            // The random name keeps two instances in one process apart, while the shared cache
            // lets connections with the same name see one database.
            _source = new SqliteConnectionStringBuilder
            {
                DataSource = "profiles-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            _keeper = new SqliteConnection(_source);
            _keeper.Open();
            return;
        }
        Directory.CreateDirectory(dataFolder);
        _inFile = true;
        _source = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, ProfileStoreCheck.FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
        }.ToString();
    }

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_source);
        connection.Open();
        // Names are one regardless of letter case, in every script.
        connection.CreateCollation("FOLDED", (x, y) => string.Compare(x, y, StringComparison.OrdinalIgnoreCase));
        // These settings belong to a connection, not to the file, so Open repeats them. The
        // timeout is in milliseconds: SQLite waits up to 10 seconds for a lock before it reports
        // the database as busy.
        using var pragma = connection.CreateCommand();
        // Another program on the same file makes a writer wait inside SQLite, in short steps, rather than fail.
        pragma.CommandText = (_inFile ? "PRAGMA synchronous = NORMAL;" : "") + "PRAGMA busy_timeout = 10000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Running it again leaves existing tables and their rows alone. For the same reason, a column
    /// changed in this text does not reach a table that already exists. The journal mode is set
    /// here and not in Open because the file itself remembers it.
    /// </summary>
    public override void EnsureSchema()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // A file store commits through its write-ahead log: a commit is one append, and readers never wait for a writer.
        command.CommandText = (_inFile ? "PRAGMA journal_mode = WAL;" : "") + """
            CREATE TABLE IF NOT EXISTS profiles (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL DEFAULT '',
                discord_id TEXT NOT NULL DEFAULT '',
                google_id TEXT NOT NULL DEFAULT '',
                body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (
                device_id TEXT PRIMARY KEY,
                profile_id TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS devices_by_profile ON devices (profile_id);
            CREATE INDEX IF NOT EXISTS profiles_by_discord ON profiles (discord_id);
            CREATE INDEX IF NOT EXISTS profiles_by_google ON profiles (google_id);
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
            -- Every save rewrites the player's rows.
            CREATE INDEX IF NOT EXISTS event_scores_by_profile ON event_scores (profile_id);
            """;
        command.ExecuteNonQuery();
    }

    public override bool OneWriter => true;

    /// <summary>
    /// An immediate transaction takes the write lock at its start. A deferred one would take it at
    /// the first write, where SQLite can refuse at once if another writer has committed since the
    /// transaction's first read.
    /// </summary>
    public override DbTransaction Begin(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    public override string NameTakenSql => "SELECT COUNT(*) FROM profiles WHERE name = @name COLLATE FOLDED AND id <> @id";

    /// <summary>
    /// The upsert changes an existing row in place, so saving the same id twice leaves one row.
    /// </summary>
    public override string SaveProfileSql => """
        INSERT INTO profiles (id, name, discord_id, google_id, body) VALUES (@id, @name, @discord, @google, @body)
        ON CONFLICT(id) DO UPDATE SET name = @name, discord_id = @discord, google_id = @google, body = @body
        """;

    /// <summary>
    /// SQLite's length counts characters in text but bytes in a blob: "é" is 1 as text and 2 after
    /// the cast.
    /// </summary>
    public override string ByteLength(string column) => $"length(CAST({column} AS BLOB))";

    /// <summary>
    /// The connection made here is never opened. It leads ClearPool to the pool with the same
    /// connection string, whose idle connections would otherwise keep the database open.
    /// </summary>
    public override void Dispose()
    {
        // Closing the last connection to the file folds the write-ahead log back into it.
        using (var connection = new SqliteConnection(_source))
            SqliteConnection.ClearPool(connection);
        // Closed after the pool is cleared; a database in memory is gone with its last connection.
        _keeper?.Dispose();
        base.Dispose();
    }
}
