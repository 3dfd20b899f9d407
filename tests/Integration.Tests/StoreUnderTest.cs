using System.Reflection;
using LocalBackend;
using Npgsql;
using Xunit.Sdk;

namespace Tests.Integration;

/// <summary>A fresh profile store of one kind for one test: SQLite in memory, SQLite in a file, or a schema of its own on PostgreSQL.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
    public const string Memory = "sqlite-memory";
    public const string File = "sqlite-file";
    public const string Postgres = "postgres";

    /// <summary>The Npgsql connection string of the server ./test starts for these tests.</summary>
    public const string PostgresVariable = "MOTION_BATTLE_TEST_POSTGRES";

    public const string PostgresMissing = "No PostgreSQL server for the store's tests: install Debian's postgresql package and run ./test "
        + "(as root it installs and starts one), or set " + PostgresVariable + " to an Npgsql connection string.";

    private readonly TempFolder? _folder;
    private readonly string? _schema;

    private StoreUnderTest(string kind, BackendOptions options, TempFolder? folder, string? schema)
    {
        Kind = kind;
        Options = options;
        _folder = folder;
        _schema = schema;
    }

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } server ? server : null;

    public string Kind { get; }

    /// <summary>Backend options that keep profiles in this store; a test adds its own with <c>with</c>.</summary>
    public BackendOptions Options { get; }

    /// <summary>The store itself, for tests that call it directly; the caller disposes it.</summary>
    public ProfileStore Open() => ProfileStore.Open(Options);

    public static StoreUnderTest Of(string kind)
    {
        switch (kind)
        {
            case Memory:
                return new StoreUnderTest(kind, new BackendOptions(), null, null);
            case File:
                var folder = new TempFolder();
                return new StoreUnderTest(kind, new BackendOptions { DataFolder = folder.Path }, folder, null);
            case Postgres:
                var server = PostgresServer ?? throw new InvalidOperationException(PostgresMissing);
                var schema = "store_test_" + Guid.NewGuid().ToString("N");
                Run(server, $"CREATE SCHEMA {schema}");
                var store = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
                return new StoreUnderTest(kind, new BackendOptions { Store = store }, null, schema);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Use a kind of store StoreUnderTest names.");
        }
    }

    private static void Run(string server, string sql)
    {
        using var connection = new NpgsqlConnection(server);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    public ValueTask DisposeAsync()
    {
        if (_folder != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            _folder.Dispose();
        }
        if (_schema != null)
            Run(PostgresServer!, $"DROP SCHEMA {_schema} CASCADE");
        return ValueTask.CompletedTask;
    }
}

/// <summary>
/// The PostgreSQL row of a store theory, with the row's other values after the store; skipped, saying what to install,
/// when no server is set up for the tests.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class PostgresRowAttribute : DataAttribute
{
    private readonly object[] _more;

    public PostgresRowAttribute(params object[] more)
    {
        _more = more;
        if (StoreUnderTest.PostgresServer == null)
            Skip = StoreUnderTest.PostgresMissing;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreUnderTest.Postgres, .. _more]];
}

/// <summary>A test of PostgreSQL alone; skipped, saying what to install, when no server is set up for the tests.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (StoreUnderTest.PostgresServer == null)
            Skip = StoreUnderTest.PostgresMissing;
    }
}
