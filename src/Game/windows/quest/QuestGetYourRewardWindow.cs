/*
 * Builds a card with a title, a play button and an exit button once in Awake, then translates the
 * texts and wires the exit on each opening. Play clicks are only exposed as a stream: the window
 * neither reacts to them nor closes itself, so the caller that subscribes decides what follows.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>A quest's "get your reward" window: a play button whose clicks go to the caller, and an exit.</summary>
public sealed class QuestGetYourRewardWindow : AnimatedWindow<QuestGetYourRewardWindow.Model>
{
    public const string TitleKey = "quest_reward_title";
    public const string PlayKey = "quest_reward_play";

    public sealed class Model;

    private UiButton _playButton = null!;
    private UiButton _exitButton = null!;
    private UiLabel _title = null!;

    /// <summary>The play button's clicks.</summary>
    public Observable<Unit> Play => _playButton.OnClick;

    public UiButton PlayButton => _playButton;

    public UiButton ExitButton => _exitButton;

    public UiLabel Title => _title;

    protected override void Awake()
    {
        UiStyle.Backdrop(View);
        var card = UiStyle.Card(View, new Vector2(1000, 620));
        _title = UiStyle.Title(card, TitleKey);
        _title.Place(UiAnchor.Top, new Vector2(0, 90), new Vector2(860, 160));
        _playButton = UiStyle.PrimaryButton(card, PlayKey, new Vector2(440, 130), "PlayButton");
        _playButton.Place(UiAnchor.Bottom, new Vector2(0, -110), new Vector2(440, 130));
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
    }

    protected override void OnOpen()
    {
        // Texts are set here rather than in Awake, so each opening uses the current language;
        // without a localization service the key itself is shown.
        _title.Text = Root.LocalizationService?.Translate(TitleKey) ?? TitleKey;
        _playButton.Label!.Text = Root.LocalizationService?.Translate(PlayKey) ?? PlayKey;
        // Held in Disposables so that the subscription ends with the opening that made it.
        Disposables.Add(_exitButton.OnClick.Subscribe(Root.WindowsService, static (_, windows) => windows.Close()));
    }
}
