/*
 * Ties the tutorial's panels to one window that a flow drives through the model: OnOpen injects
 * the window into the model, and the flow then calls the open and close methods. Awake builds the
 * labels and cards, while the panel components are created with the window itself. Each of the
 * video, message and hint panels has its own disposable container, so closing one leaves the
 * others open. The count-down runs on a timer fed by the window's frame delta. Closing the window
 * empties all three containers.
 */
using System.Numerics;
using Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Presets;
using R3;
using Tutorial;
using UserContent;

namespace UI.Windows.OldTutorial;

/// <summary>
/// The older tutorial game window: hosts the gesture message, video, hint and count-down panels that its flow drives,
/// and a hidden skip, five quick taps on the corner.
/// </summary>
public sealed class TutorialGameWindow : AnimatedWindow<TutorialGameWindow.Model>
{
    public const int ExitClickCount = 5;

    public sealed class Model(Action? onSkipRequested)
    {
        public Action? OnSkipRequested { get; } = onSkipRequested;

        /// <summary>The open window, through which the flow drives it.</summary>
        public TutorialGameWindow? Window { get; private set; }

        /// <summary>
        /// OnOpen calls this before anything else touches the model, so Window is null until the
        /// first opening.
        /// </summary>
        public void InjectWindow(TutorialGameWindow window) => Window = window;

        /// <summary>The tutorial's gesture messages; none shows no texts.</summary>
        public ContentStorage? Content { get; init; }
    }

    /// <summary>
    /// These containers are emptied with Clear, never Dispose, because a disposed container would
    /// at once dispose whatever the next opening adds.
    /// </summary>
    private readonly CompositeDisposable _videoPanelDisposable = new();
    private readonly CompositeDisposable _messagePanelDisposable = new();
    private readonly CompositeDisposable _hintPanelDisposable = new();
    private UiButton _skipButton = null!;
    private UiLabel _messageText = null!;
    private UiPanel _videoCard = null!;
    private UiLabel _videoText = null!;
    private UiLabel _countDownText = null!;
    private UiLabel _effectText = null!;
    /// <summary>
    /// Latest frame delta, stored by a subscription in OnOpen and read by the count-down timer
    /// through a delegate.
    /// </summary>
    private float _frameDelta;

    public TutorialGestureResultPanel GesturePanelView { get; } = Attach<TutorialGestureResultPanel>();

    public TutorialCountDownPanel CountDownView { get; } = Attach<TutorialCountDownPanel>();

    public TutorialGameMessagePanel MessagePanelView { get; } = Attach<TutorialGameMessagePanel>();

    public TutorialGameHintPanel VideoHintView { get; } = Attach<TutorialGameHintPanel>();

    public TutorialGameVideoPanel VideoPanelView { get; } = Attach<TutorialGameVideoPanel>();

    public UiButton SkipButton => _skipButton;

    public UiLabel MessageText => _messageText;

