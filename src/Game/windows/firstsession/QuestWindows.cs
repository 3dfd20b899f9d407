/*
 * Walks the player through the tutorial's quests in three windows: a priced quest list, a card
 * shown while one quest completes, and a closing window that asks for a review. Each window builds
 * its widgets in Awake, then fills them from ActiveModel in OnOpen and puts subscriptions and
 * child views into Disposables. The list gets its cards from QuestsViewFactory, and each card
 * reads balance and progress from the user model when it is initialised. Nothing is paid here: an
 * accepted price press only raises IsExecuted on the list's model, for an observer to act on.
 */
using System.Globalization;
using System.Numerics;
using Controllers.Sound;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Review;

namespace UI.Windows.FirstSession.QuestCompleteWindow;

/// <summary>
/// The list of the tutorial's hub quests as cards with a price button, over the token balance; a press on a price
/// while the current quest can be paid reports the list as executed. The tutorial closes it.
/// </summary>
public sealed class QuestToDoWindow : AnimatedWindow<QuestToDoWindow.Model>
{
    public const string TitleKey = "UI_quests_title";

    public sealed class Model(QuestService questService, QuestsViewFactory questsViewFactory, UserModel user, ContentStorage content)
    {
        /// <summary>
        /// A reactive property hands its current value to late subscribers and skips equal values,
        /// so a second accepted press emits nothing.
        /// </summary>
        private readonly ReactiveProperty<bool> _isExecuted = new(false);

        public QuestService QuestService { get; } = questService;

        public QuestsViewFactory QuestsViewFactory { get; } = questsViewFactory;

        public UserModel User { get; } = user;

        public ContentStorage Content { get; } = content;

        /// <summary>Only goes from false to true.</summary>
        public ReadOnlyReactiveProperty<bool> IsExecuted => _isExecuted;

        public void SetExecuted() => _isExecuted.Value = true;
    }

    /// <summary>
    /// Cards of the current opening in quest order, so a card's position here equals its quest
    /// index.
    /// </summary>
    private readonly List<QuestView> _cards = [];
    private UiLabel _titleText = null!;
    private Widget _anchor = null!;
    private MoneyView _moneyView = null!;

    public IReadOnlyList<QuestView> Cards => _cards;

    public MoneyView MoneyView => _moneyView;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1600, 820), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1000, 90));
        _moneyView = new MoneyView(card, Root);
        _moneyView.Button.Place(UiAnchor.TopRight, new Vector2(-50, 45), new Vector2(340, 90));
        _anchor = card.Add(new Widget("Anchor"));
        _anchor.Fill(40, 170, 40, 40);
    }

    protected override void OnOpen()
    {
        // A model must be set before the window opens; everything below reads it without a null
        // check.
        var model = ActiveModel!;
        _titleText.Text = Translate(TitleKey);
        Disposables.Add(_moneyView.Init(new MoneyView.Model(model.Content.Settings?.tokensMoneyId, model.User, model.Content)));
        // Without a GameRoot instance the window still opens, only silently.
        GameRoot.Instance?.SoundsController?.HandleGameEvent(GameEventType.Quest_Window_Show);
        _cards.Clear();
        // Only empties the list. The card widgets are destroyed by the handles that
        // AnchorQuestView returns, which are registered separately in the loop below.
        Disposables.Add(Disposable.Create(_cards.Clear));
        // Missing tutorial settings or a missing quest list give an empty list, so the window
        // opens with no cards.
        var quests = model.Content.TutorialSettings?.quests ?? [];
        for (var index = 0; index < quests.Count; index++)
        {
            Disposables.Add(model.QuestsViewFactory.AnchorQuestView(_anchor, quests[index], index, Root, out var card));
            // Cards are 470 wide and start 500 apart, which leaves a gap of 30: they begin at 20,
            // 520 and 1020, and the third ends at 1490. A fourth would start at 1520 and run past
            // the 1600-wide dialog, so more quests need a new layout.
            card.Anchor.Place(UiAnchor.Left, new Vector2(20 + index * 500, 0), new Vector2(470, 560));
            // With the pivot on the left edge, the x offset above is where the card's left side
            // lands rather than its centre.
            card.Anchor.Pivot = new Vector2(0, 0.5f);
            _cards.Add(card);
            // The card's own index is deliberately not passed on, because the handler looks up the
            // current quest itself.
            Disposables.Add(card.ContinuePurchase.Subscribe(_ => OnPricePressed(model, quests.Count)));
            // Each card pops in a little after the one before.
            card.Anchor.Alpha = 0;
            // The delay grows by 0.1 s per card, so the first runs from 0.1 to 0.6 s and the third
            // from 0.3 to 0.8 s. OutBack overshoots 1 before it settles, hence the clamp on alpha.
            // The card variable is new in each pass, so each callback fades its own card.
            Disposables.Add(Root.Time.Tween(0.5, 0.1 * (index + 1), Platform.Tween.Ease.OutBack, t => card.Anchor.Alpha = Math.Clamp(t, 0, 1)).Subscribe());
        }
    }

    // Any card's price pays the current quest, so the press counts only when that one can be paid: a cheaper card
    // never leaves the synchronisation waiting for a quest the player cannot afford.
    private static void OnPricePressed(Model model, int questCount)
    {
        // Read at the moment of the press, not when the window opened. With NextQuestIndex at 1, a
        // press on any of the three cards tests quest 1.
        var current = model.User.Tutorial.NextQuestIndex.CurrentValue;
        // An index equal to the count means no quest is left, and the press is ignored. The range
        // check comes first so that CanCompleteQuest is asked only about quests in the list.
        if (current >= 0 && current < questCount && model.QuestService.CanCompleteQuest(current))
            model.SetExecuted();
    }

    /// <summary>
    /// Shows the raw key when there is no localization service or it returns null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>Makes the quest cards of the quest list.</summary>
