using R3;

namespace Tutorial;

/// <summary>
/// Groups clicks into bursts, a burst ending once <see cref="Gap"/> passes without a click; the first burst of at
/// least <c>count</c> clicks runs the action, later bursts do nothing.
/// </summary>
public sealed class ClickBurst : IDisposable
{
    public static readonly TimeSpan Gap = TimeSpan.FromMilliseconds(250);

    private readonly int _count;
    private readonly TimeProvider _time;
    private readonly Action _action;
    private readonly SerialDisposable _timer = new();
    private int _clicks;
    private bool _fired;

    public ClickBurst(int count, TimeProvider time, Action action)
    {
        _count = count;
        _time = time;
        _action = action;
    }

    public void Click()
    {
        _clicks++;
        _timer.Disposable = Observable.Timer(Gap, _time).Subscribe(_ => EndBurst());
    }

    private void EndBurst()
    {
        var clicks = _clicks;
        _clicks = 0;
        if (_fired || clicks < _count)
            return;
        _fired = true;
        _action();
    }

    public void Dispose() => _timer.Dispose();
}