    /// <summary>
    /// Gives each panel a scene object of its own, named after the panel's type.
    /// </summary>
    private static T Attach<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    protected override void Awake()
    {
        var player = new UiAnimationPlayer(View, Root.Time, UiClip.PopIn(), UiClip.PopOut());
        ShowAnimation = new UIAnimation(player, player.GetClip("window_show"), Root.Time);
        HideAnimation = new UIAnimation(player, player.GetClip("window_hide"), Root.Time);
        View.Fill();
        var bar = View.Add(new UiPanel("MessageBar", UiStyle.BackdropColor) { CornerRadius = 24 });
        bar.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(1300, 130));
        _messageText = UiStyle.Title(bar, string.Empty, "MessageText");
        _messageText.Fill();
        _videoCard = UiStyle.Card(View, new Vector2(460, 360), "VideoPanel");
        _videoText = UiStyle.Body(_videoCard, string.Empty, "VideoText");
        _videoText.Fill();
        _countDownText = UiStyle.Title(View, string.Empty, "CountDownText");
        _countDownText.FontSize = 80;
        _countDownText.Place(UiAnchor.Bottom, new Vector2(0, -220), new Vector2(1200, 110));
        _effectText = UiStyle.Title(View, string.Empty, "EffectText");
        _effectText.FontSize = 120;
        _effectText.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(900, 160));
        // The skip is a bare corner: only developers know to tap it five times.
        _skipButton = View.Add(new UiButton("SkipButton", Rgba.Clear));
        _skipButton.Place(UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(160, 160));
    }

    private ContentStorage? Content => ActiveModel?.Content;

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        model.InjectWindow(this);
        // The callback holds the model of this opening in a local, so a skip reaches that model's
        // handler even if ActiveModel changes.
        var burst = new ClickBurst(ExitClickCount, Root.Time.Time, () => model.OnSkipRequested?.Invoke());
        Disposables.Add(burst);
        Disposables.Add(_skipButton.OnClick.Subscribe(_ => burst.Click()));
        Disposables.Add(GesturePanelView.Init(Unit.Default));
        // The window's count steps on the window's own frames, paused with every tutorial timer.
        Disposables.Add(Root.Time.EveryFrameDelta.Subscribe(delta => _frameDelta = delta));
        // The delegate reads the field at each call; passing the value itself would freeze the
        // timer at the delta present now.
        var timer = new CustomTimer(() => _frameDelta, Root.Time.Frames);
        Disposables.Add(timer.Init());
        Disposables.Add(CountDownView.Init(new TutorialCountDownPanel.Model(timer) { Settings = Content?.TutorialSettings, Translate = Translate }));
        // The panel containers are fields that outlive one opening, so this entry links them to
        // the window's close and ends panels the flow left open.
        Disposables.Add(Disposable.Create(() =>
        {
            _videoPanelDisposable.Clear();
            _messagePanelDisposable.Clear();
            _hintPanelDisposable.Clear();
        }));
        // The labels survive between openings, so leftovers of the previous run are wiped here.
        _messageText.Text = string.Empty;
        _countDownText.Text = string.Empty;
        _effectText.Text = string.Empty;
        _videoCard.Active = false;
    }

    /// <summary>Shows the help for the gesture; completes when its close button is clicked.</summary>
    public Observable<Unit> OpenHintPanelFor(GestureType type) => Observable.Create<Unit>(observer =>
    {
        // Runs on subscription, not when the method is called, and ends a hint that is still
        // showing before the new one starts.
        _hintPanelDisposable.Clear();
        _hintPanelDisposable.Add(VideoHintView.Init(new TutorialGameHintPanel.Model(type)));
        // The panel's lifetime belongs to the hint container, not to this subscription: disposing
        // the subscription early stops listening for the click but leaves the panel open.
        return VideoHintView.ObserveClose().Take(1).Subscribe(_ =>
        {
            // The panel is closed before the observer is told, so a hint opened in response is not
            // cleared by this line.
            _hintPanelDisposable.Clear();
            observer.OnNext(Unit.Default);
            observer.OnCompleted();
        });
    });

    public Observable<Unit> OpenVideoPanel(GestureType type)
    {
        // Unlike the hint, this opens at the call, whether or not the result is subscribed. Init
        // has to come before the card is placed, since it sets PanelX.
        _videoPanelDisposable.Add(VideoPanelView.Init(new TutorialGameVideoPanel.Model(type)));
        _videoCard.Active = true;
        // PanelX is 270 for Jump, Left and TurnLeft and -270 otherwise, so the card's centre sits
        // 648 to the right or left of the middle.
        _videoCard.Place(UiAnchor.Center, new Vector2(VideoPanelView.PanelX * 2.4f, 40), new Vector2(460, 360));
        _videoText.Text = $"Video: {type}";
        // Hiding the card shares the container with the panel, so one Clear ends both, from
        // CloseVideoPanel or from the window's close.
        _videoPanelDisposable.Add(Disposable.Create(() => _videoCard.Active = false));
        return Observable.Return(Unit.Default);
    }

    public Observable<Unit> CloseVideoPanel()
    {
        _videoPanelDisposable.Clear();
        return Observable.Return(Unit.Default);
    }

    public Observable<Unit> OpenMessagePanel(GestureType type)
    {
        // Without content, or without a message for the gesture, the key is null: the panel still
        // opens, but the bar stays empty.
        var key = Content == null ? null : OldTutorialBattleFlowController.MessageKeyOf(Content, type);
        _messagePanelDisposable.Add(MessagePanelView.Init(new TutorialGameMessagePanel.Model(key)));
        _messageText.Text = key == null ? string.Empty : Translate(key);
        _messagePanelDisposable.Add(Disposable.Create(() => _messageText.Text = string.Empty));
        return Observable.Return(Unit.Default);
    }

    public Observable<Unit> CloseMessagePanel()
    {
        _messagePanelDisposable.Clear();
        return Observable.Return(Unit.Default);
    }

    public Observable<Unit> OpenCountDownPanel(GestureType type, int count)
    {
        // Null entries are skipped and the first match wins. With no counter code the pattern is
        // "{0}", so a count of 3 reads "3".
        var counter = Content?.TutorialSettings?.tutorialGestureMessages?.FirstOrDefault(m => m != null && m.gestureId == type)?.counterCode;
        // The count stands for both the number left and the attempt's total, as the panel counts down from it.
        _countDownText.Text = TextExtensions.Format(counter == null ? "{0}" : Translate(counter), count, count);
        // The returned observable is the panel's own, driven by the timer from OnOpen, so the
        // window must be open before this is called.
        return CountDownView.OpenCountDown(type, count);
    }

    public void CloseCountDownPanel()
    {
        _countDownText.Text = string.Empty;
        CountDownView.CloseCountDown();
    }

    /// <summary>
    /// Needs an open window, as the label is built in Awake and the gesture panel is initialised in
    /// OnOpen.
    /// </summary>
    public void PlayEffect(bool success)
    {
        _effectText.Text = success ? "+" : "x";
        _effectText.Color = success ? UiStyle.Success : UiStyle.Danger;
        GesturePanelView.PlayEffect(success);
    }

    /// <summary>
    /// A missing service or translation yields the key, so a text is never null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
