using System.Collections.Concurrent;
using Platform.Loop;

namespace Tests.Data.Network;

/// <summary>A main-thread queue the test pumps by hand; posts from any thread wait for the pump.</summary>
public sealed class ManualMainThreadQueue : IMainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly SemaphoreSlim _posted = new(0);

    public int Pending => _work.Count;

    public void Post(Action work)
    {
        _work.Enqueue(work);
        _posted.Release();
    }

    /// <summary>Runs only what was queued before the pump began.</summary>
    public int Pump()
    {
        var count = _work.Count;
        for (var i = 0; i < count && _work.TryDequeue(out var work); i++)
            work();
        return count;
    }

    /// <summary>Pumps as work arrives until the condition holds; fails after the limit so a hung test ends.</summary>
    public async Task PumpUntilAsync(Func<bool> condition, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(20));
        Pump();
        while (!condition())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException("The condition did not hold before the limit.");
            await _posted.WaitAsync(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            Pump();
        }
    }
}
