/*
 * Builds its widgets once in Awake and fills them from the model on each opening. OnOpen first
 * copies the profile's values into the controls and only then watches them, so later changes flow
 * through OnAnyChange into the settings service's local copy. Login, logout, support, social pages
 * and deletion are delegated to services and other windows, started from click handlers wired in
 * InitButtons. Subscriptions made during an opening go into Disposables, whose disposal also
 * triggers the final upload.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Elements;
using UserModels;
using UserServices;
using UserServices.Network;

namespace UI.Windows;

/// <summary>
/// The player's settings: music and effects levels, vibration, the nickname, the account links, customer support,
/// the social pages, the policy page and account deletion. Changes apply at once; closing uploads them once more.
/// </summary>
public sealed class GameSettingsWindow : AnimatedWindow<GameSettingsWindow.Model>
{
    /// <summary>
    /// These codes double as the visible text when no localization service is present, see
    /// Translate.
    /// </summary>
    public const string TitleCode = "UI_settings_title";
    public const string RemoveTitleCode = "UI_settings_delete_title";
    public const string RemoveDescriptionCode = "UI_settings_delete_descr";

    /// <summary>
    /// What one opening needs from outside. CustomerSupportService and Links may be null: without
    /// the first the support button is not initialised, without the second the policy button is
    /// disabled.
    /// </summary>
    public sealed class Model
    {
        public required Action DeleteAccountCallback { get; init; }

        public required AuthWindowService AuthWindowService { get; init; }

        public required GameSettingsService GameSettingsService { get; init; }

        public required CustomerSupportService? CustomerSupportService { get; init; }

        public required NetworkService NetworkService { get; init; }

        public required UserModel User { get; init; }

        /// <summary>The id the developers' switches know the player by.</summary>
        public required string UserId { get; init; }

        public required Core.LinkOpener? Links { get; init; }

        /// <summary>Builds the social networks window's model.</summary>
        public required Func<SocialNetworksWindow.Model> SocialNetworksWindowModel { get; init; }
    }

    private UiLabel _userIdLabel = null!;
    private UiSlider _musicSlider = null!;
    private UiSlider _effectsSlider = null!;
    /// <summary>
    /// The toggle holds the on/off state and drives the look; _vibrationButton is the widget it
    /// works on.
    /// </summary>
    private ToggleButton _vibrationToggleButton = null!;
    private UiButton _vibrationButton = null!;
    private NameChangerSettingsWindow _nameChanger = null!;
    private AuthButtonView _discordButton = null!;
    private AuthButtonView _googleButton = null!;
    private CustomerSupportButton _supportButton = null!;
    private UiButton _socialsButton = null!;
    /// <summary>
    /// Animates the glow and shine around _socialsButton; the clicks are taken from the button
    /// itself.
    /// </summary>
    private SocialButton _socials = null!;
    private UiButton _termsAndPrivacyButton = null!;
    private UiButton _closeButton = null!;
    private UiButton _removeAccountButton = null!;
    /// <summary>
    /// Labels with their translation keys and an optional format argument. Caption fills the list
    /// while Awake builds the layout, and OnOpen walks it to write the texts, which is why the
    /// labels are created empty.
    /// </summary>
    private readonly List<(UiLabel Label, string Key, string? Argument)> _captions = [];

    public UiLabel UserIdLabel => _userIdLabel;

    public UiSlider MusicSlider => _musicSlider;

    public UiSlider EffectsSlider => _effectsSlider;

    public ToggleButton VibrationToggle => _vibrationToggleButton;

    public UiButton VibrationButton => _vibrationButton;

    public NameChangerSettingsWindow NameChanger => _nameChanger;

    public AuthButtonView DiscordButton => _discordButton;

    public AuthButtonView GoogleButton => _googleButton;

    public CustomerSupportButton SupportButton => _supportButton;

    public UiButton SocialsButton => _socialsButton;

    public SocialButton Socials => _socials;

    public UiButton TermsAndPrivacyButton => _termsAndPrivacyButton;

    public UiButton CloseButton => _closeButton;

    public UiButton RemoveAccountButton => _removeAccountButton;

    /// <summary>
    /// Creates and places the widgets without reading the model, which OnOpen does later. A new
    /// label with translated text should go through Caption, otherwise it stays as created.
    /// </summary>
    protected override void Awake()
    {
        // The layout helper also hands back the show and hide animations, which are passed on to
        // the base window here.
        var card = DialogLayout.Build(View, new Vector2(1560, 980), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        Caption(TitleCode, UiStyle.Title(card, string.Empty)).Place(UiAnchor.Top, new Vector2(0, 36), new Vector2(1200, 80));
        _userIdLabel = card.Add(new UiLabel("UserId", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
        _userIdLabel.Place(UiAnchor.Top, new Vector2(0, 116), new Vector2(1200, 40));
        _closeButton = UiStyle.CloseButton(card);

        // Left column: sound, vibration and the name.
        _musicSlider = Slider(card, "UI_settings_music", "MusicSlider", 200);
        _effectsSlider = Slider(card, "UI_settings_effects", "EffectsSlider", 300);
        Caption("UI_settings_vibration", UiStyle.Body(card, string.Empty, "VibrationText")).Place(UiAnchor.TopLeft, new Vector2(80, 400), new Vector2(320, 70));
        _vibrationButton = card.Add(new UiButton("VibrationToggle", new Rgba(0.08f, 0.06f, 0.2f)) { CornerRadius = 35, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        _vibrationButton.Place(UiAnchor.TopLeft, new Vector2(420, 400), new Vector2(260, 70));
        var knob = _vibrationButton.Add(new UiImage("Knob") { CornerRadius = 28 });
        knob.Place(UiAnchor.Center, Vector2.Zero, new Vector2(124, 56));
        var on = _vibrationButton.Add(new UiLabel("On", "ON", UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false });
        on.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(100, 56));
        var off = _vibrationButton.Add(new UiLabel("Off", "OFF", UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false });
        off.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(100, 56));
        _vibrationToggleButton = new ToggleButton(Root.Time, _vibrationButton, knob, on, off, UiStyle.TextDark, UiStyle.Text, UiStyle.Success, UiStyle.TextMuted, 62);
        _nameChanger = BuildNameChanger(card);

        // Right column: accounts, support, pages, deletion.
        _discordButton = AuthButton(card, "DiscordButton", "Discord", 200);
        _googleButton = AuthButton(card, "GoogleButton", "Google", 320);
        var support = UiStyle.SecondaryButton(card, string.Empty, new Vector2(560, 100), "SupportButton");
        support.Place(UiAnchor.TopRight, new Vector2(-80, 440), new Vector2(560, 100));
        Caption("UI_settings_support", support.Label!);
        var badge = support.Add(new UiPanel("Notification", UiStyle.Danger) { CornerRadius = 18, BorderColor = Rgba.White, BorderThickness = 3 });
        badge.Place(UiAnchor.TopRight, new Vector2(6, -6), new Vector2(36, 36));
        // The badge is a child of the support button, so it moves with it; the view receives both.
        _supportButton = new CustomerSupportButton(support, badge);
        // The socials button glows at its edge, behind it, and a shine slides in at its left end while the window is open.
        var borderGlow = card.Add(new UiImage("BorderGlow") { CornerRadius = 58, Color = UiStyle.Cyan.WithAlpha(0) });
        // The glow is 8 units larger than the button on each side: 560 + 16 = 576 wide, 100 + 16 =
        // 116 high, and its offset moves from (-80, 560) to (-72, 552). Moving or resizing the
        // button means changing these numbers too.
        borderGlow.Place(UiAnchor.TopRight, new Vector2(-72, 552), new Vector2(576, 116));
        _socialsButton = UiStyle.SecondaryButton(card, string.Empty, new Vector2(560, 100), "SocialsButton");
        _socialsButton.Place(UiAnchor.TopRight, new Vector2(-80, 560), new Vector2(560, 100));
        Caption("UI_settings_socials", _socialsButton.Label!);
        // The shine is placed at x = -40, beyond the left edge, so clipping is what hides the
        // portion outside the button.
        _socialsButton.ClipsChildren = true;
        var shine = _socialsButton.Add(new Widget { Name = "SlideAnchor" });
        shine.Place(UiAnchor.Left, new Vector2(-40, 0), new Vector2(60, 60));
        var iconGlow = shine.Add(new UiImage("IconGlow") { CornerRadius = 30, Color = UiStyle.Cyan.WithAlpha(0) });
        iconGlow.Place(UiAnchor.Center, Vector2.Zero, new Vector2(44, 44));
        _socials = new SocialButton(Root.Time, _socialsButton, shine, borderGlow, iconGlow);
        _termsAndPrivacyButton = UiStyle.SecondaryButton(card, string.Empty, new Vector2(560, 100), "TermsButton");
        _termsAndPrivacyButton.Place(UiAnchor.TopRight, new Vector2(-80, 680), new Vector2(560, 100));
        Caption("UI_settings_policy", _termsAndPrivacyButton.Label!);
        _removeAccountButton = card.Add(new UiButton("RemoveAccountButton", UiStyle.Danger) { CornerRadius = 45, ShadowColor = UiStyle.Shadow, ShadowOffset = 8 });
        _removeAccountButton.Place(UiAnchor.Bottom, new Vector2(0, -44), new Vector2(560, 90));
        var remove = _removeAccountButton.Add(new UiLabel("Text", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
        remove.Fill(20, 0, 20, 0);
        // This button is constructed directly, not by a UiStyle helper, so its label has to be
        // assigned by hand.
        _removeAccountButton.Label = remove;
        Caption("UI_settings_delete", remove);
    }

    /// <summary>
    /// The order matters: controls take the profile's values before the merged subscription starts.
    /// Watching first would send what the controls still held from the previous opening into the
    /// settings.
    /// </summary>
    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // An entry with an argument is a format string: the linked caption of the Google button,
        // for example, gets "Google" inserted after translation.
        foreach (var (label, key, argument) in _captions)
            label.Text = argument == null ? Translate(key) : TextExtensions.Format(Translate(key), argument);
        // Handled apart from the captions because its argument comes from the model and is known
        // only on opening.
        _userIdLabel.Text = TextExtensions.Format(Translate("UI_settings_user_id"), model.UserId);
        var settings = model.User.Settings;
        _musicSlider.Set(settings.MusicLevel.CurrentValue);
        _effectsSlider.Set(settings.EffectsLevel.CurrentValue);
        // A profile without a name shows an empty field.
        _nameChanger.SetText(model.User.Name.CurrentValue ?? string.Empty);
        InitButtons(model);
        // The toggle keeps its state between openings: set it before it is watched, then show it without a slide.
        SetVibration(settings.IsVibrationActive.CurrentValue);
        _vibrationToggleButton.InitVisualState();
        // Each stream delivers its current value when subscribed, so opening applies the shown values once.
        Disposables.Add(Observable.Merge(
                _musicSlider.Value.Select(_ => Unit.Default),
                _effectsSlider.Value.Select(_ => Unit.Default),
                _vibrationToggleButton.StateProperty.Select(_ => Unit.Default),
                _nameChanger.ApplyButton.OnClick)
            .Subscribe(_ => OnAnyChange()));
        // The model is captured here, so the upload at closing does not depend on ActiveModel
        // still being set.
        Disposables.Add(Disposable.Create(() => OnDisposed(model)));
    }

    /// <summary>
    /// Initialises the child views and connects the clicks for one opening. Each subscription is
    /// added to Disposables; one left out would survive the closing and react twice after the next
    /// opening.
    /// </summary>
    private void InitButtons(Model model)
    {
        Disposables.Add(_nameChanger.Init(NameChangerSettingsWindow.Model.Of(model.User, model.NetworkService)));
        Disposables.Add(_vibrationToggleButton.Init(Unit.Default));
        InitAuthButton(model, _discordButton, AuthType.Discord);
        InitAuthButton(model, _googleButton, AuthType.Google);
        if (model.CustomerSupportService is { } support)
            Disposables.Add(_supportButton.Init(new CustomerSupportButton.Model(support, m => Root.WindowsService.Open(m))));
        // The factory runs on each click, so the social window gets a model built at that moment.
        Disposables.Add(_socialsButton.OnClick.Subscribe(_ => Root.WindowsService.Open(model.SocialNetworksWindowModel())));
        // Appear is paired with a Disappear at disposal, so the animation does not run on past the
        // window's closing.
        _socials.Appear();
        Disposables.Add(Disposable.Create(_socials.Disappear));
        Disposables.Add(_termsAndPrivacyButton.OnClick.Subscribe(_ =>
        {
            if (model.Links is { } links)
                LinkFailedPopup.OpenOrTell(Root.WindowsService, links, links.Links.PolicyUrl);
        }));
        // Comparing with true also covers missing links: null == true is false, so the button is
        // disabled.
        _termsAndPrivacyButton.Interactable = model.Links?.CanOpen == true;
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        Disposables.Add(_removeAccountButton.OnClick.Subscribe(_ => TryDeleteAccount(model)));
    }

    /// <summary>
    /// Shared by both providers. The click stream carries whether the account is linked, and that
    /// flag picks the action: true logs out of this provider, false starts a login marked as
    /// manual.
    /// </summary>
    private void InitAuthButton(Model model, AuthButtonView button, AuthType type)
    {
        Disposables.Add(button.Init(new AuthButtonView.Model(type)));
        Disposables.Add(button.ObserveClick().Subscribe(linked =>
        {
            if (linked)
                OnLoggedButtonClicked(model, type);
            else
                OnLoginButtonClicked(model, type, AuthSource.Manually);
        }));
    }

    /// <summary>
    /// The authentication starts by subscribing, and the subscription is held until the window's
    /// disposables are released. The outcome is not handled here.
    /// </summary>
    private void OnLoginButtonClicked(Model model, AuthType type, AuthSource source) =>
        Disposables.Add(model.AuthWindowService.TryAuth(false, source, type).Subscribe());

    private void OnLoggedButtonClicked(Model model, AuthType type) =>
        Disposables.Add(model.AuthWindowService.Logout(type).Subscribe());

    /// <summary>The settings go to the profile at once; the name is never written here, its own request changes it.</summary>
    private void OnAnyChange() =>
        ActiveModel?.GameSettingsService.SetSettingsLocally(_musicSlider.Value.CurrentValue, _effectsSlider.Value.CurrentValue,
            _vibrationToggleButton.StateProperty.CurrentValue);

    /// <summary>
    /// Asks for confirmation in a message window and calls the delete callback only after that
    /// window closes with IsConfirmed set; closing it any other way deletes nothing.
    /// </summary>
    private void TryDeleteAccount(Model model)
    {
        var dialog = new GenericMessageWindow.Model()
            .AddTitle(Translate(RemoveTitleCode))
            .AddDescription(Translate(RemoveDescriptionCode))
            .AddCancelButton()
            .AddConfirmButton();
        Root.WindowsService.Open(dialog);
        // If the message window did not become the current one, there is no close to wait for, so
        // the attempt ends here without deleting.
        if (Root.WindowsService.CurrentWindow.CurrentValue is not GenericMessageWindow)
            return;
        Disposables.Add(Root.WindowsService.ObserveWindowClose<GenericMessageWindow>().Subscribe(_ =>
        {
            // The dialog model is kept from above because the answer is read from it after its
            // window has closed.
            if (dialog.IsConfirmed)
                model.DeleteAccountCallback();
        }));
    }

    /// <summary>
    /// Uploads the settings when the opening ends. The subscription is deliberately outside
    /// Disposables, which are being released at this point, so the upload can outlive the window.
    /// R3 reports a failed end through the completion result, so that is where the error is logged.
    /// </summary>
    private static void OnDisposed(Model model) =>
        model.GameSettingsService.Flush().Subscribe(_ => { }, completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[GameSettingsWindow] Unable to upload the settings. Reason: {completion.Exception.Message}");
        });

    // The toggle's state is private to it: a click flips it, so it is driven to the profile's value through its own switch.
    private void SetVibration(bool state)
    {
        // OnOpen calls this before it watches the toggle, so the adjustment is not treated as a
        // change by the player.
        if (_vibrationToggleButton.StateProperty.CurrentValue != state)
            _vibrationToggleButton.SetState(state);
    }

    /// <summary>
    /// Adds a caption and a slider on one row. The caption is 70 high and the slider 40, so an
    /// offset of (70 - 40) / 2 = 15 centres it: at y = 200 the caption spans 200 to 270 and the
    /// slider 215 to 255.
    /// </summary>
    private UiSlider Slider(Widget card, string captionKey, string name, float y)
    {
        Caption(captionKey, UiStyle.Body(card, string.Empty, name + "Text")).Place(UiAnchor.TopLeft, new Vector2(80, y), new Vector2(320, 70));
        var slider = card.Add(new UiSlider(name) { FillColor = UiStyle.Accent });
        slider.Place(UiAnchor.TopLeft, new Vector2(420, y + 15), new Vector2(420, 40));
        return slider;
    }

    /// <summary>
    /// Puts two labels on one button: its own, with the bare provider name, for the unlinked state,
    /// and a translated one that takes the provider as argument for the linked state. The view
    /// receives both to switch between them.
    /// </summary>
    private AuthButtonView AuthButton(Widget card, string name, string provider, float y)
    {
        var button = UiStyle.PrimaryButton(card, provider, new Vector2(560, 100), name);
        button.Place(UiAnchor.TopRight, new Vector2(-80, y), new Vector2(560, 100));
        var offState = button.Label!;
        var onState = button.Add(new UiLabel("Linked", string.Empty, UiStyle.ButtonTextSize) { Style = UiFontStyle.Bold, Color = UiStyle.TextDark, Wrap = false });
        onState.Fill(20, 0, 20, 0);
        Caption(AuthLoginWindow.LinkedKey, onState, provider);
        // Passed as a function so the social data is looked up when the view asks, not when the
        // layout is built; it yields null while there is no game root or user.
        return new AuthButtonView(button, onState, offState, () => GameRoot.Instance?.User?.Social);
    }

    /// <summary>
    /// Builds the name field with two button groups. Viewing holds the change button, editing holds
    /// apply and cancel, and both groups occupy the same rectangle at y = 190, so the changer has
    /// to show one at a time.
    /// </summary>
    private NameChangerSettingsWindow BuildNameChanger(Widget card)
    {
        var panel = card.Add(new Widget("NameChanger"));
        panel.Place(UiAnchor.TopLeft, new Vector2(80, 520), new Vector2(760, 300));
        Caption("UI_settings_name", UiStyle.Body(panel, string.Empty, "NameText")).Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(760, 60));
        // The field itself limits the name to 24; nothing else in this window checks its length.
        var input = panel.Add(new UiTextInput("NameInput") { MaxLength = 24, FontSize = 40 });
        input.Place(UiAnchor.TopLeft, new Vector2(0, 70), new Vector2(760, 90));
        var viewing = panel.Add(new Widget("Viewing"));
        viewing.Place(UiAnchor.TopLeft, new Vector2(0, 190), new Vector2(760, 100));
        var change = UiStyle.SecondaryButton(viewing, string.Empty, new Vector2(360, 96), "ChangeButton");
        change.Place(UiAnchor.Left, Vector2.Zero, new Vector2(360, 96));
        Caption("UI_settings_name_change", change.Label!);
        var editing = panel.Add(new Widget("Editing"));
        editing.Place(UiAnchor.TopLeft, new Vector2(0, 190), new Vector2(760, 100));
        var apply = UiStyle.PrimaryButton(editing, string.Empty, new Vector2(360, 96), "ApplyButton");
        apply.Place(UiAnchor.Left, Vector2.Zero, new Vector2(360, 96));
        Caption("UI_settings_name_apply", apply.Label!);
        var cancel = UiStyle.SecondaryButton(editing, string.Empty, new Vector2(360, 96), "CancelNameButton");
        // Apply is anchored left and cancel right: 2 × 360 in a width of 760 leaves a gap of 40.
        cancel.Place(UiAnchor.Right, Vector2.Zero, new Vector2(360, 96));
        Caption("UI_settings_name_cancel", cancel.Label!);
        return new NameChangerSettingsWindow(input, viewing, editing, change, apply, cancel);
    }

    // A label translated on every opening, the language may have changed since.
    private UiLabel Caption(string key, UiLabel label, string? argument = null)
    {
        // Only registers the label; its text comes with the next OnOpen. Call this while building
        // the layout: calling it on each opening would keep adding entries for the same label.
        _captions.Add((label, key, argument));
        return label;
    }

    /// <summary>
    /// Falls back to the key when there is no localization service or it returns null, so a label
    /// is never given null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
