/*
 * Runs the season screen: it attaches the scene's pass objects to the window, draws tiers,
 * progress, premium state and time left, and handles clicks on them. OnOpen does the wiring and
 * draws once; after that each change of the pass in the profile leads back to Refresh, which
 * rebuilds the list and the bar. Claims and purchases therefore do not redraw anything themselves.
 * What belongs to one drawing sits in _refreshDisposable, while Disposables holds what must
 * outlast a redraw, such as a pending claim. Dialogs are opened with a model that is kept and read
 * again after their full close.
 */
using System.Numerics;
using Controllers.Hub;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;
using static UI.BattlePassScrollerView;
using static UserContent.BattlePassSettingsContent;

namespace UI.Windows;

/// <summary>
/// The season's battle pass over the dancing machine: the tiers with their free and premium rewards, the points bar
/// and level, the time left and the premium state. Claims reached rewards, offers the premium unlock and sends the
/// player to a match.
/// </summary>
public sealed partial class BattlePassWindow : AnimatedWindow<BattlePassWindow.Model>
{
    public const float FillToNextLevelDuration = 3;
    public const string PremiumUnlockSource = "battle_pass_premium_unlock";

    /// <summary>What every opening reads besides the lobby's scene objects; built once by the root.</summary>
    public sealed class Services
    {
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public AnalyticsWrapper? Analytics { get; init; }

        /// <summary>
        /// Asked at each claim, and null is an accepted answer: the claim still runs, and an
        /// impact-box window then gets an empty list of rewards.
        /// </summary>
        public required Func<RewardModelFactory?> RewardModels { get; init; }

        public required Func<RewardViewFactory?> RewardViews { get; init; }
    }

    public sealed record Model(BattlePassService BattlePassService, ShopService ShopService, BattlePassWindowSceneDependencies Dependencies,
        HubCameraFocus HubCameraFocus, IPvpRoutingController PVPRoutingController, Transform CameraContainerAnchor, IGyro Gyro)
    {
        public required Services Services { get; init; }

        /// <summary>Opens the dialogs and the impact-box window.</summary>
        public required WindowsResolver Resolver { get; init; }
    }

    /// <summary>
    /// Points and both thresholds are season totals; the bar subtracts CurrentThreshold to get its
    /// own values. LevelNumber counts from 1 and is 0 only for a season without tiers.
    /// </summary>
    public sealed record VisualData(int Points, int CurrentThreshold, int NextThreshold, int LevelNumber);

    /// <summary>
    /// Holds the list and the bar animation of the latest drawing, and is emptied at the start of
    /// the next one.
    /// </summary>
    private readonly CompositeDisposable _refreshDisposable = new();
    private readonly CompositeDisposable _timerDisposable = new();
    private Widget _panelAnchor = null!;
    private UiButton _backButton = null!;
    private UiLabel _timerText = null!;
    private GenericTimer _timer = null!;

    public UiButton BackButton => _backButton;

    public UiLabel TimerText => _timerText;

    protected override void Awake()
    {
        _panelAnchor = View.Add(new Widget("PanelAnchor"));
        _panelAnchor.Fill();
        _backButton = UiStyle.SecondaryButton(View, "PLAY", new Vector2(260, 100), "BackButton");
        // This offset and the timer panel's both include the cell height, so changing CellSize
        // moves the two along with it.
        _backButton.Place(UiAnchor.BottomLeft, new Vector2(30, -BattlePassScrollerView.CellSize.Y - 75), new Vector2(240, 100));
        var timerBack = View.Add(new UiPanel("TimerBack", UiStyle.BackdropColor) { CornerRadius = 24 });
        timerBack.Place(UiAnchor.Bottom, new Vector2(0, -BattlePassScrollerView.CellSize.Y - 190), new Vector2(560, 56));
        _timerText = timerBack.Add(new UiLabel("TimerText", string.Empty, 30) { Style = UiFontStyle.Bold, Wrap = false, Color = UiStyle.TextMuted });
        _timerText.Fill();
        _timer = new GenericTimer(Root.Time, _timerText);
    }

