/*
 * Lets the player gather skill steps, see their total price and buy or reset them. The pending
 * steps live in an AvatarSkillsAggregator: FullRefresh replaces it and initialises the rows again,
 * and PartialRefresh redraws levels, total and buttons from it. A plus or minus click changes the
 * aggregator, whose change event leads to PartialRefresh; a change of the profile's skills leads
 * to FullRefresh. Buying and resetting first ask through a dialog, then call SkillsService and
 * leave the redraw to the profile's change event.
 */
using Support;
using System.Numerics;
using Controllers.Sound;
using Platform.UI;
using R3;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The avatar's skills: pending level steps gathered with plus and minus, bought together after a confirmation,
/// and a reset for a share of the money back. Pending steps vanish at every change of the profile's skills.
/// </summary>
public sealed class StatsTab : DisposableView<EventWindow.Model>
{
    public const string UnableToDegradeSkillCode = "UI_stats_unable_degree";
    public const string UnableToUpgradeSkillCode = "UI_stats_unable_upgrade";
    public const string UpgradeTitleCode = "UI_stats_upgrade_title";
    public const string ResetTitleCode = "UI_stats_reset_title";
    public const string ResetDescriptionCode = "UI_stats_reset_descr";
    public const string NoBuyTitleCode = "UI_stats_no_buy_title";
    public const string NoBuyDescriptionCode = "UI_stats_no_buy_descr";
    public const string ShopSource = "stats_screen";
    public const string UpgradeItemType = "upgrade_stats";

    private readonly IWindowRoot _root;
    private readonly Widget _skillsHolder;
    private readonly List<StatButtonTab> _skillViews = [];
    /// <summary>
    /// Holds what belongs to one aggregator: the subscription to its changes and the rows'
    /// subscriptions and models.
    /// </summary>
    private readonly CompositeDisposable _fullRefreshDisposables = new();
    /// <summary>
    /// Holds the money widget's current Init, which is ended and renewed at each PartialRefresh.
    /// </summary>
    private readonly CompositeDisposable _partialRefreshDisposables = new();
    private readonly GenericMessageMoneyWidget _buyMoneyWidget = new();
    private readonly UiLabel _totalCaption;
    private readonly UITweenAnimation _animation;
    private AvatarSkillsAggregator? _aggregator;
    /// <summary>
    /// Written by PartialRefresh alone; OnBuyButtonClicked relies on it for its guard and for the
    /// sum in the dialog.
    /// </summary>
    private int _total;

