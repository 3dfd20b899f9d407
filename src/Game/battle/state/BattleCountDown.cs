using R3;

namespace Battle;

/// <summary>The 3-2-1 start countdown of a battle: one step down per second, then the action.</summary>
public sealed class BattleCountDown : IDisposable
{
    private readonly ReactiveProperty<int> _counter = new(0);
    private readonly CompositeDisposable _disposables = new();
    private readonly TimeProvider _time;

    public BattleCountDown(TimeProvider time) => _time = time;

    public ReadOnlyReactiveProperty<int> Counter => _counter;

    /// <summary>Sets the counter to <paramref name="count"/> at once, then lowers it every second; at 0 or less runs the action once and stops.</summary>
    public void Play(int count, Action? action = null)
    {
        _disposables.Clear();
        _counter.Value = count;
        if (count <= 0)
        {
            action?.Invoke();
            return;
        }

        _disposables.Add(Observable.Interval(TimeSpan.FromSeconds(1), _time).Subscribe(_ =>
        {
            _counter.Value--;
            if (_counter.Value > 0)
                return;
            action?.Invoke();
            _disposables.Clear();
        }));
    }

    public void Dispose() => _disposables.Clear();
}
