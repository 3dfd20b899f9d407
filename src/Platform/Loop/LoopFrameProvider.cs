/*
 * Runs R3 work items once per Tick until they report that they are done or throw. Register only
 * adds an item to a waiting list under a lock. Tick first moves that list into the working one,
 * then runs the items outside the lock, so other threads can register meanwhile.
 */
using R3;

namespace Platform.Loop;

/// <summary>R3's frame provider, ticked once per frame by the loop on the main thread.</summary>
/// <remarks>Work registered during a tick first runs on the next tick.</remarks>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _added = [];
    private long _frameCount;

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_added)
            _added.Add(callback);
    }

    public int RegisteredCount
    {
        get
        {
            lock (_added)
                return _items.Count + _added.Count;
        }
    }

    public void Tick()
    {
        lock (_added)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
        var frame = _frameCount;
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool more;
            try
            {
                more = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                // A throwing item is reported to R3's handler and dropped, so the items after it
                // still run.
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                more = false;
            }
            // Kept items slide down in order: if the second of three ends, the third moves to
            // index 1 and RemoveRange cuts the last slot.
            if (more)
                _items[kept++] = item;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _frameCount++;
    }
}
