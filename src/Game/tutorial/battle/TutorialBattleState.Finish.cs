/*
 * Ends a tutorial battle: it pays the first-pass reward, shows the victory window and leads back
 * to the lobby. OnFinish reports the score-based bonus to analytics, then OnFlowFinished tears the
 * battle down, opens the window and waits for its close. Only that close calls ReturnToLobby here.
 * The battle group is cleared first and then reused for the reward subscriptions, while the window
 * subscription sits in the root group.
 */
using Battle;
using Core;
using Core.StateManagement;
using Platform.Logging;
using R3;
using UI.Windows;
using UserServices;

namespace Tutorial;

public sealed partial class TutorialBattleState
{
    private void OnFinish(string levelId, BattleResult result)
    {
        var money = _services.Levels.GetLevelMoneyBonus(levelId, result.ScoreAmount).Amount;
        _services.Analytics?.SendMoneyRewardEvent("level_complete_reward", "points_reward", money);
        _services.Analytics?.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "earn", levelId, money);
        OnFlowFinished(levelId, result);
    }

    private void OnFlowFinished(string levelId, BattleResult result)
    {
        var controller = _tutorialBattleController!;
        // Must run before RewardFirstPass, which adds its subscriptions to the battle group that
        // this clears.
        ClearBattle();
        if (_services.Analytics != null)
            _services.Analytics.ToShopFromSource = string.Empty;
        var entry = _services.User.Levels.Levels.FirstOrDefault(l => string.Equals(l.Id, levelId, StringComparison.Ordinal));
        // Read before RewardFirstPass marks the level, and reused below. A replay of a rewarded
        // level gives money 0, as does a first pass with no matching settings entry.
        var isFirstPass = entry == null || !entry.IsRewarded;
        var money = isFirstPass
            ? _services.Content.TutorialSettings?.levels?.FirstOrDefault(l => string.Equals(l?.levelId, levelId, StringComparison.Ordinal))?.reward ?? 0
            : 0;
        var window = _services.BattleResolver.GetGameVictoryWindowModel(levelId, result, result.ScoreAmount, money,
            _services.Levels.GetMaxMoves(levelId), false, controller.AvatarTexture);
        controller.ActivateAvatarWinLoseCamera();
        _services.Windows.Open(window, isDisplacing: true);
        if (isFirstPass)
            RewardFirstPass(levelId);
        _rootDisposable.Add(_services.Windows.ObserveWindowClose<GameVictoryWindow>().Take(1).Subscribe(_ =>
            ReturnToLobby(levelId, window.LobbyOpenTarget, result, money)));
    }

    // The level is marked finished with its tutorial reward, then rewarded; the profile upload carries both.
    private void RewardFirstPass(string levelId)
    {
        // Catches only what the calls throw directly; a throw from FinishLevel skips ClaimReward.
        // Failures arriving later go to LogRewardFailure.
        try
        {
            // Both patches apply when called, in this order; their uploads finish on their own.
            _battleDisposable.Add(_services.Levels.FinishLevel(levelId).Subscribe(_ => { }, r => LogRewardFailure(levelId, r)));
            _battleDisposable.Add(_services.Levels.ClaimReward(levelId).Subscribe(_ => { }, r => LogRewardFailure(levelId, r)));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{Tag} Unable to reward the tutorial level '{levelId}': {e.Message}");
        }
    }

    private static void LogRewardFailure(string levelId, Result result)
    {
        // Runs on successful completion too, hence the check.
        if (result.IsFailure)
            Log.Error($"{Tag} Unable to reward the tutorial level '{levelId}': {result.Exception.Message}");
    }

    private void ReturnToLobby(string levelId, LobbyOpenTarget target, BattleResult? result, int money)
    {
        _services.Windows.ToggleLoading(true);
        _services.Windows.SetLoadingText(LoadingTextKey);
        _tutorialBattleController?.DisposeAvatar();
        // A null result becomes no victory with zero score and perfect moves.
        var section = new LobbyBattleSection(levelId, target, result?.ResultType == BattleResult.BattleResultType.Victory,
            result?.ScoreAmount ?? 0, result?.PerfectMovesAmount ?? 0, money);
        LastReturn = section;
        _services.ToLobby(section);
    }
}
