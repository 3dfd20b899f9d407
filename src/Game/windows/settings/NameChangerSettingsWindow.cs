/*
 * Lets the player view and change a nickname through one text field. OnInit fills the field from
 * the user model, wires the buttons and starts in viewing, and SetState switches between viewing
 * and editing. Text changes re-check the name and set the apply button and the text colour
 * together. Applying sends the field's text through the model's ChangeName and returns to viewing
 * whether the name was taken, accepted or the request failed; cancelling first puts the user's
 * current name back.
 */
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserModels;
using UserServices.Network;

namespace UI.Windows;

/// <summary>The nickname editor inside the settings: viewing shows the name, editing lets the player type a new one and apply it.</summary>
public sealed class NameChangerSettingsWindow : DisposableView<NameChangerSettingsWindow.Model>
{
    /// <param name="ChangeName">Sends the new name; true when the backend took it.</param>
    public sealed record Model(UserModel User, Func<string, Observable<bool>> ChangeName)
    {
        public static Model Of(UserModel user, NetworkService network) => new(user, network.ChangeName);
    }

    private static readonly Rgba NameAvailableColor = Rgba.White;
    private static readonly Rgba NameNotAvailableColor = UiStyle.Danger;

    /// <summary>
    /// Written only by SetText; typing, OnInit and OnCancel change the field alone and leave this
    /// value as it was.
    /// </summary>
    private readonly ReactiveProperty<string> _inputText = new(string.Empty);

    public NameChangerSettingsWindow(UiTextInput inputField, Widget inactiveState, Widget activeState, UiButton changeButton, UiButton applyButton, UiButton cancelButton)
    {
        InputField = inputField;
        InactiveState = inactiveState;
        ActiveState = activeState;
        ChangeButton = changeButton;
        ApplyButton = applyButton;
        CancelButton = cancelButton;
    }

    public UiTextInput InputField { get; }

    public Widget InactiveState { get; }

    public Widget ActiveState { get; }

    public UiButton ChangeButton { get; }

    public UiButton ApplyButton { get; }

    public UiButton CancelButton { get; }

    /// <summary>The name handed in by <see cref="SetText"/> (the name shown when the window opened).</summary>
    public ReadOnlyReactiveProperty<string> InputText => _inputText;

    public bool IsEditing { get; private set; }

    public void SetText(string text)
    {
        _inputText.Value = text;
        InputField.SetText(text);
    }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        Disposables.Add(ChangeButton.OnClick.Subscribe(_ => SetState(true)));
        Disposables.Add(CancelButton.OnClick.Subscribe(_ => OnCancel()));
        Disposables.Add(ApplyButton.OnClick.Subscribe(_ => OnApply()));
        InputField.SetText(model.User.Name.CurrentValue ?? string.Empty);
        // The text property replays the value it already holds to a new subscriber; Skip(1) drops
        // that one, so only later changes are validated.
        Disposables.Add(InputField.Text.Skip(1).Subscribe(text => SetApplyButtonState(model.User.IsNameValid(text))));
        SetState(false);
    }

    public void OnEnableInput() => SetState(true);

    /// <summary>
    /// Editing starts with apply disabled and the text in the danger colour, because the flag is
    /// passed on inverted; the next text change replaces both with the validity of the typed name.
    /// Viewing passes true, which brings back the white text.
    /// </summary>
    public void SetState(bool editing)
    {
        IsEditing = editing;
        InputField.Interactable = editing;
        ActiveState.Active = editing;
        InactiveState.Active = !editing;
        SetApplyButtonState(!editing);
    }

    public void SetApplyButtonState(bool value)
    {
        ApplyButton.Interactable = value;
        SetTextColorState(value);
    }

    public void SetTextColorState(bool value) => InputField.TextColor = value ? NameAvailableColor : NameNotAvailableColor;

    // A taken name or a failed request leaves the typed text in the field, quietly.
    private void OnApply()
    {
        // Read once, so the log names what was sent even if the field has changed by the time the
        // answer comes.
        var name = InputField.Text.CurrentValue;
        Disposables.Add(ActiveModel!.ChangeName(name).Take(1).Subscribe(
            available =>
            {
                if (!available)
                    Log.Info($"[NameChangerSettingsWindow] The name \"{name}\" is not available.");
                SetState(false);
            },
            completion =>
            {
                if (!completion.IsFailure)
                    return;
                Log.Error($"[NameChangerSettingsWindow] Unable to change the name. Reason: {completion.Exception.Message}");
                SetState(false);
            }));
    }

    private void OnCancel()
    {
        InputField.SetText(ActiveModel!.User.Name.CurrentValue ?? string.Empty);
        // Comes after the text reset, since a text change can run the validity check and viewing
        // must end in the normal colour.
        SetState(false);
    }
}
