/*
 * Lets the player choose between a local and a remote profile when a sign-in finds both. The
 * resolution window shows each profile in a card; a click on one opens the confirmation window
 * with that profile's patch alone. The confirmation records its answer in its own model and
 * closes, and the resolution window reads that answer: a yes is stored in the resolution model and
 * closes this window too, a no leaves both cards open for another pick. The card view is shared by
 * both windows, built in Awake and filled again through Init at each opening.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>One profile's progress in a sign-in conflict: level, tokens and the three skills; a click picks this side.</summary>
public sealed class SocialConflictResolutionView : DisposableView<SocialConflictResolutionView.Model>
{
    public sealed record Model(UserModelPatch UserPatch, SettingsContent? Settings);

    public const string Missing = "-";

    /// <summary>
    /// Belongs to the view rather than to one opening: Init connects the button to it again each
    /// time, while subscribers come and go through their own Disposables.
    /// </summary>
    private readonly Subject<Unit> _clicks = new();

    public SocialConflictResolutionView(UiButton button, UiLabel levelsText, UiLabel moneyText, UiLabel energyText, UiLabel earnText, UiLabel healthText)
    {
        Button = button;
        LevelsText = levelsText;
        MoneyText = moneyText;
        EnergyText = energyText;
        EarnText = earnText;
        HealthText = healthText;
    }

    public UiButton Button { get; }

    public UiLabel LevelsText { get; }

    public UiLabel MoneyText { get; }

    public UiLabel EnergyText { get; }

    public UiLabel EarnText { get; }

    public UiLabel HealthText { get; }

    public Observable<Unit> ObserveClick() => _clicks;

    protected override void OnInit()
    {
        // Without settings the ids below are null, so an entry matches only if its own id is null;
        // otherwise those rows show the dash. The level row needs no id and still works.
        var (patch, settings) = ActiveModel!;
        LevelsText.Text = GetLevelProgress(patch);
        MoneyText.Text = GetMoney(patch, settings?.tokensMoneyId);
        EnergyText.Text = GetSkillLevel(patch, settings?.skillEnergyId);
        EarnText.Text = GetSkillLevel(patch, settings?.skillEarnId);
        HealthText.Text = GetSkillLevel(patch, settings?.skillHealthId);
        Disposables.Add(Button.OnClick.Subscribe(_ => _clicks.OnNext(Unit.Default)));
    }

    /// <summary>The id of the last unlocked level; "0" when none is unlocked.</summary>
    public static string GetLevelProgress(UserModelPatch patch) =>
        patch.levels?.levels?.LastOrDefault(l => l is { isUnlocked: true })?.id ?? "0";

    // A side without the entry shows a dash rather than a made-up 0.
    public static string GetMoney(UserModelPatch patch, string? moneyId) =>
        patch.moneys?.moneys?.FirstOrDefault(m => m != null && string.Equals(m.id, moneyId, StringComparison.Ordinal))?.amount.ToString() ?? Missing;

    /// <summary>
    /// Takes the first entry whose id matches exactly, case included, and skips null entries. A
    /// missing list or entry gives the dash, while an entry at level 0 gives "0", so the two cases
    /// stay distinct.
    /// </summary>
    public static string GetSkillLevel(UserModelPatch patch, string? skillId) =>
        patch.skills?.skills?.FirstOrDefault(s => s != null && string.Equals(s.id, skillId, StringComparison.Ordinal))?.level.ToString() ?? Missing;

    /// <summary>Builds the view's card: a title key, five rows of values and the choose button.</summary>
    internal static SocialConflictResolutionView Build(Widget parent, string name, Vector2 position, Func<string, string> translate, string titleKey)
    {
        var card = parent.Add(new UiPanel(name, UiStyle.CardBottom) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        card.Place(UiAnchor.Top, position, new Vector2(560, 560));
        var title = UiStyle.Body(card, translate(titleKey), "SideTitle");
        title.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(520, 60));
        // The order is a contract with the constructor call at the end: values[0] is the level,
        // then tokens, energy, earn and health. Moving a key here without moving its argument puts
        // values under the wrong caption.
        string[] rows = ["UI_conflict_level", "UI_conflict_tokens", "UI_conflict_energy", "UI_conflict_earn", "UI_conflict_health"];
        var values = new UiLabel[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var caption = UiStyle.Body(card, translate(rows[i]), rows[i], UiStyle.SmallSize);
            // Rows are 60 apart starting at 100, so the five sit at 100, 160, 220, 280 and 340;
            // the last ends at 390, above the choose button, whose top is at 560 - 30 - 96 = 434.
            // A sixth row would end at 450 and overlap it.
            caption.Place(UiAnchor.TopLeft, new Vector2(30, 100 + i * 60), new Vector2(300, 50));
            // Starts empty because only Init knows the profile; captions, title and button text
            // are set here and Init does not touch them.
            values[i] = card.Add(new UiLabel(rows[i] + "Value", string.Empty, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
            values[i].Place(UiAnchor.TopRight, new Vector2(-30, 100 + i * 60), new Vector2(200, 50));
        }
        var button = UiStyle.PrimaryButton(card, translate("UI_conflict_choose"), new Vector2(400, 96), "ChooseButton");
        button.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(400, 96));
        return new SocialConflictResolutionView(button, values[0], values[1], values[2], values[3], values[4]);
    }
}

/// <summary>The two progresses of a sign-in conflict side by side; it closes only once a side is confirmed.</summary>
public sealed class SocialConflictResolutionWindow : AnimatedWindow<SocialConflictResolutionWindow.Model>
{
    public const string TitleCode = "UI_conflict_title";

    public sealed class Model(UserModelPatch localUserPatch, UserModelPatch remoteUserPatch, SettingsContent? settings)
    {
        public UserModelPatch LocalUserPatch { get; } = localUserPatch;

        public UserModelPatch RemoteUserPatch { get; } = remoteUserPatch;

        public SettingsContent? Settings { get; } = settings;

        /// <summary>
        /// Stays false until Resolve runs, so a model whose window went away without a confirmed
        /// pick can be told apart from a resolved one.
        /// </summary>
        public bool IsConfirmed { get; private set; }

        /// <summary>
        /// Means something only when IsConfirmed is true: false is also the starting value, not
        /// just the answer "remote".
        /// </summary>
        public bool IsLocalResolved { get; private set; }

        public void Resolve(bool local)
        {
            IsConfirmed = true;
            IsLocalResolved = local;
        }
    }

    private UiLabel _title = null!;
    private SocialConflictResolutionView _localView = null!;
    private SocialConflictResolutionView _remoteView = null!;

    public SocialConflictResolutionView LocalView => _localView;

    public SocialConflictResolutionView RemoteView => _remoteView;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1400, 860), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1200, 90));
        // The cards are 560 wide and their positions are 640 apart, which leaves a gap of 80
        // between them.
        _localView = SocialConflictResolutionView.Build(card, "LocalView", new Vector2(-320, 180), Translate, "UI_conflict_local");
        _remoteView = SocialConflictResolutionView.Build(card, "RemoteView", new Vector2(320, 180), Translate, "UI_conflict_remote");
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _title.Text = Translate(TitleCode);
        // The cards must be initialised at each opening, as this both fills in the values and
        // connects the choose buttons to the click streams subscribed to below.
        Disposables.Add(_localView.Init(new SocialConflictResolutionView.Model(model.LocalUserPatch, model.Settings)));
        Disposables.Add(_remoteView.Init(new SocialConflictResolutionView.Model(model.RemoteUserPatch, model.Settings)));
        Disposables.Add(_localView.ObserveClick().Subscribe(_ => OnClick(true)));
        Disposables.Add(_remoteView.ObserveClick().Subscribe(_ => OnClick(false)));
    }

    /// <summary>
    /// Picks nothing by itself: the choice counts only after the confirmation window reports a yes.
    /// The model is held in a local so that the answer goes to the model that was clicked on.
    /// </summary>
    public void OnClick(bool local)
    {
        var model = ActiveModel!;
        Disposables.Add(ObserveConfirmWindow(local ? model.LocalUserPatch : model.RemoteUserPatch).Subscribe(confirmed =>
        {
            if (!confirmed)
                return;
            // Resolve comes before Close, so code that reacts to the closing already finds the
            // result in the model.
            model.Resolve(local);
            Root.WindowsService.Close(this);
        }));
    }

    /// <summary>Opens the confirmation over this window; whether it was confirmed once it has left the top.</summary>
    public Observable<bool> ObserveConfirmWindow(UserModelPatch patch)
    {
        // Each call keeps its own confirmation model, and the flag is read when the close is
        // reported, not when the stream is built. If the player cancels local and then confirms
        // remote, a subscription left from the first pick still reads false from its own model and
        // resolves nothing. The window opens on the call itself, not on subscription.
        var confirmation = new SocialConflictConfirmationWindow.Model(patch, ActiveModel!.Settings);
        Root.WindowsService.Open(confirmation);
        return Root.WindowsService.ObserveWindowClose<SocialConflictConfirmationWindow>().Select(_ => confirmation.IsConfirmed);
    }

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null, so a
    /// label is never set to null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>Asks the player to confirm the side they picked in a sign-in conflict.</summary>
public sealed class SocialConflictConfirmationWindow : AnimatedWindow<SocialConflictConfirmationWindow.Model>
{
    public const string TitleCode = "UI_conflict_confirm_title";

    public sealed class Model(UserModelPatch userPatch, SettingsContent? settings)
    {
        public UserModelPatch UserPatch { get; } = userPatch;

        public SettingsContent? Settings { get; } = settings;

        /// <summary>
        /// Set only by the confirm button; cancelling just closes the window, and the false left
        /// here is the "no" that ObserveConfirmWindow passes on.
        /// </summary>
        public bool IsConfirmed { get; private set; }

        public void Confirm() => IsConfirmed = true;
    }

    private UiLabel _title = null!;
    private SocialConflictResolutionView _view = null!;
    private UiButton _confirmButton = null!;
    private UiButton _cancelButton = null!;

    public SocialConflictResolutionView ResolutionView => _view;

    public UiButton ConfirmButton => _confirmButton;

    public UiButton CancelButton => _cancelButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 960), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 90));
        // The card spans 150 to 710 from the top, and the buttons start at 960 - 50 - 110 = 800,
        // so there are 90 units to spare before the two meet.
        _view = SocialConflictResolutionView.Build(card, "ChosenView", new Vector2(0, 150), Translate, "UI_conflict_chosen");
        // The view's own button is not the way out here: confirm and cancel are.
        _view.Button.Active = false;
        _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(400, 110), "ConfirmButton");
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(220, -50), new Vector2(400, 110));
        _cancelButton = UiStyle.SecondaryButton(card, string.Empty, new Vector2(400, 110), "CancelButton");
        _cancelButton.Place(UiAnchor.Bottom, new Vector2(-220, -50), new Vector2(400, 110));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _title.Text = Translate(TitleCode);
        _confirmButton.Label!.Text = Translate("UI_conflict_confirm");
        _cancelButton.Label!.Text = Translate("UI_conflict_cancel");
        Disposables.Add(_view.Init(new SocialConflictResolutionView.Model(model.UserPatch, model.Settings)));
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ =>
        {
            // Must run before Close: the resolution window reads IsConfirmed when the close is
            // reported, and the reverse order could make a confirmed pick look cancelled.
            model.Confirm();
            Root.WindowsService.Close(this);
        }));
        Disposables.Add(_cancelButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
