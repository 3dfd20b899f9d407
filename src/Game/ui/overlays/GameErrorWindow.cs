using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The error overlay: a title, the error text unchanged, a continue button and an exit cross. Built in code.</summary>
public sealed class GameErrorWindow
{
    private readonly IWindowRoot _root;
    private readonly UiLabel _title;
    private readonly UiLabel _buttonText;
    private readonly UiLabel _errorText;
    private readonly UiButton _button;
    private readonly UiButton _exitButton;
    private readonly UITweenAnimation _animation;

    public GameErrorWindow(IWindowRoot root)
    {
        _root = root;
        View = new Widget(nameof(GameErrorWindow));
        View.Fill();
        UiStyle.Backdrop(View);
        var card = UiStyle.Card(View, new Vector2(1120, 640));
        var badge = card.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 60, BorderColor = Platform.Rendering.Rgba.White, BorderThickness = 5, ShadowColor = UiStyle.Shadow, ShadowOffset = 8 });
        badge.Place(UiAnchor.Top, new Vector2(0, -60), new Vector2(120, 120));
        badge.Pivot = new Vector2(0.5f, 0.5f);
        var mark = badge.Add(UiStyle.MarkLabel("Mark", "!", 76, UiStyle.Text));
        mark.Fill();
        _title = UiStyle.Title(card, BaseLocals.ErrorTitle(Platform.UI.SystemLanguage.English));
        _title.Place(UiAnchor.Top, new Vector2(0, 90), new Vector2(960, 90));
        _errorText = UiStyle.Body(card, string.Empty, "ErrorText", 38);
        _errorText.Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(960, 260));
        _button = UiStyle.PrimaryButton(card, BaseLocals.ContinueButton(Platform.UI.SystemLanguage.English), new Vector2(480, 110), "Button");
        _button.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(480, 110));
        _buttonText = _button.Label!;
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
        _animation = new UITweenAnimCanvasGroup(root.Time, card);
        // Initialised once for the overlay's lifetime; played on every showing.
        _animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f));
    }

    public Widget View { get; }

    public string Title => _title.Text;

    public string ButtonText => _buttonText.Text;

    public string ErrorText => _errorText.Text;

    public UiButton Button => _button;

    public UiButton ExitButton => _exitButton;

    public bool IsShown => View.Active;

    public Observable<Unit> ObserveButtonClick() => _button.OnClick;

    public Observable<Unit> ObserveExitClick() => _exitButton.OnClick;

    /// <summary>Sets the error text unchanged; before localisation exists the title and button follow the system language.</summary>
    public void SetError(string error)
    {
        if (_root.LocalizationService == null)
        {
            var language = _root.WindowsService.SystemLanguage;
            _title.Text = BaseLocals.ErrorTitle(language);
            _buttonText.Text = BaseLocals.ContinueButton(language);
        }
        _errorText.Text = error ?? string.Empty;
    }

    /// <summary>Names the button for what it does, when that is not to continue (the game closing, for one).</summary>
    public void SetButtonText(string text) => _buttonText.Text = text;

    public void Show()
    {
        View.Active = true;
        _animation.Play();
    }

    public void Hide() => View.Active = false;
}
