using Platform.Logging;
using UserContent;
using UserModels;
using UserServices;

namespace Core.StateManagement;

public sealed partial class LobbyState
{
    /// <summary>
    /// A level started from the debug console: the solo battle when the newbie event has started or the tutorial is
    /// completed, else the tutorial battle. The state changes at once, from whatever state runs; no loading overlay,
    /// no analytics.
    /// </summary>
    public static void StartLevelInternalForCheats(string levelId, UserModel user, BoosterService boosterService, ContentStorage content,
        GameMachine machine, EventService eventService, Func<ILeaderboardSource> leaderboardSourceResolver)
    {
        ArgumentNullException.ThrowIfNull(machine);
        if (!IsSoloBattle(user))
        {
            if (machine.GetState<LobbyState>() is { } lobby)
                lobby.TutorialBattle.StartTutorialLevel(levelId, user);
            else
                Log.Error($"[LobbyState] Unable to start the tutorial level {levelId}: no lobby state is registered.");
            return;
        }
        machine.ChangeState<Battle.BattleState>(new Battle.BattleState.StateModel
        {
            LevelContentId = levelId,
            BattleUser = Battle.BattleState.BattleUser.FromProfile(user, content),
            BoostersController = new Battle.BoostersController(user.MakeACopy(), content, boosterService),
            EventService = eventService,
            LeaderboardSourceResolver = leaderboardSourceResolver,
        });
    }
}
