/*
 * Builds a small card whose single OK button closes the window. Awake makes the widgets and hands
 * the card's show and hide animations to the base class, and OnOpen puts the click subscription
 * into Disposables.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>A closing notice of the sign-in; nothing builds its model, so it is never opened.</summary>
public sealed class AuthFinalWindow : AnimatedWindow<AuthFinalWindow.Model>
{
    public sealed class Model;

    private UiButton _confirmButton = null!;

    public UiButton ConfirmButton => _confirmButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 500), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _confirmButton = UiStyle.PrimaryButton(card, "OK", new Vector2(420, 110));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
    }

    protected override void OnOpen() => Disposables.Add(_confirmButton.OnClick.Subscribe(_ => OnConfirmButtonClicked()));

    /// <summary>
    /// Passes itself, so this window is the one closed even if another lies above it.
    /// </summary>
    private void OnConfirmButtonClicked() => Root.WindowsService.Close(this);
}
