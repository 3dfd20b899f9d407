using System.Data.Common;

namespace LocalBackend;

/// <summary>What differs between the databases the profile store runs on: connections, schema and a few SQL phrases.</summary>
/// <remarks>Every statement of the store names its parameters as <c>@name</c>, which both databases read.</remarks>
public abstract class StoreDialect : IDisposable
{
    /// <summary>An open connection of the caller's own; disposing it gives it back.</summary>
    public abstract DbConnection Open();

    /// <summary>As <see cref="Open"/>, waiting for a free connection of a full pool without holding a thread.</summary>
    public virtual ValueTask<DbConnection> OpenAsync() => ValueTask.FromResult(Open());

    /// <summary>Creates what is missing of the schema, once at start.</summary>
    public abstract void EnsureSchema();

    /// <summary>
    /// True for a database with one writer at a time: a request reads without a transaction and stores its writes at
    /// its end, so the write lock is held only while they go in, and readers never wait for it.
    /// </summary>
    public abstract bool OneWriter { get; }

    public abstract DbTransaction Begin(DbConnection connection);

    /// <summary>Holds the keys for the rest of the transaction, across every backend on this database; nothing by default.</summary>
    public virtual void Lock(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> keys)
    {
    }

    /// <summary>Whether another profile has the name, regardless of letter case; takes @name, @key (the folded name) and @id.</summary>
    public abstract string NameTakenSql { get; }

    /// <summary>Writes a profile row; takes @id, @name, @key, @discord, @google and @body.</summary>
    public abstract string SaveProfileSql { get; }

    /// <summary>The length of a text column in bytes of UTF-8, as a 64-bit integer.</summary>
    public abstract string ByteLength(string column);

    /// <summary>The key a name is compared by, regardless of letter case.</summary>
    public static string FoldedName(string name) => name.ToUpperInvariant();

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
