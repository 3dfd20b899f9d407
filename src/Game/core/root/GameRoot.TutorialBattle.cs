using Core;
using Core.StateManagement;
using Tutorial;

public sealed partial class GameRoot
{
    // The tutorial battle state, the last of the states; its scenes are registered now so no level scene builder takes their names first.
    private void AddTutorialBattleState(BootServices s, GameMachine machine)
    {
        var pieces = new TutorialScenePieces();
        TutorialBattleScenes.RegisterTutorialScenes(_setup.Scenes.Registry, Content!, pieces, LocalizationService!.Translate);
        machine.AddState(new TutorialBattleState(new TutorialBattleStateServices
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
            BundleLoader = LoadBundles,
            AvatarPresets = PlayerAvatar.BundleDollPresets.Instance,
            GameEvents = RaiseGameEvent,
            Translate = LocalizationService!.Translate,
            ScenePieces = pieces,
        }));
    }
}
