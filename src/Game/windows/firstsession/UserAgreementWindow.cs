/*
 * Builds the first-session consent dialog and lets the player confirm once both toggles are on.
 * Awake creates the widgets with empty texts, and OnOpen fills in the translations and connects
 * the controls. The toggles hold the state: their combined value drives both IsConfirmed and the
 * confirm button, and a policy button joins the same path by setting its toggle. Confirming closes
 * the window and then reports the social event, if the model carries one.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.UI;
using R3;
using UI.Windows;

namespace UI.Windows.FirstSession.UserAgreementWindow;

/// <summary>A new player's consent: the user agreement and the privacy policy, each a toggle with a button that opens the policy page.</summary>
/// <remarks>The confirm button shows exactly while both toggles are on; confirming closes the window.</remarks>
public sealed class UserAgreementWindow : AnimatedWindow<UserAgreementWindow.Model>
{
    public const string TitleKey = "UI_agreement_title";
    public const string DescriptionKey = "UI_agreement_descr";
    public const string UserAgreementKey = "UI_agreement_terms";
    public const string PrivacyPolicyKey = "UI_agreement_privacy";
    public const string ConfirmKey = "UI_agreement_confirm";
    public const string SocialAppEvent = "confirmation_window";

    /// <param name="Links">Opens the policy page; without it the buttons only set their toggles.</param>
    /// <param name="LogSocialEvent">The social network's app event; none when its SDK is not initialised.</param>
    public sealed record Model(Core.LinkOpener? Links, Action<string>? LogSocialEvent);

    private readonly ReactiveProperty<bool> _isConfirmed = new(false);
    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;
    private UiButton _confirmButton = null!;
    private UiToggle _userAgreementToggle = null!;
    private UiToggle _privacyPolicyToggle = null!;
    private UiButton _userAgreementButton = null!;
    private UiButton _privacyPolicyButton = null!;

    public ReadOnlyReactiveProperty<bool> IsConfirmed => _isConfirmed;

    public UiButton ConfirmButton => _confirmButton;

    public UiToggle UserAgreementToggle => _userAgreementToggle;

    public UiToggle PrivacyPolicyToggle => _privacyPolicyToggle;

    public UiButton UserAgreementButton => _userAgreementButton;

    public UiButton PrivacyPolicyButton => _privacyPolicyButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1200, 820), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1060, 90));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description", 36);
        _descriptionText.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(1060, 150));
        (_userAgreementToggle, _userAgreementButton) = Row(card, "UserAgreement", 350);
        (_privacyPolicyToggle, _privacyPolicyButton) = Row(card, "PrivacyPolicy", 480);
        _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(480, 120));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(480, 120));
    }

    /// <summary>
    /// y is the toggle's offset from the top of the card. The button is 100 high against the
    /// toggle's 70, so it starts 15 higher to keep their centres level: for y = 350 the toggle
    /// spans 350 to 420 and the button 335 to 435, both centred on 385.
    /// </summary>
    private static (UiToggle Toggle, UiButton Button) Row(Widget card, string name, float y)
    {
        var toggle = card.Add(new UiToggle(name + "Toggle"));
        toggle.Place(UiAnchor.TopLeft, new Vector2(150, y), new Vector2(130, 70));
        var button = UiStyle.SecondaryButton(card, string.Empty, new Vector2(760, 100), name + "Button");
        button.Place(UiAnchor.TopLeft, new Vector2(300, y - 15), new Vector2(760, 100));
        button.Pivot = Vector2.Zero;
        toggle.Pivot = Vector2.Zero;
        return (toggle, button);
    }

    protected override void OnOpen()
    {
        _titleText.Text = Translate(TitleKey);
        _descriptionText.Text = Translate(DescriptionKey);
        _userAgreementButton.Label!.Text = Translate(UserAgreementKey);
        _privacyPolicyButton.Label!.Text = Translate(PrivacyPolicyKey);
        _confirmButton.Label!.Text = Translate(ConfirmKey);
        Sound(GameEventType.FirstLaunch_US_CheckboxWindowOpend);
        // Emits on a change of either toggle once both have given a value: on and off gives false,
        // on and on gives true. The property and the button are set together, so they cannot
        // disagree.
        Disposables.Add(_userAgreementToggle.IsOn.CombineLatest(_privacyPolicyToggle.IsOn, (a, b) => a && b).Subscribe(both =>
        {
            _isConfirmed.Value = both;
            _confirmButton.Active = both;
        }));
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ => OnConfirmButtonClicked()));
        // Listens to each toggle's own values instead of the combined one, so switching one off is
        // heard as well as switching it on.
        Disposables.Add(_userAgreementToggle.IsOn.Merge(_privacyPolicyToggle.IsOn).Subscribe(_ => Sound(GameEventType.FirstLaunch_US_CheckboxPressed)));
        Disposables.Add(_userAgreementButton.OnClick.Subscribe(_ => ToggleOnAndOpenUrl(_userAgreementToggle)));
        Disposables.Add(_privacyPolicyButton.OnClick.Subscribe(_ => ToggleOnAndOpenUrl(_privacyPolicyToggle)));
    }

    /// <summary>
    /// Sets the toggle on and never off, so a second press leaves the consent in place and opens
    /// the page again. The toggle is set first, so it does not depend on a link opener.
    /// </summary>
    private void ToggleOnAndOpenUrl(UiToggle toggle)
    {
        toggle.Set(true);
        if (ActiveModel?.Links is { } links)
            links.Open(links.Links.PolicyUrl);
    }

    private void OnConfirmButtonClicked()
    {
        // Kept in a local before Close, so the event below still has its model if closing clears
        // ActiveModel.
        var model = ActiveModel;
        Root.WindowsService.Close(this);
        model?.LogSocialEvent?.Invoke(SocialAppEvent);
    }

    private void Sound(GameEventType type) => GameRoot.Instance?.SoundsController?.HandleGameEvent(type);

    /// <summary>
    /// Shows the key itself when there is no localisation service or it returns null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
