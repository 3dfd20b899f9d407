using R3;

namespace UI;

/// <summary>A row of tab buttons over values of <typeparamref name="T"/>: a click highlights its button and reports its value.</summary>
public class TiltButtonPanel<T> : DisposableView<TiltButtonPanel<T>.Model>
{
    /// <param name="TargetType">The value selected at the start.</param>
    public sealed record Model(T TargetType);

    /// <summary>A button and the value it stands for.</summary>
    public sealed record TiltPair(TiltButton Button, T Type);

    private readonly List<TiltPair> _buttonPairs;
    private readonly Subject<T> _observeClicked = new();

    public TiltButtonPanel(IEnumerable<TiltPair> buttonPairs)
    {
        _buttonPairs = buttonPairs.ToList();
    }

    public IReadOnlyList<TiltPair> ButtonPairs => _buttonPairs;

    public Observable<T> ObserveClicked() => _observeClicked;

    protected override void OnInit()
    {
        foreach (var pair in _buttonPairs)
        {
            Disposables.Add(pair.Button.ObserveClick().Subscribe(_ =>
            {
                Select(pair.Type);
                _observeClicked.OnNext(pair.Type);
            }));
            Disposables.Add(pair.Button.Init(new TiltButton.Model()));
        }
        Select(ActiveModel!.TargetType);
    }

    private void Select(T type)
    {
        foreach (var pair in _buttonPairs)
            pair.Button.SetState(EqualityComparer<T>.Default.Equals(pair.Type, type));
    }
}
