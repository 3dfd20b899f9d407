namespace Battle;

/// <summary>Delayed actions stepped by elapsed seconds, so views wait on the frame's clock.</summary>
public sealed class BattleTimers
{
    private readonly List<Entry> _entries = new();

    /// <summary>Runs the action once after the delay; disposing the handle cancels it.</summary>
    public IDisposable After(float seconds, Action action)
    {
        var entry = new Entry(seconds, action);
        _entries.Add(entry);
        return entry;
    }

    public void Tick(float deltaSeconds)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            entry.Remaining -= deltaSeconds;
            if (entry.Cancelled || entry.Remaining <= 0f)
            {
                _entries.RemoveAt(i--);
                if (!entry.Cancelled)
                {
                    entry.Action();
                }
            }
        }
    }

    public void Clear() => _entries.Clear();

    private sealed class Entry(float remaining, Action action) : IDisposable
    {
        public float Remaining { get; set; } = remaining;

        public Action Action { get; } = action;

        public bool Cancelled { get; private set; }

        public void Dispose() => Cancelled = true;
    }
}
