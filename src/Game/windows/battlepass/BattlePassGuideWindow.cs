/*
 * Explains how to get further in the pass and offers a play button beside a plain close button.
 * Awake builds the card, and OnOpen fills in the translated texts and subscribes both buttons.
 * Both paths close the window; they differ in that the play path first marks the model as
 * confirmed, which is how the choice reaches the code that opened it.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>Tells the player that a tier needs more pass points and offers to go and win them in a match.</summary>
public sealed class BattlePassGuideWindow : AnimatedWindow<BattlePassGuideWindow.Model>
{
    public const string TitleKey = "battle_pass_guide_title";
    public const string DescriptionKey = "battle_pass_guide_description";
    public const string PlayKey = "battle_pass_guide_play";

    public sealed class Model
    {
        /// <summary>True once the player chose to play; read after the window's full close.</summary>
        public bool IsConfirmed { get; private set; }

        /// <summary>
        /// One-way: nothing sets the flag back, so a fresh model is needed for each question.
        /// </summary>
        public void Confirm() => IsConfirmed = true;
    }

    private UiLabel _title = null!;
    private UiLabel _description = null!;
    private UiButton _playButton = null!;
    private UiButton _closeButton = null!;

    public UiLabel Description => _description;

    public UiButton PlayButton => _playButton;

    public UiButton CloseButton => _closeButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 640), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(820, 90));
        _description = UiStyle.Body(card, string.Empty, "Description");
        _description.Place(UiAnchor.Center, new Vector2(0, -10), new Vector2(820, 260));
        _playButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(420, 110), "PlayButton");
        _playButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
        _closeButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        _title.Text = Translate(TitleKey);
        _description.Text = Translate(DescriptionKey);
        // The caption is written only if the button has a label.
        if (_playButton.Label is { } label)
            label.Text = Translate(PlayKey);
        Disposables.Add(_playButton.OnClick.Subscribe(_ => OnPlayButtonClicked()));
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => OnCloseButtonClicked()));
    }

    private void OnPlayButtonClicked()
    {
        // Confirmed before closing, because the close notifications run inside Close and a reader
        // would otherwise still see false.
        ActiveModel!.Confirm();
        // Close without an argument takes the top window, which is this one as long as nothing was
        // opened over it.
        Root.WindowsService.Close();
    }

    private void OnCloseButtonClicked() => Root.WindowsService.Close();

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
