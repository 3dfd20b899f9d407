/*
 * Keeps a manual clock as the time elapsed since a fixed start and derives both the UTC time and
 * the timestamps from it. CreateTimer hands out timers that enter the shared list through
 * Schedule. Advance and AdvanceTo move the clock from one due time to the next and run the
 * callbacks on the calling thread. One lock guards the clock and the list but is released around
 * each callback, which may therefore create, change or dispose timers.
 */
namespace Platform.Loop;

/// <summary>A clock that moves only when the loop advances it, with timers fired on the main thread.</summary>
/// <remarks>Headless runs and the desktop share it, so timers behave the same in tests and in the window.</remarks>
public sealed class LoopTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly DateTimeOffset _start;
    private readonly List<LoopTimer> _timers = [];
    private TimeSpan _elapsed;

    public LoopTimeProvider(DateTimeOffset start) => _start = start;

    public TimeSpan Elapsed
    {
        get
        {
            lock (_gate)
                return _elapsed;
        }
    }

    public override DateTimeOffset GetUtcNow() => _start + Elapsed;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// The unit must match TimestampFrequency, or elapsed times computed from two timestamps come
    /// out wrong.
    /// </summary>
    public override long GetTimestamp() => Elapsed.Ticks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new LoopTimer(this, callback, state);
        // A due time of zero does not fire here; the timer waits for the next advance that moves
        // the clock.
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on and fires every timer that falls due, in order of due time.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(delta), "Time only moves forward.");
        TimeSpan target;
        lock (_gate)
            target = _elapsed + delta;
        AdvanceTo(target);
    }

    /// <summary>Moves the clock to a time since the start; an earlier time changes nothing.</summary>
    public void AdvanceTo(TimeSpan target)
    {
        lock (_gate)
        {
            if (target <= _elapsed)
                return;
        }
        // Each turn fires one timer and searches again, because a callback may have changed the
        // list. From 0 to 25 ms, a timer due at 10 ms with a 10 ms period fires at 10 and 20, then
        // the clock stops at 25.
        while (true)
        {
            LoopTimer? next;
            lock (_gate)
            {
                next = null;
                foreach (var timer in _timers)
                {
                    // The strict comparison lets the timer that is earlier in the list win a tie.
                    if (timer.Due <= target && (next == null || timer.Due < next.Due))
                        next = timer;
                }
                if (next == null)
                {
                    _elapsed = target;
                    return;
                }
                // The callback then reads its own due time from the clock, not the target.
                if (next.Due > _elapsed)
                    _elapsed = next.Due;
                // Rescheduling comes before the callback, so a Change or Dispose made inside it
                // has the last word.
                if (next.Period > TimeSpan.Zero)
                    next.Due += next.Period;
                else
                    _timers.Remove(next);
            }
            next.Fire();
        }
    }

    private void Schedule(LoopTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            _timers.Remove(timer);
            // The infinite value is itself negative, so it is tested before the clamp below; the
            // timer stays stopped until a later Change.
            if (dueTime == Timeout.InfiniteTimeSpan)
                return;
            timer.Due = _elapsed + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
            // A zero period marks a timer that fires once.
            timer.Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
            _timers.Add(timer);
        }
    }

    private void Remove(LoopTimer timer)
    {
        lock (_gate)
            _timers.Remove(timer);
    }

    private sealed class LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private bool _disposed;

        public TimeSpan Due { get; set; }

        public TimeSpan Period { get; set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
                return false;
            owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
