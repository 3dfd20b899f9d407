using R3;

namespace UI.Windows;

/// <summary>A window whose model is <typeparamref name="T"/>, by convention a class named Model nested in the window.</summary>
public abstract class WindowBase<T> : WindowBase
    where T : class
{
    private readonly SerialDisposable _animationDisposable = new();

    public sealed override Type ModelType => typeof(T);

    /// <summary>The model of the current opening; null while closed.</summary>
    public T? ActiveModel { get; private set; }

    /// <summary>Everything subscribed while open; cleared on every close and before every reopening.</summary>
    protected CompositeDisposable Disposables { get; } = new();

    protected SafeArea SafeArea { get; } = new();

    public sealed override void Open(object? model)
    {
        var typed = model == null ? null : model as T ?? throw new InvalidCastException(
            $"{GetType().Name} serves {typeof(T).FullName}, not {model.GetType().FullName}.");
        // A reopened instance starts clean: subscriptions of its previous opening would answer twice.
        Disposables.Clear();
        ActiveModel = typed;
        SafeArea.Fit(View);
        OnOpen();
        PlayInAnimation();
    }

    public sealed override void Close()
    {
        Disposables.Clear();
        ActiveModel = null;
        PlayOutAnimation();
    }

    /// <summary>The window's set-up on each opening; subscriptions go into <see cref="Disposables"/>.</summary>
    protected abstract void OnOpen();

    /// <summary>One value when the show (<paramref name="appear"/> true) or hide animation has finished.</summary>
    protected abstract Observable<Unit> ObserveWindowAnimation(bool appear);

    private void PlayInAnimation()
    {
        _animationDisposable.Disposable = null;
        SetAnimationActive(true);
        View.Active = true;
        _animationDisposable.Disposable = ObserveWindowAnimation(true).Take(1).Subscribe(_ => SetAnimationActive(false));
    }

    private void PlayOutAnimation()
    {
        _animationDisposable.Disposable = null;
        SetAnimationActive(true);
        _animationDisposable.Disposable = ObserveWindowAnimation(false).Take(1).Subscribe(_ =>
        {
            View.Active = false;
            SetAnimationActive(false);
        });
    }

    protected override void OnDestroyed()
    {
        _animationDisposable.Dispose();
        Disposables.Dispose();
    }
}
