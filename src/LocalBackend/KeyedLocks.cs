namespace LocalBackend;

/// <summary>
/// One asynchronous lock per key (a player, a device, a name, a linked account). A request takes all of its keys at
/// once, always in ordinal order, so two requests that share keys never wait on each other in a circle.
/// </summary>
/// <remarks>Waiters on one key are served in the order they came. A key nobody holds or waits for is forgotten.</remarks>
public sealed class KeyedLocks
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public readonly SemaphoreSlim Gate = new(1, 1);

        /// <summary>Holders and waiters; guarded by the dictionary's lock.</summary>
        public int Users;
    }

    /// <summary>Waits until every key is held; disposing the answer lets them all go.</summary>
    public async Task<IDisposable> TakeAsync(IEnumerable<string> keys, CancellationToken cancellation = default)
    {
        var ordered = keys.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var held = new Held(this);
        try
        {
            foreach (var key in ordered)
            {
                var entry = Join(key);
                try
                {
                    await entry.Gate.WaitAsync(cancellation);
                }
                catch
                {
                    Leave(key, entry);
                    throw;
                }
                held.Taken.Add((key, entry));
            }
        }
        catch
        {
            held.Dispose();
            throw;
        }
        return held;
    }

    /// <summary>How many requests hold or wait for the key.</summary>
    public int UsersOf(string key)
    {
        lock (_entries)
            return _entries.TryGetValue(key, out var entry) ? entry.Users : 0;
    }

    private Entry Join(string key)
    {
        lock (_entries)
        {
            if (!_entries.TryGetValue(key, out var entry))
                _entries[key] = entry = new Entry();
            entry.Users++;
            return entry;
        }
    }

    private void Leave(string key, Entry entry)
    {
        lock (_entries)
        {
            if (--entry.Users == 0)
                _entries.Remove(key);
        }
    }

    private sealed class Held(KeyedLocks owner) : IDisposable
    {
        public readonly List<(string Key, Entry Entry)> Taken = [];
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 1)
                return;
            for (var i = Taken.Count - 1; i >= 0; i--)
            {
                var (key, entry) = Taken[i];
                entry.Gate.Release();
                owner.Leave(key, entry);
            }
        }
    }
}
