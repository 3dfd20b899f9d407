/*
 * Shows a required stamina amount beside the amount the player has, with a countdown under them.
 * Awake builds the widgets and the timer with empty texts, and OnOpen fills them from ActiveModel,
 * so Awake has to run first. The click subscriptions and the running countdown go into
 * Disposables, which ties them to the current opening. The dialog can be left by the exit button,
 * by the shop button, or through the callback handed to the timer.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;
using R3;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>Opened instead of a level when the stamina is short: the cost, the stamina now and the time to the next refill.</summary>
public sealed class StaminaPopupWindow : AnimatedWindow<StaminaPopupWindow.Model>
{
    public const string ShopSource = "stamina_window";
    public const string ShopTab = "Bank";
    public const string OpenSound = "US_PopupWindow";

    public sealed class Model(int requiredStaminaAmount, StaminaService staminaService, UserModel user)
    {
        public int RequiredStaminaAmount { get; } = requiredStaminaAmount;

        public StaminaService StaminaService { get; } = staminaService;

        public UserModel User { get; } = user;

        /// <summary>Opens the shop on a tab with the source of the visit; the shop button hides without it.</summary>
        public Action<string, string>? OpenShop { get; init; }

        public Action<string>? GameEvents { get; init; }
    }

    /// <summary>
    /// Awake assigns these fields. Until then they hold null in spite of their types, and so do the
    /// properties that expose them.
    /// </summary>
    private UiButton _shopButton = null!;
    private UiButton _exitButton = null!;
    private UiLabel _priceText = null!;
    private UiLabel _staminaText = null!;
    private UiLabel _timerText = null!;
    private GenericTimer _timer = null!;

    public UiButton ShopButton => _shopButton;

    public UiButton ExitButton => _exitButton;

    public UiLabel PriceText => _priceText;

    public UiLabel StaminaText => _staminaText;

    public UiLabel TimerText => _timerText;

    protected override void Awake()
    {
        // One call gives both the card and the two animations. The widgets below are added to the
        // card rather than to View.
        var card = DialogLayout.Build(View, new Vector2(1000, 720), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        var title = UiStyle.Title(card, "NOT ENOUGH STAMINA");
        title.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(900, 90));
        // The two columns sit at x -220 and 220. Their centres are 440 apart and each is 400 wide,
        // which leaves a gap of 40.
        var need = UiStyle.Body(card, "The level needs", "NeedCaption", UiStyle.SmallSize);
        need.Color = UiStyle.TextMuted;
        need.Place(UiAnchor.Top, new Vector2(-220, 170), new Vector2(400, 44));
        _priceText = UiStyle.Body(card, string.Empty, "PriceText", 72);
        _priceText.Style = UiFontStyle.Bold;
        _priceText.Place(UiAnchor.Top, new Vector2(-220, 220), new Vector2(400, 100));
        var have = UiStyle.Body(card, "You have", "HaveCaption", UiStyle.SmallSize);
        have.Color = UiStyle.TextMuted;
        have.Place(UiAnchor.Top, new Vector2(220, 170), new Vector2(400, 44));
        _staminaText = UiStyle.Body(card, string.Empty, "StaminaText", 72);
        _staminaText.Style = UiFontStyle.Bold;
        _staminaText.Place(UiAnchor.Top, new Vector2(220, 220), new Vector2(400, 100));
        var next = UiStyle.Body(card, "Next refill in", "TimerCaption", UiStyle.SmallSize);
        next.Color = UiStyle.TextMuted;
        next.Place(UiAnchor.Top, new Vector2(0, 350), new Vector2(600, 44));
        _timerText = UiStyle.Body(card, string.Empty, "TimerText", 56);
        _timerText.Color = UiStyle.Cyan;
        _timerText.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(600, 80));
        _shopButton = UiStyle.PrimaryButton(card, "GET STAMINA", new Vector2(460, 110), "ShopButton");
        _shopButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(460, 110));
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
        // The timer is handed its label here, so it has to be created after _timerText.
        _timer = new GenericTimer(Root.Time, _timerText);
    }

    protected override void OnOpen()
    {
        // Kept in a local so that the click handlers below go on using the model of this opening,
        // whatever ActiveModel holds later.
        var model = ActiveModel!;
        model.GameEvents?.Invoke(OpenSound);
        // Set on each opening, so a model with OpenShop brings back a button that an earlier model
        // without it had hidden.
        _shopButton.Active = model.OpenShop != null;
        Disposables.Add(_shopButton.OnClick.Subscribe(_ =>
        {
            // Closing comes first: done after OpenShop, it would close the shop window as well.
            Root.WindowsService.CloseAllWindows();
            model.OpenShop?.Invoke(ShopTab, ShopSource);
        }));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        _priceText.Text = TextExtensions.EnergyIcon + model.RequiredStaminaAmount.ToString(CultureInfo.InvariantCulture);
        // Read once per opening, so the label does not follow a later change of the amount. With 3
        // of 5 it shows "3 / 5".
        _staminaText.Text = TextExtensions.Format("{0} / {1}", model.User.Stamina.Amount.CurrentValue, model.StaminaService.MaxStaminaAmount);
        // The method itself is passed, not its result, so the timer can ask again for the
        // milliseconds left. FormatDuration turns them into the label's text.
        Disposables.Add(_timer.Init(new GenericTimer.Model(model.StaminaService.GetStaminaRefillTimeLeftMs, TextExtensions.FormatDuration,
            () => Root.WindowsService.Close(this))));
    }
}
