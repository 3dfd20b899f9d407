/*
 * Lets the player choose a nickname and link or unlink a Discord account. Awake builds the widgets
 * with empty texts; OnOpen fills them in, draws a random name and subscribes the handlers, keeping
 * the subscriptions in Disposables. A confirm click runs OnConfirmButtonClicked, which sends the
 * name through RequestNameChange and gets back one bool, whatever the request did. True closes the
 * window, while false enables the button again and swaps the hint. InitAuthButton drives the
 * Discord button independently of the name.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Windows;
using UserServices;

namespace UI.Windows.FirstSession.GreetingsWindow;

/// <summary>
/// The nickname window: prefilled with a random name, a button that links a Discord account; confirming sends the
/// name, and the window closes once the server took it.
/// </summary>
/// <remarks>A name the server refuses (taken, or a failed request) shows the rejected hint and keeps the window open.</remarks>
public sealed class GreetingsWindow : AnimatedWindow<GreetingsWindow.Model>
{
    /// <summary>
    /// The placeholder takes six digits, so a draw of 42 gives "user000042": ten characters, within
    /// the input field's limit of 24.
    /// </summary>
    public const string UniqueNameFormat = "user{0}";
    public const string TitleKey = "UI_greetings_title";
    public const string ValidKey = "UI_greetings_hint";
    public const string InvalidKey = "UI_greetings_taken";
    public const string ConfirmKey = "UI_greetings_confirm";

    /// <param name="ChangeName">Sends the name; yields whether it was free.</param>
    /// <param name="Random">Draws the prefilled name.</param>
    public sealed record Model(Func<string, Observable<bool>> ChangeName, AuthWindowService? AuthWindowService, Random Random);

    private UiLabel _titleText = null!;
    private UiButton _confirmButton = null!;
    private UiTextInput _inputField = null!;
    private UiLabel _validGroup = null!;
    private UiLabel _invalidGroup = null!;
    private AuthButtonView _discordButton = null!;

    public UiButton ConfirmButton => _confirmButton;

    public UiTextInput InputField => _inputField;

    /// <summary>The hint shown while the name is not refused.</summary>
    public UiLabel ValidGroup => _validGroup;

    /// <summary>The hint shown once the server refused the name.</summary>
    public UiLabel InvalidGroup => _invalidGroup;

    public AuthButtonView DiscordButton => _discordButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(960, 90));
        _inputField = card.Add(new UiTextInput("InputField") { MaxLength = 24, FontSize = 44 });
        _inputField.Place(UiAnchor.Top, new Vector2(0, 190), new Vector2(760, 110));
        _validGroup = UiStyle.Body(card, string.Empty, "ValidHint", 32);
        _validGroup.Place(UiAnchor.Top, new Vector2(0, 320), new Vector2(900, 60));
        // Both hints occupy the same place on the card, so they must not be visible together;
        // SwitchHint sees to that.
        _invalidGroup = UiStyle.Body(card, string.Empty, "InvalidHint", 32);
        _invalidGroup.Color = UiStyle.Danger;
        _invalidGroup.Place(UiAnchor.Top, new Vector2(0, 320), new Vector2(900, 60));
        var discord = UiStyle.SecondaryButton(card, "Discord", new Vector2(420, 100), "DiscordButton");
        discord.Place(UiAnchor.Top, new Vector2(0, 420), new Vector2(420, 100));
        var linked = discord.Add(new UiLabel("Linked", "Discord ✓", UiStyle.ButtonTextSize) { Style = UiFontStyle.Bold, Wrap = false });
        linked.Fill(20, 0, 20, 0);
        // The social account is passed as a function, so it is looked up when the view asks for it
        // and may still be missing while the window is being built.
        _discordButton = new AuthButtonView(discord, linked, discord.Label!, () => GameRoot.Instance?.User?.Social);
        _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(440, 120));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(440, 120));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _titleText.Text = Translate(TitleKey);
        _validGroup.Text = Translate(ValidKey);
        _invalidGroup.Text = Translate(InvalidKey);
        _confirmButton.Label!.Text = Translate(ConfirmKey);
        // An earlier request may have left the button disabled, so opening resets it.
        _confirmButton.Interactable = true;
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ => OnConfirmButtonClicked()));
        Disposables.Add(InitAuthButton(_discordButton, AuthType.Discord));
        _inputField.SetText(GenerateUniqueName(model.Random));
        // The text property replays its current value to a new subscriber. Skip(1) drops that
        // replay, so the handler reacts to changes made after the prefill.
        Disposables.Add(_inputField.Text.Skip(1).Subscribe(_ => OnInputFieldValueChanged()));
        SwitchHint(valid: true);
    }

    /// <summary>"user" and six digits, the draw padded with zeros.</summary>
    public static string GenerateUniqueName(Random random) =>
        string.Format(CultureInfo.InvariantCulture, UniqueNameFormat, random.Next(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture));

    /// <summary>
    /// An empty name cannot be sent: clearing the field disables the button and the next character
    /// enables it.
    /// </summary>
    private void OnInputFieldValueChanged() => _confirmButton.Interactable = _inputField.Text.CurrentValue.Length > 0;

    private void OnConfirmButtonClicked()
    {
        var name = _inputField.Text.CurrentValue;
        if (name.Length == 0)
            return;
        // This must come before the subscription. When sending throws, RequestNameChange answers
        // inside Subscribe, and disabling the button afterwards would leave it stuck.
        _confirmButton.Interactable = false;
        Disposables.Add(RequestNameChange(name).Subscribe(available =>
        {
            _confirmButton.Interactable = true;
            if (available)
            {
                Root.WindowsService.Close(this);
                return;
            }
            SwitchHint(valid: false);
        }));
    }

    // A failed request counts as a refusal: the window stays and says so.
    private Observable<bool> RequestNameChange(string name)
    {
        Observable<bool> reply;
        try
        {
            // The call itself can throw before there is any stream to watch. That case is caught
            // here, while failures inside the stream are handled below.
            reply = ActiveModel!.ChangeName(name);
        }
        catch (Exception e)
        {
            Log.Error($"[GreetingsWindow] Unable to send the name. Reason: {e.Message}");
            return Observable.Return(false);
        }
        return Observable.Create<bool, Observable<bool>>(reply, static (observer, reply) =>
        {
            var answered = false;
            void Answer(bool available, string? failure)
            {
                // The first answer wins. After a normal reply Take(1) also completes, and that
                // completion calls Answer(false) again, which must not overrule a true.
                if (answered)
                    return;
                // Set before the observer is told, because its handler may close the window while
                // this call is still running.
                answered = true;
                if (failure != null)
                    Log.Error($"[GreetingsWindow] Unable to change the name. Reason: {failure}");
                observer.OnNext(available);
                observer.OnCompleted();
            }

            // A reply of true gives Answer(true), and the completion after it is ignored. A stream
            // that ends without a value reaches the completion alone, so it counts as a refusal
            // and is logged.
            return reply.Take(1).Subscribe(
                available => Answer(available, null),
                error => Answer(false, error.Message),
                completion => Answer(false, completion.IsFailure ? completion.Exception.Message : "the server gave no answer"));
        });
    }

    /// <summary>
    /// The returned group holds the click handler, the running link or unlink requests and the
    /// view's own binding, so disposing it ends them together.
    /// </summary>
    private IDisposable InitAuthButton(AuthButtonView button, AuthType type)
    {
        var group = new CompositeDisposable();
        var auth = ActiveModel!.AuthWindowService;
        group.Add(button.ObserveClick().Subscribe(linked =>
        {
            if (auth == null)
                return;
            // The click carries the present state: a linked account is logged out, an unlinked one
            // is sent to authorization. The result is not used here beyond logging a failure.
            group.Add((linked ? auth.Logout(type) : auth.ForceAuth(type)).Subscribe(_ => { }, r =>
            {
                if (r.IsFailure)
                    Log.Error($"[GreetingsWindow] Unable to {(linked ? "unlink" : "link")} {type}. Reason: {r.Exception.Message}");
            }));
        }));
        group.Add(button.Init(new AuthButtonView.Model(type)));
        return group;
    }

    /// <summary>
    /// Sets both labels from one flag, so exactly one of them is active after the call.
    /// </summary>
    private void SwitchHint(bool valid)
    {
        _validGroup.Active = valid;
        _invalidGroup.Active = !valid;
    }

    /// <summary>
    /// Without a localization service the key itself is shown, so the label is not left blank.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