public sealed class QuestsViewFactory(UserModel user, ContentStorage content)
{
    /// <summary>A card for the quest under the anchor; disposing the handle destroys it.</summary>
    public IDisposable AnchorQuestView(Widget anchor, Quest quest, int questIndex, IWindowRoot root, out QuestView view)
    {
        view = new QuestView(anchor, root, user, content);
        // A lambda cannot capture an out parameter, so the destroy callback below needs this local
        // copy.
        var card = view;
        // Joins the view's own disposal with the removal of its widget, so the caller has one
        // handle to keep and no widget outlives its card.
        var group = new CompositeDisposable
        {
            card.Init(new QuestView.Model(quest, questIndex)),
            Disposable.Create(() => card.Anchor.Destroy()),
        };
        return group;
    }
}

/// <summary>One quest's card: icon, title, price button tinted by whether the player holds the price, done mark.</summary>
public sealed class QuestView : DisposableView<QuestView.Model>
{
    /// <summary>
    /// QuestIndex is the quest's position in the content's list; it is compared with the player's
    /// progress to decide whether the card is done.
    /// </summary>
    public sealed record Model(Quest TutorialQuestData, int QuestIndex);

    public static readonly Rgba ActiveColor = UiStyle.Accent;
    public static readonly Rgba NotActiveColor = new(0.45f, 0.42f, 0.55f);

    private readonly IWindowRoot _root;
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly UiButton _priceButton;

    /// <summary>
    /// Builds the widgets with empty text; OnInit fills them in, so a card shows nothing useful
    /// until Init has run.
    /// </summary>
    public QuestView(Widget parent, IWindowRoot root, UserModel user, ContentStorage content)
    {
        _root = root;
        _user = user;
        _content = content;
        Anchor = UiStyle.Card(parent, new Vector2(470, 560), "QuestView");
        Icon = Anchor.Add(new PresetIconTile("Icon"));
        Icon.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(200, 200));
        QuestText = UiStyle.Body(Anchor, string.Empty, "QuestText", 34);
        QuestText.Place(UiAnchor.Top, new Vector2(0, 270), new Vector2(420, 110));
        _priceButton = UiStyle.PrimaryButton(Anchor, string.Empty, new Vector2(300, 100), "PriceButton");
        _priceButton.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(300, 100));
        ShopButton = new ShopButton(_priceButton, _priceButton.Label!, _priceButton.Label!);
        CompletedGroup = Anchor.Add(UiStyle.MarkLabel("CompletedMark", "✓", 80, UiStyle.Success));
        CompletedGroup.Color = UiStyle.Success;
        // Takes exactly the place of the price button. OnInit activates one of the two and hides
        // the other, so a change to this position belongs in both.
        CompletedGroup.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(300, 100));
    }

    public UiPanel Anchor { get; }

    public PresetIconTile Icon { get; }

    public UiLabel QuestText { get; }

    public ShopButton ShopButton { get; }

    public UiButton PriceButton => _priceButton;

    /// <summary>The done mark, shown instead of the price once the quest is paid.</summary>
    public UiLabel CompletedGroup { get; }

    /// <summary>
    /// Raw clicks, also from a card tinted as too expensive. Whether a press counts is decided by
    /// the subscriber.
    /// </summary>
    public Observable<Unit> ContinuePurchase => _priceButton.OnClick;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var quest = model.TutorialQuestData;
        Icon.PresetId = quest.preset;
        // Falls back from the translation to the raw title code and then to an empty string.
        // Upper-casing is invariant, so it does not vary with the device's culture.
        QuestText.Text = (_root.LocalizationService?.Translate(quest.titleCode ?? string.Empty) ?? quest.titleCode ?? string.Empty).ToUpperInvariant();
        // The coin says the number is a price.
        Disposables.Add(ShopButton.Init(new ShopButton.Model(PriceType.Soft, TextExtensions.TokenIcon + quest.moneyAmount.ToString(CultureInfo.InvariantCulture))));
        var quests = _content.TutorialSettings?.quests ?? [];
        // The price for the tint comes from the content's list at this index; the quest passed in
        // the model is used only when the index lies past the end of that list.
        var priced = model.QuestIndex < quests.Count ? quests[model.QuestIndex] : quest;
        // Holding exactly the price counts as enough: with a price of 100, a balance of 100 gives
        // ActiveColor and 99 gives NotActiveColor. The tint is computed once per Init and does not
        // follow later balance changes, nor does it disable the button.
        _priceButton.Color = _user.Moneys.GetMoneyAmount(priced.moneyId ?? string.Empty) < priced.moneyAmount ? NotActiveColor : ActiveColor;
        // NextQuestIndex is the first unpaid quest, so at 2 the cards 0 and 1 are done and card 2
        // still shows its price.
        var done = model.QuestIndex < _user.Tutorial.NextQuestIndex.CurrentValue;
        if (done)
            GameRoot.Instance?.SoundsController?.HandleGameEvent(GameEventType.Quest_Complete_Mark);
        CompletedGroup.Active = done;
        _priceButton.Active = !done;
    }
}

