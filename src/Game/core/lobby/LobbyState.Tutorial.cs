using Controllers.Hub;
using Platform.Logging;
using Support;
using Tutorial;
using Tutorial.NewMetaTutorial;

namespace Core.StateManagement;

public sealed partial class LobbyState
{
    private ITutorialBattleStarter? _tutorialBattle;

    /// <summary>Starts the guided tutorial's levels; the solo-battle stand-in until the tutorial battle is built.</summary>
    public ITutorialBattleStarter TutorialBattle
    {
        get => _tutorialBattle ??= new SoloTutorialBattleStandIn(this);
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

    /// <summary>
    /// Back from a tutorial level played by the stand-in: the level is finished (and its tutorial reward credited) as
    /// the tutorial battle does, and the lobby opens on the hub, where the tutorial goes on.
    /// </summary>
    private Model? FinishTutorialLevelOfStandIn(Model? model)
    {
        if (model?.BattleToLobby is not { LevelContentId: { } levelId } battle || IsSoloBattle(_c.User))
            return model;
        var isTutorialLevel = _c.Content.TutorialSettings?.levels?.Any(l => string.Equals(l?.levelId, levelId, System.StringComparison.Ordinal)) == true;
        var entry = _c.User.Levels.Levels.FirstOrDefault(l => string.Equals(l.Id, levelId, System.StringComparison.Ordinal));
        if (!isTutorialLevel || entry == null)
            return model;
        if (!entry.IsFinished)
        {
            try
            {
                _rootDisposable.Add(_c.LevelsService.FinishLevel(levelId).EmptySubscribe());
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"[LobbyState] Unable to finish the tutorial level '{levelId}': {e.Message}");
            }
        }
        return new Model
        {
            BattleToLobby = new Model.BattleToLobbyModel
            {
                LevelContentId = battle.LevelContentId,
                IsVictory = battle.IsVictory,
                LevelPoints = battle.LevelPoints,
                PerfectMovesCount = battle.PerfectMovesCount,
                Money = battle.Money,
                LobbyOpenTarget = LobbyOpenTarget.Hub,
            },
            TutorToLobby = model.TutorToLobby,
            PvPToLobby = model.PvPToLobby,
        };
    }

    // The tutorial battle's place: the level's track as a solo battle, so the first session never dead-ends.
    private sealed class SoloTutorialBattleStandIn(LobbyState lobby) : ITutorialBattleStarter
    {
        public void StartTutorialLevel(string levelId, UserModels.UserModel profile)
        {
            Log.Warning($"[LobbyState] The tutorial battle is not built yet: {levelId} is played as a solo battle.");
            lobby.StartSoloBattle(levelId, profile);
        }
    }
}
