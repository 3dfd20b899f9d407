/*
 * Puts three yes-or-no questions to the player: a special offer, a running event and a review
 * request. Each window creates its widgets in Awake and fills them from its model in OnOpen, which
 * relies on those widgets. The answer goes into the model's IsConfirmed before the window is asked
 * to close, so whoever holds the model can read it afterwards. The event window also runs a
 * countdown and draws a row of reward cells, and the review window's Ask joins opening, closing
 * and answer in one observable.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>Announces the running special offer; the lobby reads <see cref="Model.IsConfirmed"/> once it has fully closed.</summary>
public sealed class GameSpecialOfferWindow : AnimatedWindow<GameSpecialOfferWindow.Model>
{
    public sealed class Model(ShopOfferSettingsContent? offerSettings)
    {
        /// <summary>
        /// May be null: the window then opens with no icon preset and empty title and description,
        /// and its buttons still answer.
        /// </summary>
        public ShopOfferSettingsContent? OfferSettings { get; } = offerSettings;

        /// <summary>
        /// Starts false and is written only by the two buttons through Answer; closing in another
        /// way leaves the value as it was.
        /// </summary>
        public bool IsConfirmed { get; set; }
    }

    private PresetIconTile _offerIconImage = null!;
    private UiLabel _offerTitleText = null!;
    private UiLabel _offerDescriptionText = null!;
    private UiButton _closeButton = null!;
    private UiButton _offerButton = null!;

    public PresetIconTile OfferIcon => _offerIconImage;

    public UiLabel OfferTitleText => _offerTitleText;

    public UiLabel OfferDescriptionText => _offerDescriptionText;

    public UiButton CloseButton => _closeButton;

    public UiButton OfferButton => _offerButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 820), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _offerTitleText = UiStyle.Title(card, string.Empty, "OfferTitle");
        _offerTitleText.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(960, 90));
        _offerIconImage = card.Add(new PresetIconTile("OfferIcon"));
        _offerIconImage.Place(UiAnchor.Top, new Vector2(0, 150), new Vector2(220, 220));
        _offerDescriptionText = UiStyle.Body(card, string.Empty, "OfferDescription");
        _offerDescriptionText.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(960, 200));
        _offerButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(480, 110), "OfferButton");
        _offerButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(480, 110));
        _closeButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var offer = model.OfferSettings;
        _offerIconImage.PresetId = offer?.preset;
        _offerTitleText.Text = Translate(offer?.titleCode);
        _offerDescriptionText.Text = Translate(offer?.descriptionCode);
        _offerButton.Label!.Text = Translate("UI_offer_open");
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Answer(false)));
        Disposables.Add(_offerButton.OnClick.Subscribe(_ => Answer(true)));
    }

    private void Answer(bool confirmed)
    {
        // Set before Close, so that code reacting to the closing already finds the answer in the
        // model.
        ActiveModel!.IsConfirmed = confirmed;
        Root.WindowsService.Close(this);
    }

    /// <summary>
    /// A missing key gives an empty text, while a key that cannot be translated is shown as it
    /// stands.
    /// </summary>
    private string Translate(string? key) => string.IsNullOrEmpty(key) ? string.Empty : Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>Invites the player to the running event: its time left and its first finish rewards.</summary>
public sealed class ToEventWindow : AnimatedWindow<ToEventWindow.Model>
{
    public const string TitleCode = "UI_to_event_title";
    /// <summary>
    /// Caps how many finish rewards are examined, not how many valid ones are found; see
    /// GetRewards.
    /// </summary>
    public const int MaxRewards = 3;

    /// <param name="RewardModels">Builds a reward's model from an impact; null draws no cells.</param>
    /// <param name="RewardViews">The cells' factory; null draws no cells.</param>
    public sealed class Model(EventService eventService, RewardModelFactory? rewardModels, Func<RewardViewFactory?> rewardViews)
    {
        public EventService EventService { get; } = eventService;

        public RewardModelFactory? RewardModels { get; } = rewardModels;

        /// <summary>
        /// A function rather than a factory, so the factory is looked up at each drawing and may
        /// still be null when the model is made.
        /// </summary>
        public Func<RewardViewFactory?> RewardViews { get; } = rewardViews;

        public bool IsConfirmed { get; set; }
    }

    private UiLabel _title = null!;
    /// <summary>
    /// Parent of the reward cells. Three cells span 2 * 320 + 280 = 920 of its width of 1000, so a
    /// higher MaxRewards needs new spacing.
    /// </summary>
    private Widget _rewardAnchor = null!;
    private UiButton _exitButton = null!;
    private UiButton _toEventButton = null!;
    private UiButton _helpButton = null!;
    private GenericTimer _eventTimer = null!;
    /// <summary>
    /// The holder widgets of the latest drawing, kept so that the next one can destroy them.
    /// </summary>
    private readonly List<Widget> _cellAnchors = [];

    public Widget RewardAnchor => _rewardAnchor;

    public UiButton ExitButton => _exitButton;

    public UiButton ToEventButton => _toEventButton;

    public UiButton HelpButton => _helpButton;

    public GenericTimer EventTimer => _eventTimer;

    /// <summary>The impact ids of the cells drawn at this opening.</summary>
    public IReadOnlyList<string> ShownRewards { get; private set; } = [];

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1200, 860), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1000, 90));
        var timer = card.Add(new UiLabel("EventTimer", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Cyan, Wrap = false });
        timer.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(600, 60));
        // Created once and bound to its label here; OnOpen gives it the time source of the current
        // event.
        _eventTimer = new GenericTimer(Root.Time, timer);
        _rewardAnchor = card.Add(new Widget("RewardAnchor"));
        _rewardAnchor.Place(UiAnchor.Top, new Vector2(0, 230), new Vector2(1000, 340));
        _toEventButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(520, 120), "ToEventButton");
        _toEventButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(520, 120));
        _exitButton = UiStyle.CloseButton(card);
        _helpButton = UiStyle.SecondaryButton(card, "?", new Vector2(80, 80), "HelpButton");
        _helpButton.Place(UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(80, 80));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // The event window's help does not belong on the invitation.
        _helpButton.Active = false;
        _title.Text = Translate(TitleCode);
        _toEventButton.Label!.Text = Translate("UI_to_event_go");
        Disposables.Add(_toEventButton.OnClick.Subscribe(_ => Answer(true)));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Answer(false)));
        // Running out changes nothing: the invitation stays until answered.
        Disposables.Add(_eventTimer.Init(new GenericTimer.Model(model.EventService.GetEventTimeLeft, TextExtensions.FormatDuration, static () => { })));
        DrawRewards(GetRewards());
    }

    /// <summary>The first impact of each of the first three finish rewards; a reward without impacts is skipped with a log line.</summary>
    public IReadOnlyList<string> GetRewards()
    {
        // No current event, or one without finish rewards, gives an empty list and so no cells.
        var rewards = ActiveModel!.EventService.GetCurrentEventSettings()?.finishRewards ?? [];
        var ids = new List<string>();
        // The cut comes before the check, so a skipped reward is not replaced: of five rewards
        // whose second has no impact, the first and third are returned.
        foreach (var reward in rewards.Take(MaxRewards))
        {
            // The pattern fails on a null reward, a null or empty impact list, a null first impact
            // and a null or empty id, so only usable ids reach the list.
            if (reward?.impacts?.FirstOrDefault()?.impactId is { Length: > 0 } impactId)
                ids.Add(impactId);
            else
                Log.Warning("[ToEventWindow] A finish reward of the event has no impact: it is not shown.");
        }
        return ids;
    }

    /// <summary>
    /// Replaces the cells with one per id, in list order. The holders of an earlier drawing go
    /// first, so calling it again does not stack cells on top of each other. It needs an active
    /// model, and without both factories it stops after the clearing.
    /// </summary>
    public void DrawRewards(IReadOnlyList<string> impactIds)
    {
        foreach (var anchor in _cellAnchors)
            anchor.Destroy();
        _cellAnchors.Clear();
        ShownRewards = impactIds;
        var model = ActiveModel!;
        var views = model.RewardViews();
        if (model.RewardModels == null || views == null)
            return;
        for (var i = 0; i < impactIds.Count; i++)
        {
            var anchor = _rewardAnchor.Add(new Widget("Reward" + i));
            // Centres the row around the anchor with a step of 320: three cells sit at -320, 0 and
            // 320, two at -160 and 160, one at 0. Dividing by 2f keeps the half step; integer
            // division would put two cells at 0 and 320.
            anchor.Place(UiAnchor.Center, new Vector2((i - (impactIds.Count - 1) / 2f) * 320, 0), new Vector2(280, 320));
            // Remembered before the reward is built, so that the holder of a failed cell is also
            // destroyed at the next drawing.
            _cellAnchors.Add(anchor);
            // The try covers a single cell: a reward that cannot be built is logged and leaves its
            // place empty, and the loop goes on with the next. Exceptions of other types still
            // reach the caller.
            try
            {
                var reward = model.RewardModels.CreateRewardFromImpact(impactIds[i], RewardBackplateType.None, 1);
                // The returned handle joins the window's Disposables, so the view's lifetime
                // follows the window's subscriptions and not the holder widget.
                Disposables.Add(views.CreateAndAnchorLoadableView(reward, anchor, out _, RewardPlaceType.Common));
            }
            catch (Exception exception) when (exception is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"[ToEventWindow] Unable to show the reward {impactIds[i]}. Reason: {exception.Message}");
            }
        }
    }

    private void Answer(bool confirmed)
    {
        ActiveModel!.IsConfirmed = confirmed;
        Root.WindowsService.Close(this);
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>The game's own review question; only the review handlers the game does not use open it.</summary>
public sealed class GameReviewWindow : AnimatedWindow<GameReviewWindow.Model>
{
    public const string TitleCode = "UI_review_title";
    public const string DescriptionCode = "UI_review_descr";

    /// <param name="sounds">Raises the window's sound; null stays silent.</param>
    public sealed class Model(Action<GameEventType>? sounds = null)
    {
        public Action<GameEventType>? Sounds { get; } = sounds;

        /// <summary>
        /// Goes from false to true through Confirm and has no way back, so each question needs a
        /// fresh model; a confirmed one used again would report true even after the exit button.
        /// </summary>
        public bool IsConfirmed { get; private set; }

        public void Confirm() => IsConfirmed = true;
    }

    private UiLabel _title = null!;
    private UiLabel _description = null!;
    private UiButton _confirmButton = null!;
    private UiButton _exitButton = null!;

    public UiButton ConfirmButton => _confirmButton;

    public UiButton ExitButton => _exitButton;

    /// <summary>Opens the question on top; whether the player confirmed, once it has fully closed.</summary>
    public static Observable<bool> Ask(WindowsService windows, Model model) =>
        Observable.Defer(() =>
        {
            // Defer runs this body for each subscriber: nothing opens until someone subscribes,
            // and a second subscription opens the window again.
            var closed = windows.ObserveWindowFullClose<GameReviewWindow>();
            windows.Open(model);
            // Relies on Open having updated CurrentWindow by the time it returns. If the review
            // window is not the current one, the subscriber gets a failure instead of waiting for
            // a closing that may never come. Otherwise the flag is read when the closing is
            // reported, not when the window opens, so it holds the player's answer.
            return windows.CurrentWindow.CurrentValue is GameReviewWindow
                ? closed.Select(model, static (_, m) => m.IsConfirmed)
                : Observable.Throw<bool>(new InvalidOperationException($"Unable to open {nameof(GameReviewWindow)}."));
        });

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 640), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 90));
        _description = UiStyle.Body(card, string.Empty, "Description");
        _description.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(860, 220));
        _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(420, 110), "ConfirmButton");
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
        _exitButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        model.Sounds?.Invoke(GameEventType.US_PopupWindow);
        _title.Text = Translate(TitleCode);
        _description.Text = Translate(DescriptionCode);
        _confirmButton.Label!.Text = Translate("UI_review_confirm");
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ =>
        {
            // Confirmed before closing, because Ask reads the flag when the window reports that it
            // has closed.
            model.Confirm();
            Root.WindowsService.Close(this);
        }));
        // Leaves the flag untouched, which means false for a fresh model.
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