    // The bare duration read as a number of nobody's: it is the season's time left.
    public static string SeasonLeft(long milliseconds) => "Season ends in " + TextExtensions.FormatDuration(milliseconds);

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        SetupParallax(model);
        HandleFocus(model);
        Disposables.Add(model.Dependencies.Attach(_panelAnchor, Root.Time, model.Services.RewardViews, () => model.Services.Content));
        Disposables.Add(model.Dependencies.PremiumButton.OnClick.Subscribe(_ => OnPremiumButtonClicked()));
        Disposables.Add(_backButton.OnClick.Subscribe(_ => OnBackButtonClicked()));
        Disposables.Add(model.Services.User.BattlePass.ObserveChange().Subscribe(_ => Refresh()));
        // Draws the first state directly, without waiting for the pass to change.
        Refresh();
        Disposables.Add(Disposable.Create(() =>
        {
            // Cleared and not disposed, because these composites are fields of the window: a
            // disposed one would at once dispose anything added to it at a later opening.
            _refreshDisposable.Clear();
            _timerDisposable.Clear();
        }));
    }

    // The anchor sways while the window is open and is set back where it stood when it closes.
    private void SetupParallax(Model model)
    {
        // Without settings the anchor is left alone, so there is nothing to put back either.
        if (model.Services.Content.Settings is not { } settings)
            return;
        var anchor = model.CameraContainerAnchor;
        // Read before the controller starts turning the anchor; read later, it could already hold
        // a swayed rotation.
        var rest = anchor.LocalRotation;
        Disposables.Add(new HubParallaxController(anchor, model.Gyro, settings, Root.Time).Init());
        Disposables.Add(Disposable.Create(() => anchor.LocalRotation = rest));
    }

    private void HandleFocus(Model model)
    {
        var focus = model.HubCameraFocus;
        // Must be read before Focus changes it, since closing the window returns the camera to
        // this type.
        var previous = focus.CameraType;
        // The camera changes at the call; the blend's timer is not needed.
        focus.Focus(HubCameraFocus.HubTargetCamType.DancingMachine);
        Disposables.Add(Disposable.Create(() => focus.Focus(previous)));
    }

    private void Refresh()
    {
        // A change of the pass can only be drawn while there is a model; without one the call does
        // nothing.
        var model = ActiveModel;
        if (model == null)
            return;
        // Ends the old click subscription, pending snap and running tween before new ones are
        // made, so that an old tween cannot write over the new bar.
        _refreshDisposable.Clear();
        var service = model.BattlePassService;
        var current = GetProgressVisualData(model.Services.User.BattlePass.PointsAmount.CurrentValue);
        var context = service.ActiveContext;
        // The context supplies the points held before the latest gain. Without a context this is
        // null, and both the list and the bar are drawn without animation.
        var previous = context == null ? null : GetProgressVisualData(context.PreviousPointsAmount);
        _refreshDisposable.Add(SetupScroller(previous, current));
        _refreshDisposable.Add(RefreshProgress(previous, current));
        RefreshPremiumState();
        RefreshTime();
        // Cleared only after the list and the bar have taken the earlier points from it, so that a
        // later refresh does not replay the same gain.
        if (context != null)
            service.ClearContext();
    }

    private void RefreshPremiumState()
    {
        var model = ActiveModel!;
        var dependencies = model.Dependencies;
        var premium = model.Services.User.BattlePass.IsPremiumTierAvailable.CurrentValue;
        (premium ? dependencies.PremiumAvailableGroup : dependencies.NoPremiumAvailableGroup).Switch();
        // The two 3D buttons are set to opposite states, so exactly one of them is switched on for
        // either value.
        dependencies.Premium3DButton.SetActive(premium);
        dependencies.NoPremium3DButton.SetActive(!premium);
    }

    private void RefreshTime()
    {
        // The same timer object serves each refresh, so its previous run is ended before Init
        // starts it again.
        _timerDisposable.Clear();
        var service = ActiveModel!.BattlePassService;
        _timerDisposable.Add(_timer.Init(new GenericTimer.Model(service.GetTimeLeft, SeasonLeft, () => { })));
    }

    private IDisposable SetupScroller(VisualData? previous, VisualData current)
    {
        var scroller = ActiveModel!.Dependencies.Scroller;
        var group = new CompositeDisposable();
        // The group is handed to the click handler, so a wait started by a click ends together
        // with this list.
        group.Add(scroller.Clicked.Subscribe(click => OnClicked(click, group)));
        group.Add(scroller.Init(GetBattlePassModels(previous, current)));
        // The target is worked out when the next frame comes, from the indices as they are then. A
        // refresh before that disposes the group and cancels the snap.
        group.Add(Root.Time.NextFrame().Subscribe(_ => scroller.SnapToIndex(GetTargetRewardIndex())));
        return group;
    }

    /// <summary>
    /// Empty when there is no model or no season in the content, so callers can count and loop
    /// without null checks.
    /// </summary>
    private IReadOnlyList<Reward> Rewards => ActiveModel?.Services.Content.BattlePassSettings?.rewards ?? [];

    /// <summary>The tier cells' models for the profile's points, animating the tiers crossed since the previous points.</summary>
    public List<BattlePassScrollerView.Model> GetBattlePassModels(VisualData? previous, VisualData current)
    {
        var pass = ActiveModel!.Services.User.BattlePass;
        return GetBattlePassModels(Rewards, new PassState(pass.PointsAmount.CurrentValue, pass.NextFreeTierRewardIndex.CurrentValue,
            pass.NextPremiumTierRewardIndex.CurrentValue, pass.IsPremiumTierAvailable.CurrentValue), previous, current);
    }

    /// <summary>The profile's pass as the tier cells read it.</summary>
    public readonly record struct PassState(int Points, int NextFree, int NextPremium, bool IsPremiumAvailable);

    /// <summary>
    /// Takes all it needs as arguments and touches no window state. The pass decides what can be
    /// claimed, while previous and current decide only the animation.
    /// </summary>
    public static List<BattlePassScrollerView.Model> GetBattlePassModels(IReadOnlyList<Reward> rewards, PassState pass, VisualData? previous, VisualData current)
    {
        // The last flag of a cell marks the tier just before the first one not reached. With
        // thresholds 10, 30 and 60 and 40 points, nearest is 2 and the cell at index 1 is marked.
        // Below the first threshold nearest is 0, and past the last it is -1, so no cell is
        // marked.
        var nearest = FirstAbove(rewards, pass.Points);
        var models = new List<BattlePassScrollerView.Model>(rewards.Count);
        for (var i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            models.Add(new BattlePassScrollerView.Model(reward,
                StateOf(false, i, reward, pass.NextFree),
                StateOf(true, i, reward, pass.NextPremium),
                AnimationOf(reward.pointsAmount),
                i == 0, i == rewards.Count - 1, nearest == i + 1));
        }
        return models;

        // Reaching the threshold exactly counts as reached. With thresholds 10, 30 and 60, 40
        // points and a next free index of 1, the free row reads Done, Ready, Awaiting. Without
        // premium the whole premium row is Awaiting, whatever its index.
        RewardState StateOf(bool isPremiumRow, int index, Reward reward, int nextIndex)
        {
            if ((isPremiumRow && !pass.IsPremiumAvailable) || pass.Points < reward.pointsAmount)
                return RewardState.Awaiting;
            return index < nextIndex ? RewardState.Done : RewardState.Ready;
        }

        // Compares the tier's state before and now. Going from 20 to 40 points over thresholds 10,
        // 30 and 60 gives Unlocked, Unlocking and Locked.
        AnimationState AnimationOf(int threshold)
        {
            var locked = current.Points < threshold;
            if (previous != null && (previous.Points < threshold) != locked)
                return AnimationState.Unlocking;
            return locked ? AnimationState.Locked : AnimationState.Unlocked;
        }
    }

    /// <summary>The tier the list snaps to: the next free reward, or the next premium one when premium is held and that row is behind.</summary>
    public int GetTargetRewardIndex()
    {
        var pass = ActiveModel!.Services.User.BattlePass;
        var free = pass.NextFreeTierRewardIndex.CurrentValue;
        var premium = pass.NextPremiumTierRewardIndex.CurrentValue;
        // With free at 3 and premium at 1, a premium holder is taken to 1 and anyone else to 3.
        var target = pass.IsPremiumTierAvailable.CurrentValue && free >= premium ? premium : free;
        // The next index can lie one past the end: 3 in a season of three tiers becomes 2. The
        // inner Max keeps the upper bound at 0 for an empty season, as Clamp throws when its
        // maximum is below its minimum.
        return Math.Clamp(target, 0, Math.Max(0, Rewards.Count - 1));
    }

    private void OnClicked(ClickModel click, CompositeDisposable scrollerGroup)
    {
        var service = ActiveModel!.BattlePassService;
        // The service decides whether the claim is allowed; the reason is read only after a
        // refusal.
        if (service.CanGetReward(click.Index, click.IsFreeTier, out var reason))
        {
            HandleReward(click);
            return;
        }
        switch (reason)
        {
            case BattlePassService.RewardErrorReason.PointsDeficit:
                // Kept with the list and not with the window, so the next refresh drops the wait
                // for the guide.
                scrollerGroup.Add(HandlePointsDeficit());
                break;
            case BattlePassService.RewardErrorReason.PremiumRequired:
                OnPremiumButtonClicked();
                break;
            case BattlePassService.RewardErrorReason.AlreadyClaimed:
                break;
            default:
                // A reason without a case of its own fails loudly here and is not ignored.
                throw new ArgumentOutOfRangeException(nameof(reason), reason, "Not a claim refusal.");
        }
    }

    // Held by the window, not the list: the reply's patch rebuilds the list before the reply arrives here.
    private void HandleReward(ClickModel click)
    {
        var model = ActiveModel!;
        var services = model.Services;
        // Looked up by row and not by the clicked index, so it has to happen before the claim can
        // move the profile on to the next reward.
        var reward = model.BattlePassService.GetCurrentReward(click.IsFreeTier);
        var impactId = click.IsFreeTier ? reward?.freeTierImpactId : reward?.premiumTierImpactId;
        var factory = services.RewardModels();
        // Created before the request and read after the reply, so that the difference covers what
        // the claim brought.
        var diff = factory == null ? null : new DiffBuffer<IRewardModel>(services.User, factory);
        // Keeps the reward window from opening twice should the stream deliver more than one
        // value.
        var delivered = false;
        Disposables.Add(model.BattlePassService.GetReward(click.Index, click.IsFreeTier).Subscribe(
            _ =>
            {
                if (delivered)
                    return;
                delivered = true;
                ShowReward(model, impactId, diff);
            },
            error => Log.Error($"[BattlePassWindow] Unable to claim the reward of level {click.Index + 1}. Reason: {error.Message}"),
            completion =>
            {
                // In R3 an error passed to the handler above does not end the stream, while a
                // failure that ends it arrives here, so both are logged.
                if (completion.IsFailure)
                    Log.Error($"[BattlePassWindow] Unable to claim the reward of level {click.Index + 1}. Reason: {completion.Exception.Message}");
            }));
    }

    private void ShowReward(Model model, string? impactId, DiffBuffer<IRewardModel>? diff)
    {
        // An id that is null or unknown to the content ends in a log entry: the claim has gone
        // through by then, and only its display is skipped.
        var impact = model.Services.Content.GetImpactById(impactId);
        if (impact == null)
        {
            Log.Error($"[BattlePassWindow] Unable to show the claimed reward {impactId ?? "null"}: it is not in the content.");
            return;
        }
        var windows = Root.WindowsService;
        switch (impact.ImpactType)
        {
            case ImpactType.OpenImpactBox:
            case ImpactType.RandomImpact:
                var boxId = impact.ImpactType == ImpactType.OpenImpactBox ? impact.openImpactBox_impactBoxId ?? string.Empty : RewardModelFactory.RandomBoosterBoxId;
                // Only the box window needs the list of gained rewards, so the difference is taken
                // in this branch alone.
                windows.Open(model.Resolver.GetImpactBoxWindowModel(boxId, diff?.GetDiff() ?? []));
                break;
            default:
                windows.Open(model.Resolver.GetBattlePassRewardWindowModel(impact.id ?? string.Empty));
                break;
        }
    }

    private IDisposable HandlePointsDeficit()
    {
        var model = ActiveModel!;
        var windows = Root.WindowsService;
        var guide = model.Resolver.GetBattlePassGuideWindowModel();
        // Subscribed before the guide opens, so its close cannot be missed. The guide's model is
        // kept because the answer is known only after the close.
        var wait = windows.ObserveWindowFullClose<BattlePassGuideWindow>().Subscribe(_ =>
        {
            if (guide.IsConfirmed)
                model.PVPRoutingController.StartPvpRoutine();
        });
        windows.Open(guide);
        return wait;
    }

    private void OnPremiumButtonClicked()
    {
        var model = ActiveModel!;
        var windows = Root.WindowsService;
        var unlock = model.Resolver.GetBattlePassUnlockWindowModel();
        // Tied to the window, unlike the guide's wait, so a redraw of the list while the dialog is
        // open does not lose the answer. The purchase starts only after the dialog has fully
        // closed.
        Disposables.Add(windows.ObserveWindowFullClose<BattlePassUnlockWindow>().Subscribe(_ =>
        {
            if (unlock.IsConfirmed)
                BuyPremium(model);
        }));
        windows.Open(unlock);
    }

    /// <summary>
    /// Checks for a missing item id, a failing price check and a lack of money, in that order, and
    /// each of them ends the attempt before any request is made.
    /// </summary>
    private void BuyPremium(Model model)
    {
        var itemId = model.Services.Content.BattlePassSettings?.unlockPremiumShopItemId;
        if (string.IsNullOrEmpty(itemId))
        {
            Log.Error("[BattlePassWindow] Unable to unlock the premium row: the season names no shop item for it.");
            return;
        }
        bool affordable;
        // Covers the check alone. An InvalidOperationException is logged and ends the attempt;
        // other exceptions pass through to the caller.
        try
        {
            affordable = model.ShopService.CanBuyShopItem(itemId);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[BattlePassWindow] Unable to unlock the premium row. Reason: {e.Message}");
            return;
        }
        // The shop would refuse it without a word: the player is told, and offered the Bank.
        if (!affordable)
        {
            Disposables.Add(NoMoneyDialog.Open(Root.WindowsService, model.Resolver));
            return;
        }
        // Success only sends the analytics event. The premium look changes through Refresh, once
        // the pass in the profile reports the change.
        Disposables.Add(model.ShopService.BuyShopItem(itemId, PremiumUnlockSource).Subscribe(
            result =>
            {
                // A refused purchase delivers false and reports nothing.
                if (result.Success)
                    model.Services.Analytics?.SendBattlePassActivatedEvent(model.BattlePassService.GetCurrentLevelIndex());
            },
            error => Log.Error($"[BattlePassWindow] Unable to unlock the premium row. Reason: {error.Message}"),
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"[BattlePassWindow] Unable to unlock the premium row. Reason: {completion.Exception.Message}");
            }));
    }

    // The match entry's pre-battle window closes every stacked window, this one included.
    private void OnBackButtonClicked() => ActiveModel!.PVPRoutingController.StartPvpRoutine();

    /// <summary>
    /// Returns the first tier whose threshold is strictly above the points, or -1 when there is
    /// none. With thresholds 10 and 30, 10 points give 1 and 30 points give -1. The progress range
    /// and the cell marks rely on the tiers being listed in ascending order.
    /// </summary>
    private static int FirstAbove(IReadOnlyList<Reward> rewards, int points)
    {
        for (var i = 0; i < rewards.Count; i++)
        {
            if (rewards[i].pointsAmount > points)
                return i;
        }
        return -1;
    }
}