/// <summary>One quest's icon and text while its completion is synchronised with the server.</summary>
public sealed class QuestWaitWindow : AnimatedWindow<QuestWaitWindow.Model>
{
    /// <summary>
    /// Runs parallel to QuestIcons: entry i of both describes the same quest. OnOpen takes its
    /// upper bound from this array alone, so the two must keep the same length.
    /// </summary>
    public static readonly string[] QuestTextKeys = ["UI_quest_wait_0", "UI_quest_wait_1", "UI_quest_wait_2"];
    public static readonly string[] QuestIcons = ["quest_preset_1", "quest_preset_2", "quest_preset_3"];

    public sealed record Model(int QuestIndex);

    private PresetIconTile _questImage = null!;
    private UiLabel _questDescription = null!;

    public PresetIconTile QuestImage => _questImage;

    public UiLabel QuestDescription => _questDescription;

    protected override void Awake()
    {
        // No backdrop: the room stays in sight while the quest's effect plays.
        var card = UiStyle.Card(View, new Vector2(900, 300));
        card.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(900, 300));
        _questImage = card.Add(new PresetIconTile("QuestImage"));
        _questImage.Place(UiAnchor.Left, new Vector2(60, 0), new Vector2(200, 200));
        // The image is pinned by its left edge and the text by its right edge, so each offset is a
        // margin from that side of the card.
        _questImage.Pivot = new Vector2(0, 0.5f);
        _questDescription = UiStyle.Body(card, string.Empty, "QuestDescription", 38);
        _questDescription.Place(UiAnchor.Right, new Vector2(-40, 0), new Vector2(580, 240));
        _questDescription.Pivot = new Vector2(1, 0.5f);
    }

    // An index past the lists keeps the last entry, so a wrong index still shows a card.
    protected override void OnOpen()
    {
        // With three entries, -1 becomes 0 and 7 becomes 2.
        var index = Math.Clamp(ActiveModel!.QuestIndex, 0, QuestTextKeys.Length - 1);
        _questImage.PresetId = QuestIcons[index];
        _questDescription.Text = Root.LocalizationService?.Translate(QuestTextKeys[index]) ?? QuestTextKeys[index];
    }
}

/// <summary>Shown once after the last quest: asks for a store review and closes on its continue button.</summary>
public sealed class QuestCompleteWindow : AnimatedWindow<QuestCompleteWindow.Model>
{
    public const string TitleKey = "UI_quests_complete_title";
    public const string DescriptionKey = "UI_quests_complete_descr";
    public const string ContinueKey = "UI_continue";

    /// <summary>
    /// A null ReviewController opens the window without asking for a review.
    /// </summary>
    public sealed record Model(ReviewController? ReviewController);

    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;
    private UiButton _continueButton = null!;

    public UiButton ContinueButton => _continueButton;

    public Observable<Unit> OnButtonClicked => _continueButton.OnClick;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 640), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(880, 90));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description");
        _descriptionText.Place(UiAnchor.Center, new Vector2(0, -20), new Vector2(860, 220));
        _continueButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(420, 120), "ContinueButton");
        _continueButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 120));
    }

    protected override void OnOpen()
    {
        _titleText.Text = Translate(TitleKey);
        _descriptionText.Text = Translate(DescriptionKey);
        // The label is taken as present because the button comes from UiStyle.PrimaryButton; a
        // button without one would throw here.
        _continueButton.Label!.Text = Translate(ContinueKey);
        // The request runs beside the window and does not hold it up: the continue button works
        // whether the review succeeds, fails or is still pending. Closing the window disposes the
        // subscription, so a late result is no longer handled.
        if (ActiveModel!.ReviewController is { } review)
            Disposables.Add(review.ExecuteReview().Subscribe(_ => { }, r =>
            {
                // R3 reports a failed stream through the Result passed on completion, so the error
                // is looked for here and not in a catch block. It is only logged.
                if (r.IsFailure)
                    Platform.Logging.Log.Error($"[QuestCompleteWindow] Unable to ask for a review. Reason: {r.Exception.Message}");
            }));
        Disposables.Add(_continueButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
