/*
 * Plays the dialogue of one DialogType on a speech panel and closes when its last step has ended.
 * Awake builds the panel over a full-screen tap area; each opening wraps the label in a new
 * TutorialDialogView, sends taps to its Drop and subscribes to PlayDialog. That method chains the
 * panel's appearance and the phrases into one sequence, whose first emission plays the finishing
 * sound and closes the window. A missing dialogue takes the same path after one frame.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows.FirstSession.TutorialDialogWindow;

/// <summary>One scripted dialogue of the tutor, phrase by phrase; a tap hurries it; it closes itself after the last phrase.</summary>
public sealed class TutorialDialogWindow : AnimatedWindow<TutorialDialogWindow.Model>
{
    public sealed class Model(DialogType dialogType)
    {
        public DialogType DialogType { get; } = dialogType;

        /// <summary>Where the dialogues are read; none shows no phrase.</summary>
        public ContentStorage? Content { get; init; }

        /// <summary>
        /// Does nothing by default, so a caller without sound can leave it out.
        /// </summary>
        public Action<GameEventType> Sounds { get; init; } = static _ => { };
    }

    private UiPanel _panel = null!;
    private UiLabel _messageText = null!;
    private UiButton _dropButton = null!;
    private TutorialDialogView? _dialogView;

    public UiLabel MessageText => _messageText;

    /// <summary>The tap area over the whole screen that hurries the dialogue.</summary>
    public UiButton DropButton => _dropButton;

    public TutorialDialogView? DialogView => _dialogView;

    protected override void Awake()
    {
        // The tap area lies under the panel so a tap anywhere hurries the dialogue.
        _dropButton = View.Add(new UiButton("DropButton", new Rgba(0, 0, 0, 0)));
        _dropButton.Fill();
        _panel = UiStyle.Card(View, new Vector2(1500, 300), "SpeechPanel");
        _panel.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(1500, 300));
        // The panel lies over the tap area and would otherwise catch the taps that land on it.
        _panel.RaycastTarget = false;
        var speaker = _panel.Add(new UiPanel("Speaker", new Rgba(1f, 0.78f, 0.9f)) { CornerRadius = 90, BorderColor = Rgba.White, BorderThickness = 4 });
        speaker.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(180, 180));
        // The tutor's own face, rendered from the tutor doll.
        var face = speaker.Add(new ModelPictureView("TutorFace") { Fallback = GamePictures.Glyph("face", UiStyle.TextDark) });
        face.Fill(6, 6, 6, 6);
        face.Show(IModelPictures.TutorPortrait);
        _messageText = UiStyle.Body(_panel, string.Empty, "MessageText", 40);
        _messageText.HorizontalAlign = TextAlign.Start;
        _messageText.Place(UiAnchor.Left, new Vector2(260, 0), new Vector2(1180, 240));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        model.Sounds(GameEventType.Cat_Miau_Miau_Show);
        _dialogView = new TutorialDialogView(Root.Time, _messageText, new UITweenAnimCanvasGroup(Root.Time, _panel), Translate, model.Sounds);
        // Must come before PlayDialog is subscribed, because the first step plays the animation
        // that this Init sets up.
        Disposables.Add(_dialogView.Init(Unit.Default));
        Disposables.Add(_dropButton.OnClick.Subscribe(_ => _dialogView.Drop()));
        // Take(1) makes sure the finishing sound and the close happen once per opening.
        Disposables.Add(PlayDialog(model).Take(1).Subscribe(_ =>
        {
            model.Sounds(GameEventType.Cat_Miau_Miau_Finish);
            Root.WindowsService.Close();
        }));
    }

    private Observable<Unit> PlayDialog(Model model)
    {
        // The first match wins. A null entry in the list never matches, since its missing type
        // does not equal the model's.
        var dialog = model.Content?.TutorialSettings?.dialogs?.FirstOrDefault(d => d?.dialogType == model.DialogType);
        if (dialog == null)
        {
            Platform.Logging.Log.Warning($"::Tutor The content has no dialogue {model.DialogType}: its window closes at once.");
            // Waiting a frame lets OnOpen return before the window is asked to close.
            return Root.Time.NextFrame();
        }
        var view = _dialogView!;
        // The steps are functions, not started observables, so each phrase begins only after the
        // one before has ended. With no phrases the panel just appears and the window closes.
        var steps = new List<Func<Observable<Unit>>> { view.ObserveAppear };
        foreach (var phrase in dialog.phrases ?? [])
        {
            if (phrase != null)
                steps.Add(() => view.Play(phrase));
        }
        return UiTime.Sequence(steps);
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
