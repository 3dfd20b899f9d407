using Battle.Recognition;
using Platform.Sdk;
using UserServices;

namespace Battle;

/// <summary>The analytics events of a solo battle; the analytics wrapper implements it.</summary>
public interface IBattleAnalytics : IGestureAnalytics, IServiceAnalytics
{
    /// <summary>Where the next shop visit came from; a battle's end clears it.</summary>
    string ToShopFromSource { get; set; }

    void SendEventProgressionEvent(ProgressionStatus status, string levelId, int score);

    void SendTutorialEventLevelProgress(ProgressionStatus status, string levelId);

    void SendFirstBattleLevelEvent(ProgressionStatus status);

    void SendMoneyRewardEvent(string source, string subSource, int amount);
}
