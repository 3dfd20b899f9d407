/*
 * Shows the current and the maximum stamina with a single continue button. Awake builds the
 * widgets and OnOpen, which needs them, writes the amounts and subscribes the button. A click
 * closes the dialog and then passes RoadMapCommand to the model's navigation delegate, if it has
 * one.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>Tells the player the stamina is full again; continue goes to the road map.</summary>
public sealed class StaminaRecoveredWindow : AnimatedWindow<StaminaRecoveredWindow.Model>
{
    public const string RoadMapCommand = "roadmap";

    public sealed class Model(Func<string, IDisposable>? navigate, StaminaService staminaService, UserModel user)
    {
        /// <summary>Runs a navigation command; without one, continue only closes the dialog.</summary>
        public Func<string, IDisposable>? NavigationController { get; } = navigate;

        public StaminaService StaminaService { get; } = staminaService;

        public UserModel User { get; } = user;
    }

    /// <summary>
    /// Null until Awake has run, as are the properties that expose them.
    /// </summary>
    private UiLabel _staminaText = null!;
    private UiButton _continueButton = null!;

    public UiLabel StaminaText => _staminaText;

    public UiButton ContinueButton => _continueButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(900, 620), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        var title = UiStyle.Title(card, "STAMINA RESTORED");
        title.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(800, 90));
        _staminaText = UiStyle.Body(card, string.Empty, "StaminaText", 96);
        _staminaText.Style = UiFontStyle.Bold;
        _staminaText.Place(UiAnchor.Center, new Vector2(0, -20), new Vector2(700, 140));
        _continueButton = UiStyle.PrimaryButton(card, "CONTINUE", new Vector2(420, 110), "ContinueButton");
        _continueButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
    }

    protected override void OnOpen()
    {
        // The click handler captures this local, so the navigation delegate can still be reached
        // after the dialog has been told to close.
        var model = ActiveModel!;
        // Both numbers are read at opening and do not change while the dialog shows. With 5 of 5
        // the text reads "5/5", each part in its own colour.
        _staminaText.Text = TextExtensions.Format("<color=#00CFFF>{0}</color><color=#FFF>/{1}</color>",
            model.User.Stamina.Amount.CurrentValue, model.StaminaService.MaxStaminaAmount);
        Disposables.Add(_continueButton.OnClick.Subscribe(_ =>
        {
            // Closing comes before the command, so this dialog is already told to go when the
            // navigation starts.
            Root.WindowsService.Close(this);
            // Not held by this window: closing it would cut the command short before its window opens.
            model.NavigationController?.Invoke(RoadMapCommand);
        }));
    }
}