    public StatsTab(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("StatsTab"));
        View.Fill();
        _skillsHolder = View.Add(new Widget("Skills"));
        _skillsHolder.Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(1600, 420));
        var moneyHolder = View.Add(new Widget("BuyMoney"));
        moneyHolder.Place(UiAnchor.Bottom, new Vector2(-40, -130), new Vector2(480, 70));
        moneyHolder.Add(_buyMoneyWidget.View);
        // The sum of the chosen levels' prices, which BUY pays: a bare amount said nothing.
        _totalCaption = View.Add(new UiLabel("TotalCaption", "Total", 30) { Wrap = false, Color = UiStyle.TextMuted, HorizontalAlign = TextAlign.End });
        _totalCaption.Place(UiAnchor.Bottom, new Vector2(-320, -130), new Vector2(220, 70));
        BuyButton = UiStyle.PrimaryButton(View, "BUY", new Vector2(360, 100), "BuyButton");
        BuyButton.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(360, 100));
        NoBuyButton = UiStyle.SecondaryButton(View, "BUY", new Vector2(360, 100), "NoBuyButton");
        // Same place as BuyButton; PartialRefresh activates one of the two.
        NoBuyButton.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(360, 100));
        NoBuyButton.Alpha = 0.6f;
        ResetButton = UiStyle.SecondaryButton(View, "RESET", new Vector2(300, 100), "ResetButton");
        ResetButton.Place(UiAnchor.BottomLeft, new Vector2(190, -10), new Vector2(300, 100));
        ShopButton = UiStyle.SecondaryButton(View, "SHOP", new Vector2(300, 100), "ShopButton");
        ShopButton.Place(UiAnchor.BottomRight, new Vector2(-190, -10), new Vector2(300, 100));
        _animation = new UITweenAnimCanvasGroup(root.Time, View);
    }

    public Widget View { get; }

    public IReadOnlyList<StatButtonTab> SkillViews => _skillViews;

    public GenericMessageMoneyWidget BuyMoneyWidget => _buyMoneyWidget;

    public UiButton BuyButton { get; }

    public UiButton NoBuyButton { get; }

    public UiButton ResetButton { get; }

    public UiButton ShopButton { get; }

    /// <summary>The pending steps of this opening; rebuilt at every change of the profile's skills.</summary>
    public AvatarSkillsAggregator? Aggregator => _aggregator;

    /// <summary>The price of every pending step together.</summary>
    public int Total => _total;

    public StatButtonTab? SkillView(string skillId) => _skillViews.FirstOrDefault(v => v.SkillId == skillId);

    protected override void OnInit()
    {
        var model = ActiveModel!;
        LocalizeButtons();
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        // Must run before FullRefresh, because InitSkillViews passes over skills that have no row,
        // and before the loop below, which subscribes to the rows made so far.
        EnsureSkillViews(model);
        foreach (var view in _skillViews)
            Disposables.Add(view.View.OnClick.Subscribe(_ => OnSwitchButtonClicked(view.SkillId)));
        Disposables.Add(model.User.Skills.ObserveChange().Subscribe(_ => FullRefresh()));
        Disposables.Add(ShopButton.OnClick.Subscribe(_ => OnShopButtonClicked()));
        Disposables.Add(BuyButton.OnClick.Subscribe(_ => OnBuyButtonClicked()));
        Disposables.Add(NoBuyButton.OnClick.Subscribe(_ => OnNoBuyButtonClicked()));
        Disposables.Add(ResetButton.OnClick.Subscribe(_ => OnResetButtonClicked()));
        Disposables.Add(Disposable.Create(() =>
        {
            // Clear ends the subscriptions but keeps both groups usable for the next opening,
            // which Dispose would not.
            _fullRefreshDisposables.Clear();
            _partialRefreshDisposables.Clear();
            _aggregator?.Dispose();
            // With null here, a late plus or minus click is ignored by OnSkillViewClicked.
            _aggregator = null;
        }));
        FullRefresh();
        // Publishes a change only: the badge stays lit while some skill can be raised.
        model.GameNotificationsController?.GetHandler<UserServices.GameNotifications.StatsGameNotificationHandler>().DropNotification(default);
        _animation.Play();
    }

    public void FullRefresh()
    {
        var model = ActiveModel!;
        // The old subscriptions go first, so nothing listens to the old aggregator while it is
        // disposed and replaced.
        _fullRefreshDisposables.Clear();
        _aggregator?.Dispose();
        // The new aggregator starts from the profile's own levels, which is how the pending steps
        // vanish.
        var aggregator = _aggregator = new AvatarSkillsAggregator(model.SkillsService, model.User.Skills.GetSkillLevel);
        _fullRefreshDisposables.Add(aggregator.ObserveAggregationChange().Subscribe(_ => PartialRefresh()));
        _fullRefreshDisposables.Add(InitSkillViews(model, aggregator));
        // Comes after InitSkillViews, since PartialRefresh skips rows without a model.
        PartialRefresh();
    }

    /// <summary>
    /// Needs both an active model and an aggregator, so it must not be called before FullRefresh or
    /// after the tab has closed.
    /// </summary>
    public void PartialRefresh()
    {
        var model = ActiveModel!;
        var aggregator = _aggregator!;
        _partialRefreshDisposables.Clear();
        // Refresh reads the row's model without a null check. A row kept for a skill that the
        // profile no longer holds may have none, so it is left out.
        foreach (var view in _skillViews.Where(v => v.ActiveModel != null))
        {
            view.Refresh(aggregator.GetSkillVirtualLevel(view.SkillId), aggregator.CanIncrementSkillLevel(view.SkillId),
                aggregator.CanDecrementSkillLevel(view.SkillId));
        }
        var skills = aggregator.GetSkills();
        // The count check makes an empty selection unbuyable, whatever CanUpgradeSkills answers
        // for an empty list.
        var buyable = skills.Count > 0 && model.SkillsService.CanUpgradeSkills(skills);
        // Every currency into one total, shown as tokens: every skill step is priced in tokens.
        _total = model.SkillsService.GetSkillsPrices(skills).Sum(p => p.Amount);
        var moneyId = model.Content.Settings?.tokensMoneyId ?? string.Empty;
        _buyMoneyWidget.View.Active = _total > 0;
        _totalCaption.Active = _total > 0;
        if (_total > 0)
            _partialRefreshDisposables.Add(_buyMoneyWidget.Init(new GenericMessageMoneyWidget.Model(moneyId, _total)));
        BuyButton.Active = buyable;
        NoBuyButton.Active = !buyable;
    }

    /// <summary>A skill row chosen: its sound, and the row marked while the others are not.</summary>
    public void OnSwitchButtonClicked(string skillId)
    {
        ActiveModel?.Services.Sounds?.HandleTabGameEventBySkillIdAccept(skillId);
        foreach (var view in _skillViews)
            view.SetSelected(view.SkillId == skillId);
    }

    public void OnSkillViewClicked((string SkillId, bool IsIncrement) click)
    {
        var aggregator = _aggregator;
        if (aggregator == null)
            return;
        // The limits are checked again at the click, so the step does not rely on the button state
        // drawn earlier. No redraw is needed here, as the aggregator's change event brings one.
        if (click.IsIncrement && aggregator.CanIncrementSkillLevel(click.SkillId))
            aggregator.IncrementSKillLevel(click.SkillId);
        else if (!click.IsIncrement && aggregator.CanDecrementSkillLevel(click.SkillId))
            aggregator.DecrementSkillLevel(click.SkillId);
    }

    public void OnSkillViewBlockedClicked((string SkillId, bool IsIncrement) click) =>
        _root.WindowsService.Open(new GenericMessageWindow.Model()
            .AddTitle(Translate(click.IsIncrement ? UnableToUpgradeSkillCode : UnableToDegradeSkillCode))
            .AddCancelButton());

    public void OnShopButtonClicked() =>
        _root.WindowsService.Open(ActiveModel!.Resolver.GetShopWindowModel(ShopCategoryType.Bank, ShopSource));

    public void OnNoBuyButtonClicked() =>
        _root.WindowsService.Open(new GenericMessageWindow.Model()
            .AddTitle(Translate(NoBuyTitleCode))
            .AddDescription(Translate(NoBuyDescriptionCode))
            .AddCancelButton());

    /// <summary>After a confirmation, buys the pending steps one after another, each with its sound and analytics.</summary>
    public void OnBuyButtonClicked()
    {
        var model = ActiveModel!;
        // Nothing priced is pending, so no dialog is opened.
        if (_total <= 0)
            return;
        var moneyId = model.Content.Settings?.tokensMoneyId ?? string.Empty;
        // The dialog gets the total of this moment, but the steps to buy are read when the answer
        // comes.
        Disposables.Add(AskUserConfirmation(UpgradeTitleCode, string.Empty, (moneyId, _total)).Take(1).Subscribe(confirmed =>
        {
            if (!confirmed)
                return;
            // The pending steps of this moment: each purchase rebuilds the aggregator.
            var steps = _aggregator!.GetSkills()
                .Select(range => (Func<Observable<Unit>>)(() => Buy(model, range)))
                .ToList();
            // Each entry is a function, so Buy reads its price and calls UpgradeSkill when the
            // sequence invokes it, not while the list is made. The subscription is held in
            // Disposables and ends with the tab.
            Disposables.Add(UiTime.Sequence(steps).EmptySubscribe());
        }));
    }

    public void OnResetButtonClicked()
    {
        var model = ActiveModel!;
        // Turns the ratio into a whole percentage: 0.25 gives 25, and a missing setting gives 0.
        // Exact halves go to the even number, so 0.125, which is 12.5 percent, is shown as 12.
        var share = (int)Math.Round((double)(model.Content.Settings?.skillsResetProfitModificator ?? 0) * 100, MidpointRounding.ToEven);
        var description = TextExtensions.Format(Translate(ResetDescriptionCode), share);
        Disposables.Add(AskUserConfirmation(ResetTitleCode, description, null).Take(1).Subscribe(confirmed =>
        {
            // Nothing is redrawn here; the profile's skill change triggers FullRefresh.
            if (confirmed)
                Disposables.Add(model.SkillsService.ResetSkills().EmptySubscribe());
        }));
    }

    /// <summary>Opens a yes-or-no dialog; the answer comes when the dialog stops being the top window.</summary>
    public Observable<bool> AskUserConfirmation(string titleKey, string description, (string MoneyId, int Amount)? money)
    {
        var dialog = new GenericMessageWindow.Model().AddTitle(Translate(titleKey)).AddCancelButton().AddConfirmButton();
        // The purchase dialog passes an empty description and a sum, the reset dialog a
        // description and no sum; each part is added when it is given.
        if (!string.IsNullOrEmpty(description))
            dialog.AddDescription(description);
        if (money is { } price)
            dialog.AddMoneyWidget(price.MoneyId, price.Amount);
        // Replays its one value, so the answer is not lost if the dialog closes before the caller
        // subscribes to the returned observable.
        var closed = new ReplaySubject<bool>(1);
        // Subscribed before Open, so even an immediate close is seen. IsConfirmed is read at the
        // close, when the player's choice is known, and cancelling yields false.
        Disposables.Add(_root.WindowsService.ObserveWindowClose<GenericMessageWindow>().Take(1).Select(_ => dialog.IsConfirmed).Subscribe(closed.AsObserver()));
        _root.WindowsService.Open(dialog);
        return closed;
    }

    private Observable<Unit> Buy(EventWindow.Model model, SkillRange range)
    {
        // Read before the upgrade starts, for the range's own levels, so the analytics carry the
        // price of this step.
        var amount = model.SkillsService.GetSkillPrices(range.SkillId, range.FromLevel, range.ToLevel).FirstOrDefault().Amount;
        // Sound and analytics run when UpgradeSkill delivers a result, so a purchase that fails
        // without one reports nothing. A range from level 2 to 4 is one call with target 4 and one
        // pair of events.
        return model.SkillsService.UpgradeSkill(range.SkillId, range.ToLevel).Take(1).Do(_ =>
        {
            model.Services.Sounds?.HandleGameEventBySkillIdBuy(range.SkillId);
            model.AnalyticsWrapper?.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Sink, UpgradeItemType, range.SkillId, amount);
            model.AnalyticsWrapper?.SendStatsUpgradeEvent(range.SkillId, range.ToLevel, amount);
        });
    }

    /// <summary>
    /// Connects each profile skill to its row and returns the group that FullRefresh owns;
    /// disposing it disconnects the rows before the next round.
    /// </summary>
    private CompositeDisposable InitSkillViews(EventWindow.Model model, AvatarSkillsAggregator aggregator)
    {
        var group = new CompositeDisposable();
        var settings = model.Content.Settings;
        foreach (var skill in model.User.Skills.Skills)
        {
            var view = _skillViews.FirstOrDefault(v => v.SkillId == skill.Id);
            // A skill that joined the profile while the tab is open has no row yet;
            // EnsureSkillViews makes one at the next opening.
            if (view == null)
                continue;
            group.Add(view.ObserveClick().Subscribe(OnSkillViewClicked));
            group.Add(view.ObserveBlockedClick().Subscribe(OnSkillViewBlockedClicked));
            group.Add(view.Init(new StatButtonTab.Model(model.SkillsService, aggregator, model.Content, settings?.skillHealthId, settings?.skillEnergyId)));
        }
        return group;
    }

    // One row per skill the profile holds; rows made once are kept for later openings.
    private void EnsureSkillViews(EventWindow.Model model)
    {
        foreach (var skill in model.User.Skills.Skills)
        {
            // Skips skills without an id and those that already have a row, so repeated openings
            // add no duplicates. A new row takes the next free index and stands at the right end.
            if (string.IsNullOrEmpty(skill.Id) || _skillViews.Any(v => v.SkillId == skill.Id))
                continue;
            var view = new StatButtonTab(_skillsHolder, _root, skill.Id, _skillViews.Count);
            _skillViews.Add(view);
        }
        // Three rows give 3 * 540 - 20 = 1600, as there is no gap after the last; no rows would
        // give -20, which is clamped to 0.
        var width = _skillViews.Count * 540 - 20;
        _skillsHolder.Size = new Vector2(Math.Max(width, 0), 420);
    }

    /// <summary>
    /// Runs at each opening, so the labels follow the language in use then. Both buy buttons share
    /// one key, so swapping them does not change the text.
    /// </summary>
    private void LocalizeButtons()
    {
        SetLabel(BuyButton, "UI_stats_buy", "BUY");
        SetLabel(NoBuyButton, "UI_stats_buy", "BUY");
        SetLabel(ResetButton, "UI_stats_reset", "RESET");
        SetLabel(ShopButton, "UI_stats_shop", "SHOP");
    }

    /// <summary>
    /// Falls back to a readable word where Translate below falls back to the key itself; a button
    /// without a label is left alone.
    /// </summary>
    private void SetLabel(UiButton button, string key, string fallback)
    {
        if (button.Label != null)
            button.Label.Text = _root.LocalizationService?.Translate(key) ?? fallback;
    }

    private string Translate(string key) => _root.LocalizationService?.Translate(key) ?? key;
}
