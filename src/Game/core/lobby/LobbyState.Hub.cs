using Controllers.Hub;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;

namespace Core.StateManagement;

public sealed partial class LobbyState
{
    /// <summary>The room's controllers of this entry; null until the scene has loaded.</summary>
    public HubCustomizationController? HubCustomizationController { get; private set; }

    /// <summary>
    /// Dresses and starts the hub room: the dresser and mascot, the room state (quest items or saved decoration,
    /// signs), the camera focus, the click routing and the gyro parallax. Everything goes into the lobby's group.
    /// </summary>
    private void InitHub(CompositeDisposable group, LobbyStateDependencies dependencies, LobbyOpenTarget openTarget)
    {
        group.Add(dependencies.HubMainController.Init(new HubMainController.Model()));
        HubCustomizationController = new HubCustomizationController(dependencies.HubMainController, _c.HubCustomizationService, dependencies, _c.User, _c.Content);
        group.Add(HubCustomizationController.Init());
        group.Add(dependencies.HubCameraFocus.Init(Unit.Default));
        var navigation = new HubNavigationStandIn(this, openTarget);
        group.Add(dependencies.HubClickController.Init(new HubClickController.Model(navigation, navigation)));
        if (_c.Content.Settings is { } settings)
            group.Add(new HubParallaxController(dependencies.BattleCameraContainerAnchor, _c.Gyro, settings, new UiTime(_c.Frames, _c.Time)).Init());
        if (_c.MotionSway is { } sway)
        {
            // On the desktop the turn keys stand in for turning the phone; only while the hub is shown.
            sway.SwayEnabled = true;
            group.Add(Disposable.Create(() => sway.SwayEnabled = false));
        }
    }

    // Until the lobby navigation lands: the music box opens the plain window's level list (the one road to a level),
    // and the decoration window and the match entry say they are coming.
    private sealed class HubNavigationStandIn(LobbyState state, LobbyOpenTarget openTarget) : ILobbyNavigationFactory, IPvpRoutingController
    {
        public Observable<Unit> OpenEventWindow(EventTabType tab)
        {
            Log.Warning($"[LobbyState] The event window is not built yet: {tab} opens the level list.");
            state.OpenLobbyWindow(openTarget, showLevels: true);
            return Observable.Return(Unit.Default);
        }

        public void OpenHubCustomizationWindow(HubCustomizationCategoryType category, string itemId)
        {
            Log.Warning($"[LobbyState] The hub decoration window is not built yet: {category} shows the coming-soon message.");
            ComingSoon();
        }

        public void StartPvpRoutine()
        {
            Log.Warning("[LobbyState] The match entry is not built yet: showing the coming-soon message.");
            ComingSoon();
        }

        private void ComingSoon()
        {
            var text = state._c.WindowsService.LocalizationService?.Translate(ComingSoonKey) ?? ComingSoonKey;
            state._c.WindowsService.Open(state._c.WindowsResolver.GetGenericMessageWindowModel().AddDescription(text).AddConfirmButton());
        }
    }
}
