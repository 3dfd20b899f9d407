using Platform.Tween;
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>The window before a solo level: its card and boosters; play checks the stamina and sends the level start.</summary>
public sealed class PreBattleWindow : AnimatedWindow<PreBattleWindow.Model>
{
    public const string ShopSource = "level_start";
    public const string PlaySound = "PrebattleWindow_GS_PlayButton";

    public sealed class Model(BattleWindowsResolver.Services services, string levelId, Action<string, UserModel> onStartLevelRequested)
    {
        public BattleWindowsResolver.Services Services { get; } = services;

        public string LevelId { get; } = levelId;

        /// <summary>Called with the level and the profile copy taken before the level start was sent.</summary>
        public Action<string, UserModel> OnStartLevelRequested { get; } = onStartLevelRequested;
    }

    private UiButton _backButton = null!;
    private UiButton _playButton = null!;
    private UiButton _shopButton = null!;
    private UiButton _infoButton = null!;
    private PreBattleLevelView _levelView = null!;
    private PreBattleBoosterPanel _boosterPanel = null!;
    private UITweenAnimation _animation = null!;

    public UiButton BackButton => _backButton;

    public UiButton PlayButton => _playButton;

    public UiButton ShopButton => _shopButton;

    public UiButton InfoButton => _infoButton;

    public PreBattleLevelView LevelView => _levelView;

    public PreBattleBoosterPanel BoosterPanel => _boosterPanel;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1300, 900), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _levelView = new PreBattleLevelView(card, Root);
        _levelView.View.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1100, 300));
        _boosterPanel = new PreBattleBoosterPanel(card);
        _boosterPanel.View.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(1200, 140));
        _playButton = UiStyle.PrimaryButton(card, "PLAY", new Vector2(420, 120), "PlayButton");
        _playButton.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(420, 120));
        _shopButton = UiStyle.SecondaryButton(card, "SHOP", new Vector2(260, 100), "ShopButton");
        _shopButton.Place(UiAnchor.BottomLeft, new Vector2(110, -70), new Vector2(260, 100));
        _infoButton = UiStyle.SecondaryButton(card, "?", new Vector2(100, 100), "InfoButton");
        // Top right: the level card keeps its track picture at the top left.
        _infoButton.Place(UiAnchor.TopRight, new Vector2(-80, 80), new Vector2(100, 100));
        _backButton = UiStyle.CloseButton(card, "BackButton");
        _animation = new UITweenAnimScale(Root.Time, card, new Vector2(0.9f), Vector2.One) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var services = model.Services;
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(_infoButton.OnClick.Subscribe(_ => GameRoot.Instance?.ContextTutorialController?.HandleContentTutorialForCurrentWindow(true)));
        // A start handed over closes the window before its request completes: each opening starts playable again.
        _playButton.Interactable = true;
        Disposables.Add(_backButton.OnClick.Subscribe(_ => Root.WindowsService.Close()));
        Disposables.Add(_playButton.OnClick.Subscribe(_ => OnPlayButtonClicked()));
        _shopButton.Active = services.OpenShop != null;
        Disposables.Add(_shopButton.OnClick.Subscribe(_ => OnShopButtonClicked()));
        Disposables.Add(_boosterPanel.ObserveClick().Subscribe(OnBoosterClicked));
        Disposables.Add(_boosterPanel.Init(new PreBattleBoosterPanel.Model(services.Boosters, true, services.Content, services.User, services.BoosterSelectSound, services.Views, services.Badges)));
        Disposables.Add(_levelView.Init(new PreBattleLevelView.Model(model.LevelId, services.Levels, services.Content)));
        _animation.Play();
    }

    /// <summary>Enough stamina: copy the profile, send the level start and hand over the level; else the stamina popup.</summary>
    public void OnPlayButtonClicked()
    {
        var model = ActiveModel;
        if (model == null)
            return;
        var services = model.Services;
        if (!services.Levels.CanStartLevel(model.LevelId, out _))
        {
            var required = services.Content.GetLevelContentById(model.LevelId)?.staminaRequiredAmount ?? 0;
            Root.WindowsService.Open(services.Resolver!.GetStaminaPopupWindowModel(required));
            return;
        }

        // Taken before the request: the battle sees the profile as it was before the level start.
        var copy = services.User.MakeACopy();
        _playButton.Interactable = false;
        // A refused or failed start does not start the battle; the request layer shows its error.
        Disposables.Add(services.StartLevel(model.LevelId).Take(1).Subscribe(
            _ =>
            {
                model.OnStartLevelRequested(model.LevelId, copy);
                services.GameEvents?.Invoke(PlaySound);
            },
            error => OnStartFailed(model.LevelId, error),
            completion =>
            {
                _playButton.Interactable = true;
                if (completion.IsFailure)
                    OnStartFailed(model.LevelId, completion.Exception);
            }));
    }

    private void OnShopButtonClicked() => ActiveModel?.Services.OpenShop?.Invoke(null, ShopSource);

    private void OnBoosterClicked(string skillId) => ActiveModel?.Services.OpenBoosterInventory?.Invoke(skillId);

    private static void OnStartFailed(string levelId, Exception error) =>
        Log.Error($"[PreBattleWindow] Unable to start the level '{levelId}': {error.Message}");
}
