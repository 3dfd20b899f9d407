/*
 * Builds the state of the older tutorial battle from two sets of values: what a battle state
 * takes, and the extras of the tutorial. The values are read while the state is made, so
 * InitSyncServices calls this only after the services exist and _cameraStack has been set. ToLobby
 * goes through the machine passed in, with a tutorial model that is new for each call.
 */
using Core;
using Core.StateManagement;

public sealed partial class GameRoot
{
    /// <summary>The state of the older tutorial battle: built and registered at every boot, never changed to.</summary>
    private OldTutorialBattleState CreateOldTutorialBattleState(BootServices s, GameMachine machine) => new(new Battle.BattleStateServices
    {
        Content = Content!,
        Windows = WindowsService,
        Resolver = s.BattleWindowsResolver!,
        Machine = machine,
        Levels = s.LevelsService!,
        User = User!,
        Loop = _setup.Loop,
        Audio = _setup.Audio,
        ToLobby = _ => machine.ChangeState<LobbyState>(new LobbyState.Model { TutorToLobby = new LobbyState.Model.TutorToLobbyModel() }),
        BundleLoader = LoadBundles,
        Sensors = _setup.Sensors,
        GestureFactory = s.GestureFactory,
        MotionArming = _setup.MotionArming,
        GestureKeyNames = _setup.GestureKeyNames,
        GameEvents = RaiseGameEvent,
        Translate = LocalizationService!.Translate,
        AvatarPresets = PlayerAvatar.BundleDollPresets.Instance,
    }, new OldTutorialBattleState.Extras
    {
        WindowsResolver = s.WindowsResolver!,
        TutorialService = s.TutorialService!,
        ScenePieces = CreateTutorialScenePieces(s),
        SoundsController = s.SoundsController,
        AnalyticsWrapper = s.Analytics,
        CameraStack = _cameraStack,
        LogSocialEvent = name =>
        {
            // Asked at each event, not when the state is built: an event raised before the SDK is
            // initialised is dropped and not kept for later.
            if (_setup.SocialSdk.IsInitialized)
                _setup.SocialSdk.LogAppEvent(name);
        },
    });
}
