/*
 * Builds the state that plays tutorial levels and adds it to the boot's game-state machine. One
 * set of scene pieces is made first and handed to both the scene registration and the state, so
 * the two share it. Content, localisation and the user must be set by earlier boot steps.
 */
using Core;
using Core.StateManagement;
using Tutorial;

public sealed partial class GameRoot
{
    /// <summary>The state tutorial levels are played in; none before the states are built.</summary>
    public TutorialBattleState? TutorialBattleState { get; private set; }

    /// <summary>
    /// Translate is bound to the localisation service of this moment, so the pieces keep using it
    /// even if the property is replaced later.
    /// </summary>
    private TutorialScenePieces CreateTutorialScenePieces(BootServices s)
    {
        // May be null; the key callback then plays nothing.
        var sounds = s.SoundsController;
        return new TutorialScenePieces(WindowsService.Canvas.Root, WindowsService.Time, LocalizationService!.Translate,
            key => sounds?.PlayLocalizedTutorialSoundByKey(key));
    }

    // The tutorial battle state, the last of the states; its scenes are registered now so no level scene builder takes their names first.
    private void AddTutorialBattleState(BootServices s, GameMachine machine)
    {
        var pieces = CreateTutorialScenePieces(s);
        TutorialBattleScenes.RegisterTutorialScenes(_setup.Scenes.Registry, Content!, pieces, LocalizationService!.Translate);
        // The null-forgiving marks check nothing at run time: a service not yet built would enter
        // the state as null.
        TutorialBattleState = new TutorialBattleState(new TutorialBattleStateServices
        {
            Content = Content!,
            Windows = WindowsService,
            BattleResolver = s.BattleWindowsResolver!,
            Resolver = s.WindowsResolver!,
            Machine = machine,
            Levels = s.LevelsService!,
            TutorialService = s.TutorialService!,
            User = User!,
            Loop = _setup.Loop,
            Audio = _setup.Audio,
            WatcherFactory = s.GestureFactory!,
            ToLobby = section => machine.ChangeState<LobbyState>(new LobbyState.Model { BattleToLobby = LobbyState.Model.BattleToLobbyModel.From(section) }),
            Sounds = s.SoundsController,
            Analytics = s.Analytics,
            MotionArming = _setup.MotionArming,
            GestureKeyNames = _setup.GestureKeyNames,
            BundleLoader = LoadBundles,
            AvatarPresets = PlayerAvatar.BundleDollPresets.Instance,
            GameEvents = RaiseGameEvent,
            Translate = LocalizationService!.Translate,
            ScenePieces = pieces,
            PerfectShotMode = IsPerfectShotModeOn,
        });
        // ToLobby switches this same machine.
        machine.AddState(TutorialBattleState);
    }
}
