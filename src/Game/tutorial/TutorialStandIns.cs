using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tutorial;

/// <summary>Opens the tutorial's dialogue of a type alone; emits once when it has fully closed.</summary>
/// <remarks>The tutorial's own dialogue window takes this place when the tutorial battle's windows are built.</remarks>
public interface ITutorialDialogs
{
    Observable<Unit> OpenDialog(DialogType type);
}

/// <summary>Starts a tutorial level for the hub tutorial.</summary>
public interface ITutorialBattleStarter
{
    void StartTutorialLevel(string levelId, UserModel profile);
}

/// <summary>A hub effect of the quests: bursts of primitives from its emitters, counted for tests.</summary>
public sealed class QuestEffect : Component
{
    public int PlayCount { get; private set; }

    /// <summary>Plays every emitter under the effect.</summary>
    public void PlayWithChildren()
    {
        PlayCount++;
        Play(SceneObject);
    }

    private static void Play(SceneObject obj)
    {
        obj.GetComponent<ParticleEmitter>()?.Play();
        foreach (var child in obj.Transform.Children)
            Play(child.SceneObject);
    }
}

/// <summary>The dialogue stand-in: the phrases of the dialogue one after another, a button for the next and for the end.</summary>
public sealed class DialogueStandInWindow : AnimatedWindow<DialogueStandInWindow.Model>
{
    public const string NextKey = "UI_continue";

    public sealed record Model(DialogType Type, IReadOnlyList<string> PhraseCodes);

    private UiLabel _phraseText = null!;
    private UiButton _nextButton = null!;
    private int _phrase;

    public UiLabel PhraseText => _phraseText;

    public UiButton NextButton => _nextButton;

    protected override void Awake()
    {
        var card = UiStyle.Card(View, new Vector2(1500, 300), "DialogueCard");
        card.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(1500, 300));
        var mascot = card.Add(new UiPanel("Speaker", new Rgba(1f, 0.78f, 0.9f)) { CornerRadius = 90, BorderColor = Rgba.White, BorderThickness = 4 });
        mascot.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(180, 180));
        _phraseText = UiStyle.Body(card, string.Empty, "PhraseText", 40);
        _phraseText.HorizontalAlign = TextAlign.Start;
        _phraseText.Place(UiAnchor.Left, new Vector2(260, -20), new Vector2(900, 220));
        _nextButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(300, 100), "NextButton");
        _nextButton.Place(UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(300, 100));
    }

    protected override void OnOpen()
    {
        _phrase = 0;
        _nextButton.Label!.Text = Translate(NextKey);
        ShowPhrase();
        Disposables.Add(_nextButton.OnClick.Subscribe(_ =>
        {
            _phrase++;
            if (_phrase >= ActiveModel!.PhraseCodes.Count)
                Root.WindowsService.Close(this);
            else
                ShowPhrase();
        }));
    }

    private void ShowPhrase()
    {
        var phrases = ActiveModel!.PhraseCodes;
        _phraseText.Text = phrases.Count == 0 ? string.Empty : Translate(phrases[Math.Min(_phrase, phrases.Count - 1)]);
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}

/// <summary>The dialogues as the stand-in window shows them: the content's phrases of the type.</summary>
public sealed class DialogueStandIns(WindowsService windows, ContentStorage content) : ITutorialDialogs
{
    public Observable<Unit> OpenDialog(DialogType type)
    {
        var dialog = content.TutorialSettings?.dialogs?.FirstOrDefault(d => d?.dialogType == type);
        if (dialog == null)
            Log.Warning($"[Tutorial] The content has no dialogue {type}: its window shows no phrase.");
        var phrases = dialog?.phrases?.Select(p => p?.phraseCode).OfType<string>().ToList() ?? [];
        // Watched before opening, so a close in the same frame is not missed.
        var closed = new ReplaySubject<Unit>(1);
        var watch = windows.ObserveWindowFullClose<DialogueStandInWindow>().Subscribe(closed.AsObserver());
        windows.Open(new DialogueStandInWindow.Model(type, phrases), isDisplacing: true);
        return closed.Take(1).Do(onDispose: watch.Dispose);
    }
}
