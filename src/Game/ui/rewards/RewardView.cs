using System.Numerics;
using Platform.UI;
using R3;
using Support;

namespace UI.Rewards;

/// <summary>
/// A reward view a factory initialises without knowing its model type; the view is its own anchor, and tearing it
/// down is disposing the group that <see cref="Init"/> returns, then destroying the widget.
/// </summary>
public abstract class RewardView : Widget, IRewardView
{
    /// <summary>The size every reward view is built at, in reference units; a caller scales it to its cell.</summary>
    public static readonly Vector2 DefaultSize = new(200, 200);

    protected RewardView(string name)
        : base(name)
    {
        Place(UiAnchor.Center, Vector2.Zero, DefaultSize);
    }

    public Widget Anchor => this;

    public abstract Observable<Unit> Loaded { get; }

    /// <summary>Binds the view to a model that must be of its model type; the group is the binding.</summary>
    public abstract IDisposable Init(object? model, IRewardViewDependencies dependencies);
}

/// <summary>A reward view over one model type, with its group, its load counter and what it reads.</summary>
public abstract class RewardView<TModel> : RewardView
{
    private LoadCounter? _loaded;
    private IRewardViewDependencies? _dependencies;

    protected RewardView(string name)
        : base(name)
    {
    }

    public TModel ActiveModel { get; private set; } = default!;

    public override Observable<Unit> Loaded => Counter.Loaded;

    /// <summary>True once every awaited load has arrived (the <see cref="Loaded"/> unit follows a frame later).</summary>
    public bool IsLoaded => Counter.IsLoaded;

    protected CompositeDisposable Disposables { get; private set; } = new();

    protected LoadCounter Counter => _loaded ?? throw NotInitialised();

    protected IRewardViewDependencies Dependencies => _dependencies ?? throw NotInitialised();

    protected UserContent.ContentStorage Content =>
        Dependencies.Content ?? throw new InvalidOperationException($"{GetType().Name} needs the content store, which is not loaded yet.");

    public override IDisposable Init(object? model, IRewardViewDependencies dependencies)
    {
        ActiveModel = model switch
        {
            TModel typed => typed,
            _ => throw new InvalidCastException(
                $"{GetType().Name} takes a {typeof(TModel).Name} model, not {(model == null ? "null" : model.GetType().Name)}."),
        };
        _dependencies = dependencies;
        _loaded = new LoadCounter(dependencies.Time.Frames);
        Disposables = new CompositeDisposable();
        OnInit();
        return Disposables;
    }

    protected abstract void OnInit();

    /// <summary>
    /// Loads a preset once and hands it on, then counts a load. A preset that fails to load is logged and still
    /// counts (what it would have shown stays empty); a view torn down first drops the result.
    /// </summary>
    protected void Load<TPreset>(string? presetId, Action<TPreset> onLoaded)
        where TPreset : class
    {
        var answered = false;
        Disposables.Add(Dependencies.LoadPreset<TPreset>(presetId).SafeSubscribe(preset =>
        {
            if (answered)
                return;
            answered = true;
            if (preset != null)
                onLoaded(preset);
            Counter.TryFireLoadCounter();
        }));
    }

    /// <summary>Loads a preset and shows the picture it names on the icon, which stays empty until then.</summary>
    protected void LoadIcon<TPreset>(string? presetId, Func<TPreset, string?> picture, RewardIcon target)
        where TPreset : class
    {
        target.Clear();
        Load<TPreset>(presetId, preset => target.Show(presetId, picture(preset)));
    }

    /// <summary>The record the model names, or an error that says which one is missing.</summary>
    protected static T Require<T>(T? record, string what, string? id)
        where T : class =>
        record ?? throw new InvalidOperationException($"The {what} {id ?? "null"} is not in the content.");

    private InvalidOperationException NotInitialised() => new($"{GetType().Name} is not initialised: create it through the RewardViewFactory.");
}
