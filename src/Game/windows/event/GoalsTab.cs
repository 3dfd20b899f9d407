using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>
/// The event's score, perfect and track goals; a reached goal claims its reward, and a box reward opens in the
/// box window with what the claim gave. The list is rebuilt on every change of the profile's events.
/// </summary>
public sealed class GoalsTab : DisposableView<EventWindow.Model>
{
    public const string EmptyKey = "UI_event_no_event";

    private readonly CompositeDisposable _refreshDisposable = new();
    private readonly UiLabel _emptyText;
    private bool _claimInFlight;

    public GoalsTab(Widget parent, IWindowRoot root)
    {
        View = parent.Add(new Widget("GoalsTab"));
        View.Fill();
        Panel = new GoalProgressPanel(View, root);
        _emptyText = UiStyle.Body(View, string.Empty, "EmptyText");
        _emptyText.Fill();
        Root = root;
    }

    public Widget View { get; }

    public GoalProgressPanel Panel { get; }

    public UiLabel EmptyText => _emptyText;

    private IWindowRoot Root { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _claimInFlight = false;
        Disposables.Add(model.User.EventModel.ObserveChange().Subscribe(_ => Refresh()));
        Disposables.Add(Disposable.Create(_refreshDisposable.Clear));
        Refresh();
    }

    public void Refresh()
    {
        var model = ActiveModel!;
        _refreshDisposable.Clear();
        var goals = model.GetGoalModels();
        _emptyText.Active = goals.Count == 0;
        _emptyText.Text = goals.Count == 0 ? Root.LocalizationService?.Translate(EmptyKey) ?? "No event is running." : string.Empty;
        var services = model.Services;
        _refreshDisposable.Add(Panel.Init(new GoalProgressPanel.Model(goals, services.Pool, services.RewardModels, services.RewardViews)));
        _refreshDisposable.Add(Panel.ObserveClick().Subscribe(OnClicked));
    }

    public void OnClicked(GoalProgressView.Model goal)
    {
        var model = ActiveModel;
        // One claim at a time: a second click while the first is in flight would ask for the same goal again.
        if (model == null || !goal.CanReward || _claimInFlight)
            return;
        var factory = model.Services.RewardModels();
        var snapshot = factory == null ? null : new DiffBuffer<IRewardModel>(model.User, factory);
        _claimInFlight = true;
        Disposables.Add(model.TakeInstantReward(goal.RewardType).Subscribe(
            _ => { },
            completion =>
            {
                _claimInFlight = false;
                if (completion.Exception is { } error)
                {
                    Log.Error($"[GoalsTab] Unable to claim the {goal.RewardType} goal: {error.Message}");
                    return;
                }
                OpenBox(model, goal, snapshot);
            }));
    }

    // A failed claim gave nothing, so it opens no box window.
    private void OpenBox(EventWindow.Model model, GoalProgressView.Model goal, DiffBuffer<IRewardModel>? snapshot)
    {
        var impact = model.Content.GetImpactById(goal.ImpactId);
        if (impact?.ImpactType != ImpactType.OpenImpactBox || snapshot == null)
            return;
        var boxImpacts = model.Content.GetImpactBoxById(impact.openImpactBox_impactBoxId)?.impacts?.Select(i => model.Content.GetImpactById(i?.impactId)) ?? [];
        Root.WindowsService.Open(model.Resolver.GetImpactBoxWindowModel(impact.openImpactBox_impactBoxId ?? string.Empty, snapshot.GetDiff(boxImpacts)));
    }
}
