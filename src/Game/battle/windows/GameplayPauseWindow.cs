/*
 * Pauses a battle behind a menu and reports the player's choice through the model's PauseResult.
 * Awake builds the widgets, and OnOpen fills them from the model and binds the buttons for that
 * opening. Resume swaps the menu for a countdown and then closes the window; exit and restart go
 * through AskConfirmation, which closes it only after a confirmed message. In each case the result
 * is written before the close, so it can be read as soon as the window is gone.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;
using R3;
using Support;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>The pause menu: resume after a 3-2-1 count, or exit or restart after a confirmation; the choice travels back in the model.</summary>
public sealed class GameplayPauseWindow : AnimatedWindow<GameplayPauseWindow.Model>
{
    public const string ConfirmationQuitCode = "UI_exit_title";
    public const string ConfirmationRestartCode = "UI_restart_title";
    public const string RoadmapHintKey = "RoadmapTab";

    public enum PauseResult
    {
        Resume = 0,
        Exit = 1,
        Restart = 2,
    }

    public sealed class Model(BattleWindowsResolver.Services services, int score, int gestures, string levelId,
        IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters)
    {
        public BattleWindowsResolver.Services Services { get; } = services;

        public int Score { get; } = score;

        public int Gestures { get; } = gestures;

        public string LevelId { get; } = levelId;

        public IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActiveBoosters { get; } = activeBoosters;

        /// <summary>
        /// Starts as Resume, so a window closed without a confirmed choice counts as resuming.
        /// </summary>
        public PauseResult PauseResult { get; set; } = PauseResult.Resume;
    }

    private Widget _menu = null!;
    private UiLabel _countText = null!;
    private UiButton _exitButton = null!;
    private UiButton _resumeButton = null!;
    private UiButton _restartButton = null!;
    private UiButton _infoButton = null!;
    private UiLabel _gestureText = null!;
    private UiLabel _scoreText = null!;
    private PreBattleLevelView _levelView = null!;
    private PreBattleBoosterPanel _boosterPanel = null!;
    private HeaderMenuView _header = null!;

    public Widget Menu => _menu;

    public UiLabel CountText => _countText;

    public UiButton ExitButton => _exitButton;

    public UiButton ResumeButton => _resumeButton;

    public UiButton RestartButton => _restartButton;

    public UiButton InfoButton => _infoButton;

    public UiLabel GestureText => _gestureText;

    public UiLabel ScoreText => _scoreText;

    public PreBattleLevelView LevelView => _levelView;

    /// <summary>The back key resumes; during the count back into the battle it does nothing.</summary>
    public override bool OnBackKey() => _resumeButton.Click();

    public PreBattleBoosterPanel BoosterPanel => _boosterPanel;

    public HeaderMenuView Header => _header;

    /// <summary>
    /// Builds the widgets without any model data; texts that depend on the battle stay empty until
    /// OnOpen.
    /// </summary>
    protected override void Awake()
    {
        UiStyle.Backdrop(View);
        // The header's own band: the battle's top bar would otherwise show through under the header's pills.
        var band = View.Add(new UiPanel("HeaderBand", UiStyle.ScreenTop) { GradientBottom = UiStyle.ScreenBottom });
        // The anchors run from 0 to 1 across the width, so the band stretches with the screen and
        // its own width of 0 adds nothing.
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        band.Size = new Vector2(0, HeaderMenuView.Height + 20);
        _menu = UiStyle.Card(View, new Vector2(1300, 900), "Menu");
        // Below the header bar.
        _menu.Position = new Vector2(0, HeaderMenuView.Height / 2);
        _levelView = new PreBattleLevelView(_menu, Root);
        _levelView.View.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1100, 300));
        _scoreText = Stat("ScoreText", "SCORE", -200);
        _gestureText = Stat("GestureText", "GESTURES", 200);
        _boosterPanel = new PreBattleBoosterPanel(_menu);
        _boosterPanel.View.Place(UiAnchor.Top, new Vector2(0, 470), new Vector2(1200, 140));
        _resumeButton = UiStyle.PrimaryButton(_menu, "RESUME", new Vector2(380, 110), "ResumeButton");
        _resumeButton.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(380, 110));
        _restartButton = UiStyle.SecondaryButton(_menu, "RESTART", new Vector2(300, 100), "RestartButton");
        _restartButton.Place(UiAnchor.BottomLeft, new Vector2(60, -65), new Vector2(300, 100));
        _exitButton = UiStyle.SecondaryButton(_menu, "EXIT", new Vector2(300, 100), "ExitButton");
        _exitButton.Place(UiAnchor.BottomRight, new Vector2(-60, -65), new Vector2(300, 100));
        _infoButton = UiStyle.SecondaryButton(_menu, "?", new Vector2(100, 100), "InfoButton");
        _infoButton.Place(UiAnchor.TopLeft, new Vector2(60, 60), new Vector2(100, 100));
        _countText = View.Add(new UiLabel("CountText", string.Empty, 260) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, ShadowColor = UiStyle.Shadow });
        _countText.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 320));
        _header = new HeaderMenuView(View, Root);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var services = model.Services;
        // Undoes what Resume changed in an earlier opening: the menu hidden, the count shown and
        // the resume button locked.
        _menu.Active = true;
        _countText.Active = false;
        _resumeButton.Interactable = true;
        // The info button shows the road map's hint again; without hints there is nothing to show.
        var hints = services.Hints?.Invoke();
        _infoButton.Active = hints != null;
        // Each press starts the hint and keeps its subscription in Disposables, so a hint still
        // running is dropped when the window closes.
        if (hints != null)
            Disposables.Add(_infoButton.OnClick.Subscribe(_ => Disposables.Add(hints.HandleContextTutorialForKey(RoadmapHintKey, true).EmptySubscribe())));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => AskConfirmation(PauseResult.Exit, ConfirmationQuitCode, "Quit the level?")));
        Disposables.Add(_restartButton.OnClick.Subscribe(_ => AskConfirmation(PauseResult.Restart, ConfirmationRestartCode, "Restart the level?")));
        Disposables.Add(_resumeButton.OnClick.Subscribe(_ => Resume()));
        Disposables.Add(_boosterPanel.Init(new PreBattleBoosterPanel.Model(services.Boosters, false, services.Content, services.User, services.BoosterSelectSound, services.Views, services.Badges)));
        Disposables.Add(_levelView.Init(new PreBattleLevelView.Model(model.LevelId, services.Levels, services.Content)));
        Disposables.Add(_header.Init(new HeaderMenuView.Model(services.Stamina, services.Boosters, services.Events, services.User, services.Content,
            HasLobbyNavigation: false, model.ActiveBoosters)));
        _scoreText.Text = model.Score.ToString(CultureInfo.InvariantCulture);
        // A level that is not found, or one without gestures, gives a total of 0, so the label can
        // read "12/0".
        var total = services.Content.GetLevelContentById(model.LevelId)?.gestures?.Count ?? 0;
        _gestureText.Text = TextExtensions.Format("{0}/{1}", model.Gestures, total);
        var tutorialCompleted = services.User.Tutorial.IsTutorialCompleted.CurrentValue;
        // Until the tutorial is completed the player can neither exit nor restart from here;
        // resuming is the way on.
        _exitButton.Active = tutorialCompleted;
        _restartButton.Active = tutorialCompleted;
    }

    /// <summary>
    /// Counts down on the window's own clock and closes at the last step. The menu is hidden rather
    /// than closed, because closing would end the opening and with it the subscription that does
    /// the counting.
    /// </summary>
    private void Resume()
    {
        var model = ActiveModel!;
        model.PauseResult = PauseResult.Resume;
        _menu.Active = false;
        _countText.Active = true;
        // Blocks a second press, and with it the back key, from starting another count alongside
        // this one.
        _resumeButton.Interactable = false;
        var ticks = 0;
        _countText.Text = "3";
        // Interval alone would first fire after a second; the prepended value makes the first tick
        // immediate. The three ticks at 0, 1 and 2 seconds write 3, 2 and 1, and the third also
        // raises ticks to 3 and closes the window, two seconds after the press.
        Disposables.Add(Observable.Interval(TimeSpan.FromSeconds(1), Root.Time.Time).Prepend(Unit.Default).Take(3).Subscribe(_ =>
        {
            _countText.Text = (3 - ticks).ToString(CultureInfo.InvariantCulture);
            ticks++;
            if (ticks == 3)
                Root.WindowsService.Close(this);
        }));
    }

    /// <summary>
    /// Opens a message over the pause menu and waits for it to close. Cancelling leaves the menu
    /// open and PauseResult as it was.
    /// </summary>
    private void AskConfirmation(PauseResult result, string titleKey, string english)
    {
        var message = new GenericMessageWindow.Model()
            .AddTitle(BattleWindowTexts.Translate(Root, titleKey, english))
            .AddConfirmButton()
            .AddCancelButton();
        Root.WindowsService.Open(message);
        Disposables.Add(Root.WindowsService.ObserveWindowClose<GenericMessageWindow>().Subscribe(_ =>
        {
            // Each call checks its own message. After a cancel, the earlier subscription also
            // hears the next message close, but finds its own still unconfirmed and returns.
            if (!message.IsConfirmed)
                return;
            ActiveModel!.PauseResult = result;
            Root.WindowsService.Close(this);
        }));
    }

    /// <summary>
    /// Builds a captioned box and returns its value label for OnOpen to fill. The box runs from 354
    /// to 460, between the level view's end at 350 and the booster panel's start at 470, so a
    /// change in height has only a few units to spare. At x = -200 and 200, two boxes 300 wide
    /// leave 100 between them.
    /// </summary>
    private UiLabel Stat(string name, string caption, float x)
    {
        var box = _menu.Add(new UiPanel(name + "Box", new Platform.Rendering.Rgba(0.05f, 0.04f, 0.14f, 0.7f)) { CornerRadius = 24 });
        // Clear of the level card's difficulty row above and the booster panel below.
        box.Place(UiAnchor.Top, new Vector2(x, 354), new Vector2(300, 106));
        var title = UiStyle.Body(box, caption, name + "Caption", UiStyle.SmallSize - 6);
        title.Color = UiStyle.TextMuted;
        title.Place(UiAnchor.Top, new Vector2(0, 6), new Vector2(280, 34));
        var label = UiStyle.Body(box, string.Empty, name, 48);
        label.Style = UiFontStyle.Bold;
        // Keeps a long number on one line, as the label's height has room for just one.
        label.Wrap = false;
        label.Place(UiAnchor.Top, new Vector2(0, 38), new Vector2(280, 64));
        return label;
    }
}
