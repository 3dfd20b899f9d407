using System.Data.Common;
using System.Threading.Channels;

namespace LocalBackend;

/// <summary>A request's writes, kept for its end: each statement with the rows it should change, when that matters.</summary>
public sealed record PendingWrite(string Sql, (string Name, object Value)[] Parameters, int? Rows);

/// <summary>
/// The one writer of a database that takes one at a time (SQLite): requests hand their writes here and one loop
/// stores whatever has gathered in one transaction, each request's writes in a savepoint of their own.
/// </summary>
/// <remarks>
/// Handing the write lock from request to request costs a thread hop each; gathering them costs one per round, and
/// one commit for many requests. A request whose writes fail is undone alone; the others of its round still go in.
/// </remarks>
public sealed class WriteQueue : IDisposable
{
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(30);

    private readonly Func<DbConnection> _open;
    private readonly Func<DbConnection, DbTransaction> _begin;
    private readonly Channel<Job> _jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ManualResetEventSlim _stopped = new();

    // The loop's own connection, kept from round to round; a round that fails opens a fresh one.
    private DbConnection? _connection;

    private sealed record Job(IReadOnlyList<PendingWrite> Writes, TaskCompletionSource Stored);

    public WriteQueue(Func<DbConnection> open, Func<DbConnection, DbTransaction> begin)
    {
        _open = open;
        _begin = begin;
        _ = Task.Run(LoopAsync);
    }

    /// <summary>Completes once the writes are committed; fails with what stopped them, and then none of them was stored.</summary>
    public Task StoreAsync(IReadOnlyList<PendingWrite> writes)
    {
        var job = new Job(writes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_jobs.Writer.TryWrite(job))
            job.Stored.SetException(new ObjectDisposedException(nameof(WriteQueue), "The profile store is closed."));
        return job.Stored.Task;
    }

    private async Task LoopAsync()
    {
        try
        {
            var round = new List<Job>();
            while (await _jobs.Reader.WaitToReadAsync())
            {
                round.Clear();
                while (_jobs.Reader.TryRead(out var job))
                    round.Add(job);
                Store(round);
            }
        }
        finally
        {
            _connection?.Dispose();
            _stopped.Set();
        }
    }

    private void Store(List<Job> round)
    {
        var failures = new Dictionary<Job, Exception>();
        try
        {
            var connection = _connection ??= _open();
            using var transaction = _begin(connection);
            foreach (var job in round)
            {
                Execute(connection, transaction, "SAVEPOINT request");
                try
                {
                    foreach (var write in job.Writes)
                    {
                        var changed = Execute(connection, transaction, write.Sql, write.Parameters);
                        if (write.Rows is { } expected && changed != expected)
                            throw new StoreConflictException("Another request changed the same stored data meanwhile; nothing of this one was stored.");
                    }
                    Execute(connection, transaction, "RELEASE SAVEPOINT request");
                }
                catch (Exception e) when (e is DbException or StoreConflictException)
                {
                    Execute(connection, transaction, "ROLLBACK TO SAVEPOINT request");
                    Execute(connection, transaction, "RELEASE SAVEPOINT request");
                    failures[job] = e;
                }
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            _connection?.Dispose();
            _connection = null;
            foreach (var job in round)
                job.Stored.TrySetException(e);
            return;
        }
        foreach (var job in round)
        {
            if (failures.TryGetValue(job, out var failure))
                job.Stored.TrySetException(failure);
            else
                job.Stored.TrySetResult();
        }
    }

    private static int Execute(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = ProfileStore.Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>Stores what was handed in already, then stops.</summary>
    /// <remarks>A second call does nothing.</remarks>
    public void Dispose()
    {
        if (!_jobs.Writer.TryComplete())
            return;
        _stopped.Wait(DrainTimeout);
    }
}
