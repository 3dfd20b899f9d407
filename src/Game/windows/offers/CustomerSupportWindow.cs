/*
 * Shows a support button with a badge and the window that button leads to. The button asks the
 * service for its notification count, and a click wraps the same service in a window model and
 * passes it to the OpenWindow callback. The window creates its widgets in Awake, then sets texts
 * and subscribes clicks in OnOpen, so Awake has to come first. Three of its buttons share one
 * handler that opens the support centre and closes the window; the exit button only closes it.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserServices;

namespace UI.Windows;

/// <summary>The settings' support button: a badge while the support desk holds unread replies; a click opens the support window.</summary>
/// <remarks>The count is asked once, when the button is initialised.</remarks>
public sealed class CustomerSupportButton(UiButton button, Widget notification) : DisposableView<CustomerSupportButton.Model>
{
    /// <param name="OpenWindow">Opens the support window on top.</param>
    public sealed record Model(CustomerSupportService CustomerSupportService, Action<CustomerSupportWindow.Model> OpenWindow);

    public UiButton Button => button;

    public Widget Notification => notification;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // Hidden first, so the badge stays off while the count is pending or if the request never
        // yields one.
        notification.Active = false;
        Disposables.Add(model.CustomerSupportService.GetNotificationCount().Subscribe(count => notification.Active = count > 0));
        Disposables.Add(button.OnClick.Subscribe(_ => model.OpenWindow(new CustomerSupportWindow.Model(model.CustomerSupportService))));
    }
}

/// <summary>The way to the support desk: help, a new request or the replies all open its help centre, then the window closes.</summary>
public sealed class CustomerSupportWindow : AnimatedWindow<CustomerSupportWindow.Model>
{
    public const string TitleCode = "UI_support_title";

    public sealed record Model(CustomerSupportService CustomerSupportService);

    private UiLabel _title = null!;
    private UiButton _exitButton = null!;
    private UiButton _helpButton = null!;
    private UiButton _requestButton = null!;
    private UiButton _responseButton = null!;

    public UiButton ExitButton => _exitButton;

    public UiButton HelpButton => _helpButton;

    public UiButton RequestButton => _requestButton;

    public UiButton ResponseButton => _responseButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(800, 90));
        _exitButton = UiStyle.CloseButton(card);
        // Rows are 110 high and start 150 apart, at 180, 330 and 480, which leaves gaps of 40.
        _helpButton = Row(card, "HelpButton", 180);
        _requestButton = Row(card, "RequestButton", 330);
        _responseButton = Row(card, "ResponseButton", 480);
    }

    /// <summary>
    /// The labels are created empty in Awake and translated here, so each opening reads the texts
    /// again.
    /// </summary>
    protected override void OnOpen()
    {
        _title.Text = Translate(TitleCode);
        _helpButton.Label!.Text = Translate("UI_support_help");
        _requestButton.Label!.Text = Translate("UI_support_request");
        _responseButton.Label!.Text = Translate("UI_support_response");
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        foreach (var button in new[] { _helpButton, _requestButton, _responseButton })
            Disposables.Add(button.OnClick.Subscribe(_ => OpenSupportCenter()));
    }

    public void OpenSupportCenter()
    {
        ActiveModel!.CustomerSupportService.OpenCenter();
        Root.WindowsService.Close(this);
    }

    private static UiButton Row(Widget card, string name, float y)
    {
        var button = UiStyle.SecondaryButton(card, string.Empty, new Vector2(640, 110), name);
        button.Place(UiAnchor.Top, new Vector2(0, y), new Vector2(640, 110));
        return button;
    }

    /// <summary>
    /// Without a localization service, or when the lookup gives null, the key itself is shown, such
    /// as "UI_support_help".
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
