using Platform.UI;
using R3;
using UI.Windows;

namespace UI.ContextTutorial;

/// <summary>One context hint's overlay: shown with its animations, it waits for its button, then hides itself.</summary>
public sealed class ContextTutorialHandler : DisposableView<Unit>
{
    private readonly UiTime _time;
    private readonly UIAnimation _showAnimation;
    private readonly UIAnimation _hideAnimation;
    private readonly UITweenAnimation _elementsAnimation;
    private readonly UITweenAnimation _buttonAnimation;

    public ContextTutorialHandler(Widget view, UiButton button, UiTime time, UIAnimation showAnimation, UIAnimation hideAnimation,
        UITweenAnimation elementsAnimation, UITweenAnimation buttonAnimation)
    {
        View = view;
        Button = button;
        _time = time;
        _showAnimation = showAnimation;
        _hideAnimation = hideAnimation;
        _elementsAnimation = elementsAnimation;
        _buttonAnimation = buttonAnimation;
    }

    public Widget View { get; }

    public UiButton Button { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Puts the overlay's texts in the current language; run at each show.</summary>
    public Action? Localize { get; init; }

    protected override void OnInit()
    {
        // Initialised while shown so the animations capture the overlay's laid-out values, then hidden until asked for.
        IsDestroyed = false;
        View.Active = true;
        Disposables.Add(_elementsAnimation.Init(new UITweenAnimation.Model(0.4f, 0.5f, 0)));
        Disposables.Add(_buttonAnimation.Init(new UITweenAnimation.Model(0.4f, 0.5f, 0.5f)));
        View.Active = false;
        Disposables.Add(Disposable.Create(() =>
        {
            IsDestroyed = true;
            View.Active = false;
        }));
    }

    /// <summary>Shows the overlay and emits one frame after its button has been pressed.</summary>
    public Observable<Unit> Show() => UiTime.Sequence(
    [
        () =>
        {
            Localize?.Invoke();
            View.Active = true;
            return _showAnimation.Play();
        },
        _elementsAnimation.PlayObservable,
        _buttonAnimation.PlayObservable,
        () => Button.OnClick.Take(1),
        _time.NextFrame,
    ]);

    public Observable<Unit> Hide() => UiTime.Sequence(
    [
        _hideAnimation.Play,
        () => _elementsAnimation.PlayReversedObservable(true),
        () => _buttonAnimation.PlayReversedObservable(true),
        () =>
        {
            View.Active = false;
            return _time.NextFrame();
        },
    ]);
}
