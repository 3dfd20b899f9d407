using LocalBackend;

namespace Tests.Integration;

/// <summary>A fresh profile store of one kind for one test: SQLite in memory, SQLite in a file.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
    public const string Memory = "sqlite-memory";
    public const string File = "sqlite-file";

    private readonly TempFolder? _folder;

    private StoreUnderTest(string kind, BackendOptions options, TempFolder? folder)
    {
        Kind = kind;
        Options = options;
        _folder = folder;
    }

    public string Kind { get; }

    /// <summary>Backend options that keep profiles in this store; a test adds its own with <c>with</c>.</summary>
    public BackendOptions Options { get; }

    public static StoreUnderTest Of(string kind)
    {
        switch (kind)
        {
            case Memory:
                return new StoreUnderTest(kind, new BackendOptions(), null);
            case File:
                var folder = new TempFolder();
                return new StoreUnderTest(kind, new BackendOptions { DataFolder = folder.Path }, folder);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Use a kind of store StoreUnderTest names.");
        }
    }

    public ValueTask DisposeAsync()
    {
        if (_folder != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            _folder.Dispose();
        }
        return ValueTask.CompletedTask;
    }
}
