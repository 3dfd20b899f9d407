/*
 * Shows a lost level's move count, a progress bar that grows to the share of moves made, and
 * either the tutorial's skip button or the bar with shop, retry and road map. Awake builds the
 * widgets with blank texts; OnOpen fills them from ActiveModel, subscribes the clicks and starts
 * the animations on the next frame. Subscriptions and tweens go into Disposables, so they belong
 * to one opening. The three navigation handlers write LobbyOpenTarget on the model before they
 * close the window, so the choice can be read once it closes.
 */
using System.Numerics;
using Controllers.Sound;
using Core;
using Core.StateManagement;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using R3;
using UserServices;
using Controllers.Graphics;

namespace UI.Windows;

/// <summary>The defeat window of the older tutorial battle: moves made against the level's total, and the ways back.</summary>
/// <remarks>Each button sets where the lobby should open and closes the window; the state takes the target when it closes.</remarks>
public sealed class GameFailureWindow : AnimatedWindow<GameFailureWindow.Model>
{
    public const string TutorLoseKey = "UI_failure_tutor_lose";
    public const string LoseKey = "UI_failure_lose";
    public const string ShopKey = "UI_failure_shop";
    public const string RetryKey = "UI_failure_retry";
    public const string RoadMapKey = "UI_failure_roadmap";
    public const string SkipKey = "UI_failure_skip";
    public const string ShopSource = "defeat_screen";
    public const float ProgressSeconds = 1f;

    public sealed class Model
    {
        public int MovesOnLevelComplete { get; init; }

        public int MaxMovesOnLevel { get; init; }

        public AnalyticsWrapper? AnalyticsWrapper { get; init; }

        public Texture? RenderTexture { get; init; }

        public Action<LobbyOpenTarget>? OnTutorSkip { get; init; }

        public bool IsTutor { get; init; }

        /// <summary>
        /// Settable, unlike the init-only members, because the navigation handlers overwrite it
        /// just before closing. Until then it holds what the creator set or the enum's default, and
        /// the skip callback receives it as it stands at the click.
        /// </summary>
        public LobbyOpenTarget LobbyOpenTarget { get; set; }
    }

    private UiRawImage _avatarImage = null!;
    private Widget _resultPanel = null!;
    private UiLabel _resultText = null!;
    private UiLabel _loseText = null!;
    private UiImage _progressImage = null!;
    private Widget _skipContainer = null!;
    private Widget _bottomBar = null!;
    private UiButton _skipButton = null!;
    private UiButton _shopButton = null!;
    private UiButton _retryButton = null!;
    private UiButton _roadmapButton = null!;
    private UITweenAnimCanvasGroup? _animation;

    public LocationShaderData FailureShaderData { get; set; } = LocationShaderLibrary.For(LocationShaderLibrary.FailureWindowId);

    public UiLabel ResultText => _resultText;

    public UiLabel LoseText => _loseText;

    public UiImage ProgressImage => _progressImage;

    public Widget SkipContainer => _skipContainer;

    public Widget BottomBar => _bottomBar;

    public UiButton SkipButton => _skipButton;

    public UiButton ShopButton => _shopButton;

    public UiButton RetryButton => _retryButton;

    public UiButton RoadmapButton => _roadmapButton;

    protected override void Awake()
    {
        UiStyle.Screen(View);
        var player = new UiAnimationPlayer(View, Root.Time, UiClip.PopIn(), UiClip.PopOut());
        ShowAnimation = new UIAnimation(player, player.GetClip("window_show"), Root.Time);
        HideAnimation = new UIAnimation(player, player.GetClip("window_hide"), Root.Time);
        var content = View.Add(new Widget("Content"));
        content.Fill();
        // The crop keeps 0.6 of the width and 0.96 of the height, a ratio of 0.625; the 560 by 900
        // frame is about 0.622, so a square texture appears almost undistorted.
        _avatarImage = content.Add(new UiRawImage("AvatarImage") { UvRect = new UiRect(0.2f, 0.02f, 0.6f, 0.96f) });
        _avatarImage.Place(UiAnchor.Left, new Vector2(80, 40), new Vector2(560, 900));
        _loseText = UiStyle.Title(content, string.Empty, "LoseText");
        _loseText.FontSize = 96;
        _loseText.Place(UiAnchor.Top, new Vector2(0, 70), new Vector2(1400, 130));
        var panel = _resultPanel = UiStyle.Card(content, new Vector2(900, 300), "ResultPanel");
        panel.Place(UiAnchor.Center, new Vector2(150, 0), new Vector2(900, 300));
        UiStyle.Body(panel, "GESTURES", "Caption", UiStyle.SmallSize).Place(UiAnchor.Top, new Vector2(0, 24), new Vector2(800, 50));
        _resultText = UiStyle.Title(panel, string.Empty, "ResultText");
        _resultText.Place(UiAnchor.Top, new Vector2(0, 80), new Vector2(800, 100));
        var track = panel.Add(new UiImage("ProgressTrack") { Color = UiStyle.TextMuted.WithAlpha(0.3f) });
        track.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(760, 40));
        _progressImage = track.Add(new UiImage("ProgressImage") { Color = UiStyle.Danger, FillAmount = 0 });
        _progressImage.Fill();

