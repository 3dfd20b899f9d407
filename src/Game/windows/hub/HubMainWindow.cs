using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UserServices.GameNotifications;

namespace UI.Windows;

/// <summary>
/// The window over the hub when nothing else is open: a settings button and, once the tutorial is completed, the
/// money badge and the player's avatar standing in the room.
/// </summary>
public sealed class HubMainWindow : AnimatedWindow<HubMainWindow.Model>
{
    public sealed class Model(Transform? dollMountingAnchor, GameNotificationsController? gameNotificationsController)
    {
        /// <summary>Where in the hub room the avatar stands.</summary>
        public Transform? DollMountingAnchor { get; } = dollMountingAnchor;

        /// <summary>Set by nobody and read by nobody; kept with the model as the lobby knows it.</summary>
        public Controllers.Hub.LobbyNavigationFactory? LobbyNavigationFactory { get; set; }

        /// <summary>The badges; without them the money badge stays off.</summary>
        public GameNotificationsController? GameNotificationsController { get; } = gameNotificationsController;
    }

    private UiButton _settingsButton = null!;
    private UiPanel _moneyBadge = null!;
    private UiPanel _ownMoneyBadge = null!;
    private MoneyGameNotificationView _moneyGameNotificationView = null!;

    public UiButton SettingsButton => _settingsButton;

    /// <summary>The money badge's object, lit by its view while the token money was never looked at.</summary>
    public UiPanel MoneyBadge => _moneyBadge;

    protected override void Awake()
    {
        _settingsButton = UiStyle.SecondaryButton(View, "Settings", new Vector2(260, 90), "SettingsButton");
        // Below the header, at its right end, clear of the event timer.
        _settingsButton.Place(UiAnchor.TopRight, new Vector2(-40, HeaderMenuView.Height + 30), new Vector2(260, 90));
        // Without the lobby's header (a window opened on its own) the badge is a tag below where the counter would be.
        _ownMoneyBadge = MoneyView.NewTag(View, "MoneyBadge", 24);
        _ownMoneyBadge.Place(UiAnchor.TopLeft, new Vector2(296, HeaderMenuView.Height + 4), new Vector2(80, 34));
        _moneyBadge = _ownMoneyBadge;
        _moneyGameNotificationView = new MoneyGameNotificationView(_moneyBadge);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Disposables.Add(_settingsButton.OnClick.Subscribe(_ => OnSettingsButtonClicked()));
        _moneyBadge.Active = false;
        var root = GameRoot.Instance;
        // The badge is the counter's own: on the header's money counter, which draws above every window.
        var badge = (root as GameRoot)?.LobbyHeaderMenu?.MoneyView.NewBadge ?? _ownMoneyBadge;
        if (badge != _moneyBadge)
        {
            _moneyBadge = badge;
            _moneyBadge.Active = false;
            _moneyGameNotificationView = new MoneyGameNotificationView(badge);
        }
        if (root?.User?.Tutorial.IsTutorialCompleted.CurrentValue != true)
            return;
        // The player's avatar stands dressed in the room while this window is open.
        if (model.DollMountingAnchor is { } anchor && root.Content is { } content)
            Disposables.Add(PlayerAvatar.HubAvatarMount.Mount(anchor, root.User, content, time: Root.WindowsService.Time.Time));
        if (model.GameNotificationsController is { } badges)
        {
            Disposables.Add(_moneyGameNotificationView.Init(new MoneyGameNotificationView.Model(badges, root.Content?.Settings?.tokensMoneyId)));
            // A closed window leaves no badge lit for its next opening.
            Disposables.Add(Disposable.Create(() => _moneyBadge.Active = false));
        }
    }

    // Opens on top: closing the settings comes back to this window.
    private void OnSettingsButtonClicked()
    {
        if (GameRoot.Instance?.WindowsResolver?.GetGameSettingsWindowModel() is { } model)
            Root.WindowsService.Open(model);
        else
            Log.Error("[HubMainWindow] Unable to open the settings: the game's services are not built.");
    }
}
