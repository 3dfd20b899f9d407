namespace Battle;

/// <summary>Delayed actions stepped by elapsed seconds, so views wait on the frame's clock.</summary>
public sealed class BattleTimers
{
    private readonly List<Entry> _entries = new();

    // Entries of reusable timers never leave this class, so they are kept and used again.
    private readonly Stack<Entry> _free = new();

    /// <summary>Runs the action once after the delay; disposing the handle cancels it.</summary>
    public IDisposable After(float seconds, Action action)
    {
        var entry = new Entry(seconds, action, null);
        _entries.Add(entry);
        return entry;
    }

    /// <summary>Runs the action once after the delay, for good: nothing can cancel it but <see cref="Clear"/>, and it allocates nothing.</summary>
    public void Schedule(float seconds, Action action)
    {
        var entry = Rent(seconds, action, null);
        entry.Pooled = true;
        _entries.Add(entry);
    }

    /// <summary>A timer its owner starts again and again without allocating; see <see cref="Timer"/>.</summary>
    public Timer CreateTimer(Action action)
    {
        // Its entry is made with it, so starting it allocates nothing.
        Reserve(1);
        return new(this, action);
    }

    /// <summary>Makes <paramref name="count"/> more entries for <see cref="Schedule"/> and the timers ahead of time.</summary>
    public void Reserve(int count)
    {
        for (var i = 0; i < count; i++)
            _free.Push(new Entry(0f, Idle, null) { Pooled = true });
        _entries.Capacity = Math.Max(_entries.Capacity, _entries.Count + _free.Count);
    }

    private static readonly Action Idle = static () => { };

    public void Tick(float deltaSeconds)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            entry.Remaining -= deltaSeconds;
            if (entry.Cancelled || entry.Remaining <= 0f)
            {
                _entries.RemoveAt(i--);
                var run = !entry.Cancelled;
                var action = entry.Action;
                Return(entry);
                if (run)
                {
                    action();
                }
            }
        }
    }

    public void Clear()
    {
        foreach (var entry in _entries)
            Return(entry);
        _entries.Clear();
    }

    private Entry Rent(float seconds, Action action, Timer? timer)
    {
        if (!_free.TryPop(out var entry))
            return new Entry(seconds, action, timer) { Pooled = true };
        entry.Reset(seconds, action, timer);
        return entry;
    }

    private void Return(Entry entry)
    {
        if (!entry.Pooled)
            return;
        if (entry.Timer?.Pending == entry)
            entry.Timer.Pending = null;
        entry.Timer = null;
        _free.Push(entry);
    }

    /// <summary>One delayed action of one owner: starting it again cancels the run still pending and waits anew.</summary>
    /// <remarks>Each start takes its turn after the actions already waiting, as <see cref="After"/> does.</remarks>
    public sealed class Timer
    {
        private readonly BattleTimers _timers;
        private readonly Action _action;

        internal Timer(BattleTimers timers, Action action)
        {
            _timers = timers;
            _action = action;
        }

        internal Entry? Pending { get; set; }

        public bool IsPending => Pending != null;

        public void Start(float seconds)
        {
            Cancel();
            Pending = _timers.Rent(seconds, _action, this);
            _timers._entries.Add(Pending);
        }

        public void Cancel()
        {
            if (Pending == null)
                return;
            Pending.Dispose();
            Pending = null;
        }
    }

    internal sealed class Entry(float remaining, Action action, Timer? timer) : IDisposable
    {
        public float Remaining { get; set; } = remaining;

        public Action Action { get; private set; } = action;

        public Timer? Timer { get; set; } = timer;

        /// <summary>Kept by the timers, never handed out: it goes back to them once run or cancelled.</summary>
        public bool Pooled { get; set; }

        public bool Cancelled { get; private set; }

        public void Reset(float remaining, Action action, Timer? timer)
        {
            Remaining = remaining;
            Action = action;
            Timer = timer;
            Cancelled = false;
        }

        public void Dispose() => Cancelled = true;
    }
}
