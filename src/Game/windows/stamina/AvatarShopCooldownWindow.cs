/*
 * Shows the time until the next stamina refill and offers a way to the shop. Awake builds the
 * widgets and ties one timer to the label; OnOpen starts that timer on the stamina service's
 * remaining time. The window closes from the close button or when the timer ends.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserServices;

namespace UI.Windows;

/// <summary>Counts down to the next stamina refill, with a way to the shop's Bank; closes itself when the count ends.</summary>
public sealed class AvatarShopCooldownWindow : AnimatedWindow<AvatarShopCooldownWindow.Model>
{
    /// <summary>
    /// Handed to OpenShop as it stands, to say where the shop was opened from.
    /// </summary>
    public const string ShopSource = "REMOVE";

    public sealed class Model(StaminaService staminaService)
    {
        public StaminaService StaminaService { get; } = staminaService;

        /// <summary>Opens the shop on the Bank tab, on top, with this window's source tag.</summary>
        public Action<string>? OpenShop { get; init; }
    }

    private UiButton _shopButton = null!;
    private UiButton _closeButton = null!;
    private UiLabel _timerText = null!;
    private GenericTimer _staminaRefillTimer = null!;

    public UiButton ShopButton => _shopButton;

    public UiButton CloseButton => _closeButton;

    public UiLabel TimerText => _timerText;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(900, 600), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        UiStyle.Title(card, "Next stamina in").Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(800, 80));
        _timerText = UiStyle.Body(card, string.Empty, "TimerText", 72);
        _timerText.Color = UiStyle.Cyan;
        _timerText.Place(UiAnchor.Center, new Vector2(0, -20), new Vector2(600, 100));
        _shopButton = UiStyle.PrimaryButton(card, "Shop", new Vector2(360, 100), "ShopButton");
        _shopButton.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(360, 100));
        _closeButton = UiStyle.CloseButton(card);
        _staminaRefillTimer = new GenericTimer(Root.Time, _timerText);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // Without an OpenShop callback the press does nothing. The window does not close itself
        // here, so the shop comes up over it.
        Disposables.Add(_shopButton.OnClick.Subscribe(_ => model.OpenShop?.Invoke(ShopSource)));
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        // The timer gets the method and not a number, so it can read the remaining time again
        // while it runs. Keeping it in Disposables ties the countdown to this opening.
        Disposables.Add(_staminaRefillTimer.Init(new GenericTimer.Model(model.StaminaService.GetStaminaRefillTimeLeftMs, TextExtensions.FormatDuration,
            () => Root.WindowsService.Close(this))));
    }
}
