/*
 * Shows a fixed, translated success notice with one OK button. Awake builds the card once with
 * empty labels, and OnOpen translates the texts at each opening and subscribes the button. The
 * model carries no data; the caller in AuthWindows learns of the end from the window leaving the
 * top of the stack.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>Tells the player that the account was linked; the confirm button closes it.</summary>
public sealed class AuthSuccessWindow : AnimatedWindow<AuthSuccessWindow.Model>
{
    public const string TitleKey = "UI_auth_success_title";
    public const string DescriptionKey = "UI_auth_success_descr";

    public sealed class Model;

    private UiButton _confirmButton = null!;
    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;

    public UiButton ConfirmButton => _confirmButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 600), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(900, 90));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description");
        _descriptionText.Place(UiAnchor.Center, new Vector2(0, -30), new Vector2(900, 220));
        _confirmButton = UiStyle.PrimaryButton(card, "OK", new Vector2(420, 110));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
    }

    protected override void OnOpen()
    {
        // Translated here rather than in Awake, because a reused instance does not run its
        // building step again for a later opening.
        _titleText.Text = Translate(TitleKey);
        _descriptionText.Text = Translate(DescriptionKey);
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ => OnConfirmButtonClicked()));
    }

    private void OnConfirmButtonClicked() => Root.WindowsService.Close(this);

    /// <summary>
    /// Falls back to the key when there is no localization service.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
