using Controllers.Hub;
using Support;
using Tutorial;
using Tutorial.NewMetaTutorial;

namespace Core.StateManagement;

public sealed partial class LobbyState
{
    private ITutorialBattleStarter? _tutorialBattle;

    /// <summary>Starts the guided tutorial's levels: the tutorial battle state.</summary>
    public ITutorialBattleStarter TutorialBattle
    {
        get => _tutorialBattle ??= new TutorialBattleStarter(this);
        set => _tutorialBattle = value;
    }

    // The lobby hands the guided tutorial its services on every load, before the lobby root starts it.
    private void PrepareTutorial(LobbyNavigationController root)
    {
        if (root.NewTutorialMetaController is not NewTutorialMetaController tutorial)
            return;
        tutorial.SetServices(new NewTutorialMetaController.Services
        {
            TutorialService = _c.TutorialService,
            LevelsService = _c.LevelsService,
            QuestService = _c.QuestService,
            User = _c.User,
            Content = _c.Content,
            Windows = _c.WindowsService,
            Resolver = _c.WindowsResolver,
            Dialogs = new TutorialDialogs(_c.WindowsService, _c.WindowsResolver),
            OnStartLevelRequested = OnStartLevelRequested,
            Restart = _c.Restart,
            Time = new Platform.UI.UiTime(_c.Frames, _c.Time),
            Analytics = _c.Analytics as UserServices.AnalyticsWrapper,
            Sounds = _c.SoundsController,
            RewardModels = GameRoot.Instance?.RewardModelFactory,
            BundleLoader = _c.BundleLoader,
        });
    }

    // A tutorial level plays as the tutorial battle, on the player as the profile stands when it starts.
    private sealed class TutorialBattleStarter(LobbyState lobby) : ITutorialBattleStarter
    {
        public void StartTutorialLevel(string levelId, UserModels.UserModel profile)
        {
            var user = TutorialBattleState.TutorialBattleUser.FromProfile(profile);
            lobby._c.WindowsService.ToggleLoading(true);
            lobby._c.WindowsService.SetLoadingText(LoadingTextKey);
            lobby._c.WindowsService.CloseAllWindows();
            lobby._c.GameMachine.ChangeState<TutorialBattleState>(new TutorialBattleState.StateModel { LevelContentId = levelId, TutorialBattleUser = user });
        }
    }
}
