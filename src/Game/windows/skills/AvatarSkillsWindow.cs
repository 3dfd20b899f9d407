/*
 * Lets the player plan skill steps, then buys them or resets all skills after a confirmation.
 * FullRefresh makes a new aggregator, which holds the plan, and one row for each skill with an id.
 * A press on a row goes to OnSkillViewClicked, which changes the aggregator, and its change notice
 * runs PartialRefresh to redraw rows, price and buttons. Buying sends the planned ranges to the
 * skills service one by one, and the change in the profile comes back through the subscription
 * made in OnOpen and starts FullRefresh again. Methods that use the plan need the window to have
 * been opened, since the aggregator is made then.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>
/// Plans skill level steps with plus and minus, shows the plan's price, buys it in one confirmation and resets
/// every skill for part of the money back. A plan lives only while the window shows it: every change of the
/// profile's skills starts an empty one.
/// </summary>
public sealed class AvatarSkillsWindow : AnimatedWindow<AvatarSkillsWindow.Model>
{
    /// <summary>
    /// These constants are lookup keys and also the text shown when there is no localization
    /// service, so changing the wording changes the key.
    /// </summary>
    public const string UpgradeBlockedKey = "Unable to upgrade skill";
    public const string DegradeBlockedKey = "Unable to degrade skill";
    public const string UpgradeTitleKey = "Upgrade stats?";
    public const string ResetTitleKey = "Reset stats?";
    public const string ResetDescriptionKey = "You will get only {0}% money back.";
    public const string NoBuyKey = "Unable to upgrade skills. Reasons:\n- No skills selected\n- Not enough money\n- Maximum level reached";

    public sealed class Model(AuthWindowService? authWindowService, SkillsService skillsService, UserModel user, ContentStorage content, IRewardViewDependencies views)
    {
        public AuthWindowService? AuthWindowService { get; } = authWindowService;

        public SkillsService SkillsService { get; } = skillsService;

        public UserModel User { get; } = user;

        public ContentStorage Content { get; } = content;

        public IRewardViewDependencies Views { get; } = views;
    }

    /// <summary>
    /// Holds what belongs to one plan: the aggregator, the row subscriptions and the rows
    /// themselves. Clearing it ends that plan.
    /// </summary>
    private readonly CompositeDisposable _fullRefreshDisposables = new();
    private readonly CompositeDisposable _partialRefreshDisposables = new();
    private readonly List<AvatarSkillView> _skillViews = [];
    private Widget _skillViewsAnchor = null!;
    private Widget _moneyAnchor = null!;
    private GenericMessageWidgetFactory _buyMoneyWidget = null!;
    private UiLabel _totalCaption = null!;
    private UiButton _buyButton = null!;
    private UiButton _noBuyButton = null!;
    private UiButton _resetButton = null!;
    private UiButton _closeButton = null!;
    private AvatarSkillsAggregator? _aggregator;

    public IReadOnlyList<AvatarSkillView> SkillViews => _skillViews;

    public Widget MoneyAnchor => _moneyAnchor;

    public UiButton BuyButton => _buyButton;

    public UiButton NoBuyButton => _noBuyButton;

    public UiButton ResetButton => _resetButton;

    public UiButton CloseButton => _closeButton;

    /// <summary>The plan of the current view.</summary>
    public AvatarSkillsAggregator? Aggregator => _aggregator;

    /// <summary>The skill views, for tutorial scripting.</summary>
    public IReadOnlyList<AvatarSkillView> GetTutorialViews() => _skillViewsAnchor.Children.OfType<AvatarSkillView>().ToList();

    public UiButton GetTutorialBuyButton() => _buyButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1640, 780), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        UiStyle.Title(card, "Skills").Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 80));
        _skillViewsAnchor = card.Add(new Widget("SkillViewsAnchor"));
        // A column that grows down from under the title.
        _skillViewsAnchor.Place(UiAnchor.Top, new Vector2(0, 120), new Vector2(AvatarSkillView.ViewSize.X, 0));
        _moneyAnchor = card.Add(new Widget("BuyMoneyWidget"));
        _moneyAnchor.Place(UiAnchor.Bottom, new Vector2(-80, -150), new Vector2(400, 70));
        _buyMoneyWidget = new GenericMessageWidgetFactory(_moneyAnchor);
        // The plan's price, which Buy pays: a bare amount said nothing.
        _totalCaption = card.Add(new UiLabel("TotalCaption", "Total", 30) { Wrap = false, Color = UiStyle.TextMuted, HorizontalAlign = TextAlign.End });
        _totalCaption.Place(UiAnchor.Bottom, new Vector2(-340, -150), new Vector2(220, 70));
        _buyButton = UiStyle.PrimaryButton(card, "Buy", new Vector2(340, 100), "BuyButton");
        _buyButton.Place(UiAnchor.Bottom, new Vector2(200, -40), new Vector2(340, 100));
        _noBuyButton = UiStyle.SecondaryButton(card, "Buy", new Vector2(340, 100), "NoBuyButton");
        _noBuyButton.Place(UiAnchor.Bottom, new Vector2(200, -40), new Vector2(340, 100));
        _resetButton = UiStyle.SecondaryButton(card, "Reset", new Vector2(300, 100), "ResetButton");
        _resetButton.Place(UiAnchor.Bottom, new Vector2(-220, -40), new Vector2(300, 100));
        _closeButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Disposables.Add(model.User.Skills.ObserveChange().Subscribe(_ => FullRefresh()));
        Disposables.Add(_buyButton.OnClick.Subscribe(_ => OnBuyButtonClicked()));
        Disposables.Add(_noBuyButton.OnClick.Subscribe(_ => OnNoBuyButtonClicked()));
        Disposables.Add(_resetButton.OnClick.Subscribe(_ => OnResetButtonClicked()));
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        // Clear empties the groups but leaves them usable for the next opening. After Dispose, a
        // CompositeDisposable disposes at once whatever is added to it, so that call waits for
        // OnDestroyed.
        Disposables.Add(Disposable.Create(() =>
        {
            _fullRefreshDisposables.Clear();
            _partialRefreshDisposables.Clear();
        }));
        FullRefresh();
    }

    /// <summary>A new, empty plan over the profile's levels and new views.</summary>
    public void FullRefresh()
    {
        // Has to come first: it destroys the old rows and empties _skillViews. Clearing after
        // InitSkillViews would take the new rows with it.
        _fullRefreshDisposables.Clear();
        var model = ActiveModel!;
        var aggregator = new AvatarSkillsAggregator(model.SkillsService, model.User.Skills.GetSkillLevel);
        _aggregator = aggregator;
        _fullRefreshDisposables.Add(aggregator);
        _fullRefreshDisposables.Add(aggregator.ObserveAggregationChange().Subscribe(_ => PartialRefresh()));
        _fullRefreshDisposables.Add(InitSkillViews());
        // Needs both the aggregator and the rows, which have shown no level or price so far.
        PartialRefresh();
    }

    /// <summary>Refreshes every view from the plan and shows its price and the buy or no-buy button.</summary>
    public void PartialRefresh()
    {
        // Takes the old price widget away before a new one is made, so amounts do not pile up
        // under the anchor.
        _partialRefreshDisposables.Clear();
        var aggregator = _aggregator!;
        foreach (var view in _skillViews)
            view.Refresh(aggregator.GetSkillVirtualLevel(view.SkillId), aggregator.CanIncrementSkillLevel(view.SkillId), aggregator.CanDecrementSkillLevel(view.SkillId));
        var plan = aggregator.GetSkills();
        // An empty plan is ruled out before the service is asked, so Buy stays blocked until at
        // least one step is planned.
        var buyable = plan.Count > 0 && ActiveModel!.SkillsService.CanUpgradeSkills(plan);
        var hasPrice = GetCurrentSkillPricePair(out var price);
        _moneyAnchor.Active = hasPrice;
        _totalCaption.Active = hasPrice;
        if (hasPrice)
            _partialRefreshDisposables.Add(_buyMoneyWidget.CreateMoneyWidget(price.MoneyId, price.Amount));
        _buyButton.Active = buyable;
        _noBuyButton.Active = !buyable;
    }

    /// <summary>The plan's price in the settings' token money; whether it is above zero.</summary>
    public bool GetCurrentSkillPricePair(out MoneyPrice price)
    {
        var model = ActiveModel!;
        // Adds up the amounts of the planned ranges, so prices of 100 and 250 give 350. The money
        // id is read from the settings and not from the price entries. Sum throws on integer
        // overflow instead of wrapping.
        var sum = model.SkillsService.GetSkillsPrices(_aggregator!.GetSkills()).Sum(p => p.Amount);
        price = new MoneyPrice(model.Content.Settings?.tokensMoneyId ?? string.Empty, sum);
        return sum > 0;
    }

    public void OnSkillViewClicked(string skillId, bool isIncrement)
    {
        // Checks the limit again, because this can be called without going through a button. A
        // step that is not allowed is dropped silently; an allowed one reaches the screen through
        // the aggregator's change notice.
        var aggregator = _aggregator!;
        if (isIncrement && aggregator.CanIncrementSkillLevel(skillId))
            aggregator.IncrementSKillLevel(skillId);
        else if (!isIncrement && aggregator.CanDecrementSkillLevel(skillId))
            aggregator.DecrementSkillLevel(skillId);
    }

    public void OnSkillViewBlockedClicked(string skillId, bool isIncrement) =>
        Root.WindowsService.Open(new GenericMessageWindow.Model().AddTitle(Translate(isIncrement ? UpgradeBlockedKey : DegradeBlockedKey)).AddCancelButton());

    public void OnBuyButtonClicked()
    {
        if (!GetCurrentSkillPricePair(out var price))
            return;
        // Taken before the question is asked, because FullRefresh replaces _aggregator once the
        // first upgrade changes the skills.
        var plan = _aggregator!.GetSkills();
        var model = ActiveModel!;
        Disposables.Add(AskUserConfirmation(UpgradeTitleKey, string.Empty, price).Where(confirmed => confirmed).Subscribe(_ =>
        {
            // One upgrade after another; a change of skills rebuilds the views but the plan taken here runs to the end.
            var steps = plan.Select(r => (Func<Observable<Unit>>)(() => model.SkillsService.UpgradeSkill(r.SkillId, r.ToLevel).Take(1))).ToList();
            // Kept in Disposables and not in _fullRefreshDisposables: an upgrade can trigger
            // FullRefresh, which clears that group and would cut off the remaining steps.
            Disposables.Add(UiTime.Sequence(steps).Subscribe(_ => model.AuthWindowService?.TryAuthVoid(true, AuthSource.OnSkillUpdated)));
        }));
    }

    public void OnNoBuyButtonClicked() =>
        Root.WindowsService.Open(new GenericMessageWindow.Model().AddTitle(Translate(NoBuyKey)).AddCancelButton());

    public void OnResetButtonClicked()
    {
        var model = ActiveModel!;
        // Turns the share into a whole percentage: 0.7 gives 70, and 0.125 gives 12, since a tie
        // at 12.5 goes to the even number. The cast through decimal drops the float's binary tail,
        // so 0.7f becomes 0.7 and not 0.699999988. A missing setting counts as 0.
        var share = (int)Math.Round((double)(decimal)(model.Content.Settings?.skillsResetProfitModificator ?? 0f) * 100, MidpointRounding.ToEven);
        var description = TextExtensions.Format(Translate(ResetDescriptionKey), share.ToString(CultureInfo.InvariantCulture));
        // Null as the price keeps the money widget out of the dialog. Any answer but yes ends here
        // without a call to the service.
        Disposables.Add(AskUserConfirmation(ResetTitleKey, description, null).Where(confirmed => confirmed)
            .Subscribe(_ => Disposables.Add(model.SkillsService.ResetSkills().Subscribe())));
    }

    /// <summary>A yes-or-no dialog on top; yields its answer once it has left the top.</summary>
    /// <param name="description">Already translated (or empty).</param>
    public Observable<bool> AskUserConfirmation(string titleKey, string description, MoneyPrice? price)
    {
        var dialog = new GenericMessageWindow.Model().AddTitle(Translate(titleKey)).AddDescription(description).AddCancelButton().AddConfirmButton();
        if (price is { } pair)
            dialog.AddMoneyWidget(pair.MoneyId, pair.Amount);
        var windows = Root.WindowsService;
        // The dialog opens when this method is called, not when the result is subscribed to, so
        // one call means one dialog.
        windows.Open(dialog);
        return windows.ObserveWindowClose<GenericMessageWindow>().Select(dialog, static (_, d) => d.IsConfirmed);
    }

    private IDisposable InitSkillViews()
    {
        var model = ActiveModel!;
        var group = new CompositeDisposable();
        // Skills without an id get no row, as no level or content can be looked up for them.
        foreach (var skill in model.User.Skills.Skills.Where(s => s.Id != null))
        {
            var view = _skillViewsAnchor.Add(new AvatarSkillView(model.Views));
            group.Add(view.ObserveClick().Subscribe(c => OnSkillViewClicked(c.SkillId, c.IsIncrement)));
            group.Add(view.ObserveBlockedClick().Subscribe(c => OnSkillViewBlockedClicked(c.SkillId, c.IsIncrement)));
            // The level is read now and fixed in the row's model; a later change in the profile
            // reaches the screen through new rows.
            group.Add(view.Init(new AvatarSkillView.Model(skill.Id!, model.SkillsService, model.Content, model.User.Skills.GetSkillLevel(skill.Id!))));
            _skillViews.Add(view);
        }
        UiStack.Arrange(_skillViewsAnchor, vertical: true, 16);
        // The rows are shut down with the group, so the caller has to keep it. The list is emptied
        // too, otherwise PartialRefresh would go on to refresh destroyed views.
        group.Add(Disposable.Create(() =>
        {
            foreach (var view in _skillViews)
                view.Destroy();
            _skillViews.Clear();
        }));
        return group;
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;

    protected override void OnDestroyed()
    {
        _fullRefreshDisposables.Dispose();
        _partialRefreshDisposables.Dispose();
        base.OnDestroyed();
    }
}
