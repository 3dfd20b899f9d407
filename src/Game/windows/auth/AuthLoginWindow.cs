/*
 * Asks one yes-or-no question about a provider and leaves the answer in the model it was opened
 * with. Awake builds the card with empty texts; OnOpen fills them for the current model, starts
 * the AuthButtonView and wires the clicks. Both buttons close the window, and only the sign-in
 * path sets IsConfirmed, so a cancelled prompt reads as false. AuthWindows holds the same model
 * object and reads the flag when the window leaves the top.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserServices;

namespace UI.Windows;

/// <summary>Asks whether to sign in with one provider; the sign-in service reads <see cref="Model.IsConfirmed"/> once it has left the top.</summary>
public sealed class AuthLoginWindow : AnimatedWindow<AuthLoginWindow.Model>
{
    public const string TitleKey = "UI_auth_login_title";
    public const string DescriptionKey = "UI_auth_login_descr";
    public const string LinkedKey = "UI_auth_linked";

    public sealed class Model(AuthType authType)
    {
        public AuthType AuthType { get; } = authType;

        /// <summary>True once the player pressed the sign-in button of a provider not yet linked.</summary>
        public bool IsConfirmed { get; set; }
    }

    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;
    private UiLabel _loginText = null!;
    private UiLabel _linkedText = null!;
    private UiButton _cancelButton = null!;
    private AuthButtonView _loginButton = null!;

    public UiButton CancelButton => _cancelButton;

    public AuthButtonView LoginButton => _loginButton;

    public UiLabel TitleText => _titleText;

    public UiLabel DescriptionText => _descriptionText;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 700), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        // The labels start empty because an instance can be opened again with another model;
        // OnOpen writes the texts.
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(960, 90));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description");
        _descriptionText.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(960, 240));
        var button = UiStyle.PrimaryButton(card, string.Empty, new Vector2(560, 120), "LoginButton");
        button.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(560, 120));
        // The button's caption is its off state; the linked mark replaces it once the provider is linked.
        _loginText = button.Label!;
        _linkedText = button.Add(new UiLabel("Linked", string.Empty, UiStyle.ButtonTextSize) { Style = UiFontStyle.Bold, Color = UiStyle.TextDark, Wrap = false });
        _linkedText.Fill(20, 0, 20, 0);
        // The social section is passed as a function, so the view looks it up at each check;
        // without a root or a user the provider counts as not linked.
        _loginButton = new AuthButtonView(button, _linkedText, _loginText, () => GameRoot.Instance?.User?.Social);
        _cancelButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var provider = model.AuthType.ToString();
        _titleText.Text = Translate(TitleKey);
        _descriptionText.Text = TextExtensions.Format(Translate(DescriptionKey), provider);
        _loginText.Text = provider;
        _linkedText.Text = TextExtensions.Format(Translate(LinkedKey), provider);
        Disposables.Add(_loginButton.Init(new AuthButtonView.Model(model.AuthType)));
        // A click on a provider already linked reports true and is dropped here, so the window
        // stays open and unconfirmed.
        Disposables.Add(_loginButton.ObserveClick().Where(linked => !linked).Subscribe(_ => OnConfirmButtonClicked()));
        Disposables.Add(_cancelButton.OnClick.Subscribe(_ => OnCloseButtonClicked()));
    }

    private void OnConfirmButtonClicked()
    {
        // Must come before Close: closing changes the current window within the call, and
        // AuthWindows reads the flag at that moment.
        ActiveModel!.IsConfirmed = true;
        Root.WindowsService.Close(this);
    }

    private void OnCloseButtonClicked() => Root.WindowsService.Close(this);

    /// <summary>
    /// Without a localization service the key itself is shown.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
