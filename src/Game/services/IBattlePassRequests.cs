using R3;

namespace UserServices;

/// <summary>The battle-pass requests; each applies its reply's diff before delivering.</summary>
public interface IBattlePassRequests
{
    /// <summary>battle_pass_start_level; delivers the reply's difficulty id.</summary>
    Observable<string?> BattlePassStartLevel(string difficultyId);

    Observable<Unit> BattlePassAddPoints(int pointsAmount, string battleStatus);

    Observable<Unit> BattlePassGetReward(bool isFreeTier);
}
