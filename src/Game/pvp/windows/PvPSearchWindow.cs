/*
 * Runs the wait for an opponent, from the player's own card to the play button. OnOpen binds the
 * views, builds the own card and listens for the match. When the match is ready, OnMatchReady
 * closes the windows above and shows the play button, while the opponent's card waits until the
 * own hub picture is taken. BuildCard serves both cards and pushes their resources on a shared
 * stack, which ReturnCards empties in reverse. The outcome leaves through the model's
 * IsPlayRequested, set before the window closes.
 */
using System.Numerics;
using Controllers.Hub;
using Controllers.Preview;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;
using UserContent;
using UserServices;
using UserServices.Relay;
using static UserContent.BattlePassSettingsContent;

namespace UI.Windows;

/// <summary>Match-making: the player's card and a running timer, then the opponent's card and the play button.</summary>
public sealed class PvPSearchWindow : AnimatedWindow<PvPSearchWindow.Model>
{
    public const string TitleKey = "pvp_search_title";
    public const string WaitingKey = "pvp_search_waiting";
    public const string PlayKey = "pvp_play_button";
    public const string PointsKey = "pvp_points_label";

    public sealed class Model(RelayData relayData, RelayModel relayModel, string difficultyId, Transform snapshotAnchor,
        HubCustomizationController hubCustomizationController, PreviewAdvancedController previewAdvancedController, BattlePassService battlePassService,
        PvpTextureBuffer textureBuffer, WindowsResolver.PvpWindowServices services)
    {
        public RelayData RelayData { get; } = relayData;

        public RelayModel RelayModel { get; } = relayModel;

        public string DifficultyId { get; } = difficultyId;

        public Transform SnapshotAnchor { get; } = snapshotAnchor;

        public HubCustomizationController HubCustomizationController { get; } = hubCustomizationController;

        public PreviewAdvancedController PreviewAdvancedController { get; } = previewAdvancedController;

        public BattlePassService BattlePassService { get; } = battlePassService;

        public PvpTextureBuffer TextureBuffer { get; } = textureBuffer;

        public WindowsResolver.PvpWindowServices Services { get; } = services;

        /// <summary>True only once play was pressed; read after the window's full close.</summary>
        public bool IsPlayRequested { get; set; }
    }

    /// <summary>The avatar's pose in the card's studio.</summary>
    public static readonly PreviewAdvancedStudio.SnapshotData CardSnapshot = new()
    {
        localPosition = new Vector3(0, -0.95f, 0),
        orthoSize = 1.05f,
    };

    /// <summary>
    /// Holds one disposable group per card built. It is a stack because the cards share the hub
    /// room and have to give it back last taken, first returned.
    /// </summary>
    private readonly Stack<IDisposable> _cards = new();
    private UiButton _playButton = null!;
    private UiButton _backButton = null!;
    private UiLabel _title = null!;
    private UiLabel _waitingText = null!;
    private PvPSearchInfoView _selfView = null!;
    private PvPSearchInfoView _enemyView = null!;
    private Widget _waitingGroup = null!;
    private Widget _readyGroup = null!;
    private PVPSearchWindowTimerView _timerView = null!;
    private PVPSearchWindowDifficultyView _difficultyView = null!;
    private UiLabel _rewardText = null!;
    private UiLabel _costText = null!;
    private UITweenAnimation _animation = null!;
    /// <summary>
    /// Turns true when the own hub picture has been handled, and gates the opponent's card. OnOpen
    /// replaces it because the earlier instance is disposed with the opening it belonged to, and
    /// the flag has to start false.
    /// </summary>
    private ReactiveProperty<bool> _ownSnapshotTaken = new(false);

    public UiButton PlayButton => _playButton;

    public UiButton BackButton => _backButton;

    public PvPSearchInfoView SelfView => _selfView;

    public PvPSearchInfoView EnemyView => _enemyView;

    public Widget WaitingGroup => _waitingGroup;

    public Widget ReadyGroup => _readyGroup;

    public PVPSearchWindowTimerView TimerView => _timerView;

    public PVPSearchWindowDifficultyView DifficultyView => _difficultyView;

    public UiLabel RewardText => _rewardText;

