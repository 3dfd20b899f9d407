using System.Numerics;
using Platform.Tween;
using Platform.UI;
using R3;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace UI;

/// <summary>
/// One booster badge per skill, kept in step with the running boosters: in the lobby header over the live profile,
/// in the battle HUD over the battle's list. The header's badges step aside while the solo pre-battle window is on top.
/// </summary>
/// <remarks>Main thread only. The badges exist only once the tutorial is completed; they go back to the pool with the group.</remarks>
public sealed class BoosterActivePanel : DisposableView<BoosterActivePanel.Model>
{
    /// <param name="ActiveBoosters">Both the running entries and the uses left come from this list.</param>
    /// <param name="CurrentWindow">The window on top; none in the battle HUD, whose badges never hide.</param>
    public sealed record Model(BoosterService BoosterService, IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActiveBoosters, UserModel User,
        ReadOnlyReactiveProperty<WindowBase?>? CurrentWindow);

    public const float FlyScale = 1.5f;
    public const float FlyScaleDuration = 0.3f;

    private readonly Widget _anchor;
    private readonly IRewardViewDependencies _dependencies;
    private readonly IGamePool _pool;
    // The pool knows a template by its delegate: one for the panel's whole life.
    private readonly Func<BoosterActiveView> _template;
    private readonly CompositeDisposable _refreshDisposable = new();
    private readonly Dictionary<string, BoosterActiveView> _boosters = new(StringComparer.Ordinal);
    private bool _preBattleWinOpened;

    public BoosterActivePanel(Widget anchor, IRewardViewDependencies dependencies, IGamePool pool)
    {
        _anchor = anchor;
        _dependencies = dependencies;
        _pool = pool;
        _template = () => new BoosterActiveView(dependencies);
    }

    public Widget Anchor => _anchor;

    /// <summary>The badges by skill id, in the content's skill order.</summary>
    public IReadOnlyDictionary<string, BoosterActiveView> Boosters => _boosters;

    /// <summary>True once the badges have loaded and the panel follows the profile and the windows.</summary>
    public bool IsInitialized { get; private set; }

    protected override void OnInit()
    {
        IsInitialized = false;
        _preBattleWinOpened = false;
        _boosters.Clear();
        Disposables.Add(CreateBoostersViews().Take(1).Subscribe(_ => Initialization()));
    }

    private Observable<Unit> CreateBoostersViews()
    {
        var model = ActiveModel!;
        if (!model.User.Tutorial.IsTutorialCompleted.CurrentValue)
            return Observable.Return(Unit.Default);
        var loads = new List<Func<Observable<Unit>>>();
        foreach (var skill in _dependencies.Content?.Skills ?? [])
        {
            if (skill?.id == null || _boosters.ContainsKey(skill.id))
                continue;
            var badge = _pool.SpawnWidget(_template, _anchor);
            badge.Scale = Vector2.One;
            badge.Place(UiAnchor.Left, new Vector2(_boosters.Count * (BoosterActiveView.BadgeSize.X + 10), 0), BoosterActiveView.BadgeSize);
            Disposables.Add(badge.Init(new BoosterActiveView.Model(skill.id, model.BoosterService, model.ActiveBoosters)));
            var loaded = badge.Initialize();
            loads.Add(() => loaded);
            _boosters[skill.id] = badge;
        }
        Disposables.Add(Disposable.Create(() =>
        {
            foreach (var badge in _boosters.Values)
                _pool.DespawnWidget(badge);
            _boosters.Clear();
        }));
        return loads.Count == 0 ? Observable.Return(Unit.Default) : UiTime.WhenAll(loads);
    }

    private void Initialization()
    {
        var model = ActiveModel!;
        IsInitialized = true;
        Refresh();
        Disposables.Add(model.User.BoosterActiveModel.ObserveChange().Subscribe(_ => Refresh()));
        if (model.CurrentWindow != null)
            Disposables.Add(model.CurrentWindow.Select(OnWindowChanged).Merge().Subscribe());
        var inventory = model.User.BoosterInventoryModel;
        Disposables.Add(inventory.ObserveTotalAmountChange()
            .Prepend(() => inventory.Items.Sum(i => i.Amount))
            .Pairwise()
            .Where(pair => pair.Current > pair.Previous)
            .Subscribe(_ => Disposables.Add(OnBoosterFlyFx())));
        Disposables.Add(Disposable.Create(OnDisposed));
    }

    private void OnDisposed() => _refreshDisposable.Clear();

    /// <summary>Re-derives every badge from the running boosters.</summary>
    public void Refresh()
    {
        _refreshDisposable.Clear();
        foreach (var badge in _boosters.Values)
            badge.SetState(false, string.Empty);
        var content = _dependencies.Content;
        foreach (var active in GetActiveBoosters())
        {
            var booster = content?.GetBoosterContentById(active.Id);
            if (booster == null)
                continue;
            foreach (var (skillId, badge) in _boosters)
            {
                if (!string.Equals(skillId, booster.boosterSkillId, StringComparison.Ordinal))
                    continue;
                badge.SetState(true, active.Id);
                _refreshDisposable.Add(Disposable.Create(() => badge.SetState(false, string.Empty)));
            }
        }
    }

    /// <summary>The list's entries, in order, that still run.</summary>
    public IReadOnlyList<UserBoosterActiveModel.BoosterModel> GetActiveBoosters()
    {
        var model = ActiveModel!;
        var content = _dependencies.Content;
        var running = new List<UserBoosterActiveModel.BoosterModel>();
        foreach (var active in model.ActiveBoosters)
        {
            var booster = content?.GetBoosterContentById(active.Id);
            if (booster != null && model.BoosterService.CheckBoosterRestriction(booster, model.ActiveBoosters))
                running.Add(active);
        }
        return running;
    }

    private Observable<Unit> OnWindowChanged(WindowBase? window)
    {
        // Exactly the solo pre-battle window: the match's own pre-battle window keeps the badges.
        if (window != null && window.GetType() == typeof(PreBattleWindow))
        {
            _preBattleWinOpened = true;
            return UiTime.Sequence([.. _boosters.Values.Select(b => (Func<Observable<Unit>>)b.Hide)]);
        }
        if (_preBattleWinOpened)
        {
            _preBattleWinOpened = false;
            return UiTime.Sequence([.. _boosters.Values.Select(b => (Func<Observable<Unit>>)b.Show)]);
        }
        return Observable.Return(Unit.Default);
    }

    // Once the flying booster icon has landed on the header.
    private IDisposable OnBoosterFlyFx()
    {
        var group = new CompositeDisposable();
        var time = _dependencies.Time;
        group.Add(time.Delay(BoosterFlyHandler.Settings.SingleDuration).Subscribe(_ =>
        {
            foreach (var badge in _boosters.Values)
            {
                badge.PlayBoosterFlyFx();
                var target = badge;
                group.Add(UiTime.Sequence(
                [
                    () => time.Tween(FlyScaleDuration, 0, Ease.Linear, t => target.Scale = Vector2.One * (1 + (FlyScale - 1) * t)),
                    () => time.Tween(FlyScaleDuration, 0, Ease.Linear, t => target.Scale = Vector2.One * (FlyScale - (FlyScale - 1) * t)),
                ]).Subscribe());
            }
        }));
        return group;
    }
}