        // The skip container and the bottom bar share the same spot; OnOpenTutorEnding activates
        // one and hides the other.
        _skipContainer = content.Add(new Widget("SkipContainer"));
        _skipContainer.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(600, 120));
        _skipButton = UiStyle.PrimaryButton(_skipContainer, string.Empty, new Vector2(520, 110), "SkipButton");
        _skipButton.Place(UiAnchor.Center, Vector2.Zero, new Vector2(520, 110));
        _bottomBar = content.Add(new Widget("BottomBar"));
        _bottomBar.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(1500, 120));
        _shopButton = Button(_bottomBar, "ShopButton", -500, secondary: true);
        _retryButton = Button(_bottomBar, "RetryButton", 0, secondary: false);
        _roadmapButton = Button(_bottomBar, "RoadmapButton", 500, secondary: true);
    }

    /// <summary>
    /// Builds a button centred at x from the middle of its parent. With 440 wide buttons at -500, 0
    /// and 500, neighbours are 60 apart. The text stays empty until OnOpen translates it.
    /// </summary>
    private static UiButton Button(Widget parent, string name, float x, bool secondary)
    {
        var size = new Vector2(440, 110);
        var button = secondary ? UiStyle.SecondaryButton(parent, string.Empty, size, name) : UiStyle.PrimaryButton(parent, string.Empty, size, name);
        button.Place(UiAnchor.Center, new Vector2(x, 0), size);
        return button;
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _avatarImage.Texture = model.RenderTexture;
        _avatarImage.Active = model.RenderTexture != null;
        // Beside the avatar when there is one; centred alone, or it hangs right of an empty space.
        _resultPanel.Place(UiAnchor.Center, new Vector2(_avatarImage.Active ? 150 : 0, 0), new Vector2(900, 300));
        _resultText.Text = $"{model.MovesOnLevelComplete}/{model.MaxMovesOnLevel}";
        _progressImage.FillAmount = 0;
        GameRoot.Instance?.SoundsController?.HandleGameEvent(GameEventType.GS_LevelFailed);
        Disposables.Add(new CurrentShaderData(FailureShaderData).Init());
        _shopButton.Label!.Text = Translate(ShopKey);
        _retryButton.Label!.Text = Translate(RetryKey);
        _roadmapButton.Label!.Text = Translate(RoadMapKey);
        _skipButton.Label!.Text = Translate(SkipKey);
        Disposables.Add(_shopButton.OnClick.Subscribe(_ => OnShopButtonClick()));
        Disposables.Add(_retryButton.OnClick.Subscribe(_ => OnRetryButtonClick()));
        Disposables.Add(_roadmapButton.OnClick.Subscribe(_ => OnRoadmapButtonClick()));
        OnOpenTutorEnding();
        // The wait itself is held in Disposables, so closing before the next frame cancels the
        // whole start; the animation and tween it creates are added there too.
        Disposables.Add(Root.Time.NextFrame().Subscribe(_ =>
        {
            _animation = new UITweenAnimCanvasGroup(Root.Time, View);
            Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
            _animation.Play();
            // The cast avoids integer division, and a level without moves gives 0 instead of
            // dividing by zero. With 12 of 40 moves the share is 0.3, and halfway through the
            // tween, at k = 0.5, the bar is filled to 0.15.
            var share = model.MaxMovesOnLevel <= 0 ? 0f : (float)model.MovesOnLevelComplete / model.MaxMovesOnLevel;
            Disposables.Add(Root.Time.Tween(ProgressSeconds, 0, Ease.Linear, k => _progressImage.FillAmount = share * k).Subscribe());
        }));
        // Drops only the reference on closing; the texture came in through the model and is not
        // disposed here.
        Disposables.Add(Disposable.Create(() => _avatarImage.Texture = null));
    }

    /// <summary>
    /// Chooses between the two endings by IsTutor. The skip click is subscribed only for a tutorial
    /// with a callback, and its handler does not close the window itself. OnOpen calls this once;
    /// another call in the same opening would subscribe the click again.
    /// </summary>
    public void OnOpenTutorEnding()
    {
        var model = ActiveModel!;
        if (model.OnTutorSkip != null && model.IsTutor)
            Disposables.Add(_skipButton.OnClick.Subscribe(_ => model.OnTutorSkip(model.LobbyOpenTarget)));
        _loseText.Text = Translate(model.IsTutor ? TutorLoseKey : LoseKey);
        _skipContainer.Active = model.IsTutor;
        _bottomBar.Active = !model.IsTutor;
    }

    /// <summary>
    /// Besides the target, this records the source of the visit when analytics are present; both
    /// are set before Close runs.
    /// </summary>
    public void OnShopButtonClick()
    {
        ActiveModel!.LobbyOpenTarget = LobbyOpenTarget.Shop;
        if (ActiveModel.AnalyticsWrapper != null)
            ActiveModel.AnalyticsWrapper.ToShopFromSource = ShopSource;
        Root.WindowsService.Close(this);
    }

    public void OnRetryButtonClick()
    {
        ActiveModel!.LobbyOpenTarget = LobbyOpenTarget.Retry;
        Root.WindowsService.Close(this);
    }

    public void OnRoadmapButtonClick()
    {
        ActiveModel!.LobbyOpenTarget = LobbyOpenTarget.RoadMap;
        Root.WindowsService.Close(this);
    }

    /// <summary>
    /// Falls back to the raw key when there is no localization service or it returns null, so a
    /// label is not given null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