    public UiLabel CostText => _costText;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1500, 880), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 80));
        _difficultyView = new PVPSearchWindowDifficultyView(card);
        _difficultyView.View.Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(400, 50));
        _rewardText = UiStyle.Body(card, string.Empty, "RewardText");
        _rewardText.Place(UiAnchor.Top, new Vector2(-150, 152), new Vector2(260, 46));
        _costText = UiStyle.Body(card, string.Empty, "CostText");
        _costText.Place(UiAnchor.Top, new Vector2(150, 152), new Vector2(260, 46));
        Func<string, string> translate = Translate;
        _selfView = new PvPSearchInfoView(card, "SelfView", Root.Time, translate, PointsKey);
        // The rows stack without touching: pips, then rewards, then the two cards, then the play button.
        _selfView.View.Place(UiAnchor.Center, new Vector2(-330, 35), new Vector2(480, 540));
        _enemyView = new PvPSearchInfoView(card, "EnemyView", Root.Time, translate, PointsKey);
        _enemyView.View.Place(UiAnchor.Center, new Vector2(330, 35), new Vector2(480, 540));
        _waitingGroup = card.Add(new Widget("WaitingGroup"));
        _waitingGroup.Fill();
        _waitingText = UiStyle.Body(_waitingGroup, string.Empty, "WaitingText");
        // Centred at 330 like the opponent's card, so the waiting text fills the place that card
        // will take. The card stays inactive until BuildCard turns it on.
        _waitingText.Place(UiAnchor.Center, new Vector2(330, 0), new Vector2(460, 120));
        var timerText = UiStyle.Title(_waitingGroup, string.Empty, "TimerText");
        timerText.Place(UiAnchor.Bottom, new Vector2(0, -25), new Vector2(400, 90));
        _timerView = new PVPSearchWindowTimerView(timerText, Root.Time);
        _readyGroup = card.Add(new Widget("ReadyGroup"));
        _readyGroup.Fill();
        _playButton = UiStyle.PrimaryButton(_readyGroup, string.Empty, new Vector2(420, 120), "PlayButton");
        _playButton.Place(UiAnchor.Bottom, new Vector2(0, -15), new Vector2(360, 100));
        _backButton = UiStyle.CloseButton(card, "BackButton");
        _animation = new UITweenAnimScale(Root.Time, card, new Vector2(0.9f), Vector2.One) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var content = model.Services.Content;
        _title.Text = Translate(TitleKey);
        _waitingText.Text = Translate(WaitingKey);
        if (_playButton.Label is { } play)
            play.Text = Translate(PlayKey);
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(_selfView.AppearAnimation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        // Both appear animations are set up here because BuildCard just plays them, and the own
        // card is built further down in this method.
        Disposables.Add(_enemyView.AppearAnimation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(_backButton.OnClick.Subscribe(_ => OnBackButtonClicked()));
        Disposables.Add(_playButton.OnClick.Subscribe(_ => OnPlayButtonClicked()));
        Disposables.Add(_timerView.Init(Unit.Default));
        // Null entries are removed first, so the total given to the difficulty view counts usable
        // difficulties. An id that is not found yields an order of -1.
        var difficulties = (content.Difficulties ?? []).Where(d => d != null).ToList();
        var chosen = difficulties.FirstOrDefault(d => string.Equals(d.id, model.DifficultyId, StringComparison.Ordinal));
        Disposables.Add(_difficultyView.Init(new PVPSearchWindowDifficultyView.Model(chosen?.order ?? -1, difficulties.Count)));
        _rewardText.Text = PvPPreBattleWindow.IconText(TextExtensions.BattlePassTokenIcon, model.BattlePassService.GetDifficultyReward(model.DifficultyId, BattleResult.Victory));
        _costText.Text = PvPPreBattleWindow.IconText(TextExtensions.EnergyIcon, model.BattlePassService.GetDifficultyData(model.DifficultyId)?.staminaAmount ?? 0);

        // The cards lend the room one after the other and give it back in reverse order.
        _ownSnapshotTaken = new ReactiveProperty<bool>(false);
        Disposables.Add(_ownSnapshotTaken);
        // Registered before the first card is built, so whatever BuildCard puts on the stack
        // already has its way back.
        Disposables.Add(Disposable.Create(ReturnCards));
        _enemyView.View.Active = false;
        var data = model.RelayData;
        BuildCard(_selfView, data.Name, data.Points, data.AvatarId, data.Items, data.HubCustomizationItems, true);
        _animation.Play();
        // The waiting state is set before the subscription below. If the match signal came during
        // Subscribe, setting it afterwards would hide the play button again.
        SwitchReady(false);
        Disposables.Add(model.RelayModel.OnMatchReady().Take(1).Subscribe(_ => OnMatchReady()));
    }

    /// <summary>The opponent is known: the windows above go, its card is built once the own snapshot is taken, play shows.</summary>
    private void OnMatchReady()
    {
        // Closes from the top until this window is the top one. With hub, search and cancel on the
        // stack, just cancel goes. The Contains test stops the loop from closing unrelated windows
        // when this one is no longer on the stack.
        var windows = Root.WindowsService;
        while (windows.Stack.Count > 0 && windows.Stack[^1] != this && windows.Stack.Contains(this))
            windows.Close();
        var model = ActiveModel!;
        if (model.RelayModel.Opponent is { } opponent)
        {
            // The flag is a reactive property, so the card is built at once if the own picture is
            // already done, and otherwise when it is. Starting earlier would have both cards
            // working on the shared room together. Without an opponent no card is built, yet play
            // is still shown.
            Disposables.Add(_ownSnapshotTaken.Where(taken => taken).Take(1).Subscribe(_ =>
                BuildCard(_enemyView, opponent.Name, opponent.Points, opponent.AvatarId, opponent.Items, opponent.HubCustomizationItems, false)));
        }
        SwitchReady(true);
    }

    private void BuildCard(PvPSearchInfoView view, string? name, int points, string? avatarId, IReadOnlyList<UserModels.UserCustomizationModel.Customization> items,
        IReadOnlyDictionary<string, string?> hubMap, bool isOwn)
    {
        var model = ActiveModel!;
        var group = new CompositeDisposable();
        // The group is pushed before any work is started, so the things added to it later,
        // including those from callbacks, are released by ReturnCards.
        _cards.Push(group);
        Texture? hub = null;
        Texture? character = null;
        // Binds the view to whatever has arrived so far, reading the captured hub and character.
        // It runs first with no pictures, so name and points show at once, then again per picture,
        // and the order in which the two arrive does not matter.
        void Show() => group.Add(view.Init(new PvPSearchInfoView.Model(name, points, hub, character)));
        view.View.Active = true;
        Show();
        PvpCardBuilder.SnapshotHub(group, model.SnapshotAnchor, model.HubCustomizationController, model.PreviewAdvancedController, hubMap, model.Services.Frames, still =>
        {
            hub = still;
            // The card shows the still itself, while the texture buffer gets the result of Copy
            // under a name for its side. A null still passes null on, which replaces any earlier
            // value in the buffer.
            var copy = still?.Copy(isOwn ? "SelfPlayerTexture" : "EnemyPlayerTexture");
            if (isOwn)
                model.TextureBuffer.SetSelfPlayerTexture(copy);
            else
                model.TextureBuffer.SetEnemyPlayerTexture(copy);
            Show();
            // Raised last, because setting it can run the opponent's BuildCard on the spot when
            // the match is already ready. It is raised for a null still too, so a failed picture
            // does not hold the opponent's card back.
            if (isOwn)
                _ownSnapshotTaken.Value = true;
        });
        PvpCardBuilder.RenderAvatar(group, avatarId, items, CardSnapshot, model.PreviewAdvancedController, model.Services.Content, model.Services.DollPresets, texture =>
        {
            character = texture;
            Show();
        });
        view.AppearAnimation.Play();
    }

    private void ReturnCards()
    {
        // Pops the opponent's group before the player's own. The stack ends up empty, so another
        // call does nothing.
        while (_cards.Count > 0)
            _cards.Pop().Dispose();
    }

    private void SwitchReady(bool ready)
    {
        // The two groups are switched as a pair, so one of them is shown at a time.
        // OnPlayButtonClicked relies on the ready group's state.
        _waitingGroup.Active = !ready;
        _readyGroup.Active = ready;
    }

    private void OnPlayButtonClicked()
    {
        // Ignores a press without an active model or before the match is ready, so IsPlayRequested
        // cannot be set through this handler while still waiting.
        if (ActiveModel is not { } model || !_readyGroup.Active)
            return;
        model.IsPlayRequested = true;
        Root.WindowsService.Close(this);
    }

    private void OnBackButtonClicked()
    {
        var model = ActiveModel!;
        // The same model instance is opened and then read in the callback, which is how the
        // player's answer comes back.
        var cancel = model.Services.Resolver.GetPvPCancelWindowModel();
        // Subscribes before opening, so the close cannot be missed. When OnMatchReady closes the
        // cancel window, this callback may run as well, and the IsConfirmed test keeps an
        // unanswered dialog from leaving for the hub.
        Disposables.Add(Root.WindowsService.ObserveWindowFullClose<PvPCancelWindow>().Take(1).Subscribe(_ =>
        {
            if (cancel.IsConfirmed)
                Root.WindowsService.Open(model.Services.Resolver.GetHubMainWindowModel(), true);
        }));
        Root.WindowsService.Open(cancel);
    }

    /// <summary>
    /// Also handed to both cards as a delegate. It looks up the service on each call, and gives
    /// back the key when there is no service or no translation.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
