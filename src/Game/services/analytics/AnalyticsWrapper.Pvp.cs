using Battle;
using Platform.Sdk;

namespace UserServices;

public sealed partial class AnalyticsWrapper
{
    /// <summary>The end of a match: its progression event and the won or lost attribution event with the points.</summary>
    public void SendPvPResultEvent(PvPBattleModel.BattleResult result, string difficultyId, int levelIndex, int experience)
    {
        var victory = result == PvPBattleModel.BattleResult.Victory;
        _analyticsService.SendProgressionEvent(victory ? ProgressionStatus.Complete : ProgressionStatus.Fail, "duel_played", difficultyId, Text(levelIndex), experience);
        SendAttributionEvent(victory ? "duel_win" : "duel_lose", new Dictionary<string, string>
        {
            ["difficulty"] = difficultyId,
            ["level_id"] = Text(levelIndex),
            ["score"] = Text(experience),
        });
    }
}
