/*
 * Turns a finished battle into score, money and the return to the lobby. OnBattleFinished adds the
 * task and difficulty bonuses, posts the total to the board, and on success works out the money
 * and calls OnFlowFinished; a cancelled battle goes there directly. OnFlowFinished clears the
 * battle group, waits on a root-group timer, then opens the victory window or, after a cancel,
 * calls ReturnToLobby at once. ReturnToLobby is also the way out for an entry without a model and
 * for a failed load, so it accepts a missing result and level. It reports the level progress,
 * raises the loading overlay and hands a section to the lobby.
 */
using Core.StateManagement;
using Core;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using Platform.Sdk;

namespace Battle;

public sealed partial class BattleState
{
    /// <summary>
    /// Handed to SetLoadingText as the key itself, whereas BattleLoadErrorKey is translated by this
    /// state before it is shown.
    /// </summary>
    public const string LoadingTextKey = "UI_loading";

    /// <summary>
    /// Called at most once per battle, from the Take(1) subscription to the controller's finish
    /// stream. Everything after the post hangs on the board's first value, so the money is worked
    /// out only for an accepted score.
    /// </summary>
    private void OnBattleFinished(string levelContentId, BattleResult result)
    {
        var levelResult = CreateLevelResult(levelContentId, result);
        // Only a victory earns the difficulty bonus. With 1000 battle points, 200 from tasks and
        // 300 for the difficulty, a victory posts 1500 and a loss 1200.
        var difficultyScore = result.ResultType == BattleResult.BattleResultType.Victory ? DifficultyBonus(levelContentId) : 0;
        var generalScore = difficultyScore + levelResult.Score;
        // A cancelled battle posts no score and earns no money.
        if (result.ResultType == BattleResult.BattleResultType.Cancel)
        {
            // Money is 0 here, and OnFlowFinished skips the victory window for this result type.
            OnFlowFinished(levelContentId, result, levelResult, 0, difficultyScore);
            return;
        }

        // A refused result takes the backend's error path; the battle then never reaches its end step.
        _battleDisposable.Add(TryHandleBattleResult(levelContentId, generalScore, result.PerfectMovesAmount).Take(1).Subscribe(
            _ =>
            {
                // The money follows from the total with both bonuses, the same number that was
                // posted, not from the bare battle points.
                var money = _services.Levels.GetLevelMoneyBonus(levelContentId, generalScore).Amount;
                _services.Analytics?.SendMoneyRewardEvent("level_complete_reward", "points_reward", money);
                _services.Analytics?.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "earn", levelContentId, money);
                OnFlowFinished(levelContentId, result, levelResult, money, difficultyScore);
            },
            error => Log.Error($"{Tag} Unable to post the result of '{levelContentId}': {error.Message}"),
            completion =>
            {
                // In R3 a failed stream reports through its completion, while the error handler
                // above hears errors that do not end the stream; both are logged so neither passes
                // silently.
                if (completion.IsFailure)
                    Log.Error($"{Tag} Unable to post the result of '{levelContentId}': {completion.Exception.Message}");
            }));
    }

    /// <summary>
    /// Defer asks the resolver for the board at subscription, so the post goes to the board that is
    /// current then, not to one picked when the observable was made.
    /// </summary>
    public Observable<Unit> TryHandleBattleResult(string levelId, int levelPoints, int perfectMovesCount) =>
        Observable.Defer(() => _stateModel!.LeaderboardSourceResolver().UpdateBoard(levelId, levelPoints, perfectMovesCount));

    /// <summary>
    /// The score holds battle points plus task bonuses but no difficulty bonus; callers add that
    /// separately. Each call also sends analytics events, so calling it twice for one battle would
    /// report the reward twice.
    /// </summary>
    public LevelResult CreateLevelResult(string levelId, BattleResult result)
    {
        var bonus = GetBonusScorePoints(levelId, result);
        _services.Analytics?.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "reward", "level_complete_reward",
            result.ScoreAmount + bonus);
        return new LevelResult(levelId, result.ScoreAmount + bonus, result.PerfectMovesAmount);
    }

    /// <summary>The task bonuses of the current event: no miss, enough perfect moves, and the combo clamp reached.</summary>
    public int GetBonusScorePoints(string levelId, BattleResult result)
    {
        // Without an event service the settings are null and the bonus is 0. A missing level
        // counts as 0 gestures and missing settings as a clamp of 0, and any result of 0 or more
        // meets such a limit.
        var total = ComputeBonusScorePoints(_stateModel?.EventService?.GetCurrentEventSettings(),
            _services.Content.GetLevelContentById(levelId)?.gestures?.Count ?? 0,
            _services.Content.Settings?.comboModifierClampIndex ?? 0,
            result,
            (subSource, amount) => _services.Analytics?.SendMoneyRewardEvent("level_task_bonus", subSource, amount));
        // Sent with the total even when it is 0, while the event per bonus above goes out only for
        // amounts other than 0.
        _services.Analytics?.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "reward", "level_task_bonus", total);
        return total;
    }

    /// <summary>
    /// The clean bonus when every gesture was passed, the perfect reward of the highest threshold reached (thresholds
    /// sorted, equal ones in listed order), and the combo bonus once the combo reached the clamp; 0 without an event.
    /// </summary>
    /// <param name="report">Hears each bonus that is not 0, by its analytics sub-source.</param>
    public static int ComputeBonusScorePoints(EventSettingsContent? settings, int levelGestures, int comboClampIndex, BattleResult result,
        Action<string, int>? report = null)
    {
        if (settings == null)
            return 0;
        var total = 0;
        // The one place where the total grows, so the reported amounts add up to the returned
        // value.
        void Add(string subSource, int amount)
        {
            if (amount == 0)
                return;
            total += amount;
            report?.Invoke(subSource, amount);
        }
        if (result.MovesAmount >= levelGestures)
            Add("no_miss", settings.eventLevelCleanScoreReward);
        // Sorting first makes the last match the highest threshold reached. With thresholds 20 and
        // 10 worth 300 and 100, 15 perfect moves give 100, 20 give 300, and 9 match nothing, which
        // counts as 0 below. Rewards do not add up across thresholds.
        var perfect = (settings.eventLevelPerfectScoreRewards ?? [])
            .Where(r => r != null)
            .OrderBy(r => r.threshold)
            .LastOrDefault(r => r.threshold <= result.PerfectMovesAmount);
        Add("N_perfect_moves_level", perfect?.scoreReward ?? 0);
        if (result.ComboAmount >= comboClampIndex)
            Add("xN_max_combo", settings.eventLevelComboScoreReward);
        return total;
    }

    /// <summary>
    /// Gives 0 when the lookup returns no difficulty record, so such a level still gets a score.
    /// </summary>
    private int DifficultyBonus(string levelId) =>
        _services.Content.GetDifficultyContentById(_services.Content.GetLevelContentById(levelId)?.difficultyId)?.additionalScore ?? 0;

    private void OnFlowFinished(string levelContentId, BattleResult result, LevelResult levelResult, int money, int difficultyScore)
    {
        // Disposes the runner, the countdown and the HUD subscriptions, including the one this
        // call may be running in. Whatever must still happen after this line therefore belongs in
        // the root group.
        _battleDisposable.Clear();
        _battle = null;
        _countDown = null;
        _services.SaveRecording?.Invoke();
        if (_services.Analytics != null)
            _services.Analytics.ToShopFromSource = string.Empty;
        // Rebuilds the total that was posted, since the level result leaves out the difficulty
        // bonus.
        var generalScore = difficultyScore + levelResult.Score;
        // Held by the root group, so leaving the state during the delay cancels the window and the
        // return.
        _rootDisposable.Add(Observable.Timer(TimeSpan.FromSeconds(ResultDelaySec), _services.Loop.Time).Subscribe(_ =>
        {
            if (result.ResultType == BattleResult.BattleResultType.Cancel)
            {
                ReturnToLobby(LobbyOpenTarget.RoadMap, result, levelContentId, money);
                return;
            }
            // Read when the delay has passed, not when the battle ended.
            var isTutor = _services.User.Tutorial.IsNewbieEventStarted.CurrentValue;
            var window = _services.Resolver.GetGameVictoryWindowModel(levelContentId, result, generalScore, money,
                _services.Levels.GetMaxMoves(levelContentId), isTutor, _avatarTexture);
            _services.Windows.Open(window);
            if (isTutor)
                FinishNewbieLevel(levelContentId, money);
            // The lobby target is read from the window only once it has fully closed, so a choice
            // made while it was open counts.
            _rootDisposable.Add(_services.Windows.ObserveWindowFullClose<GameVictoryWindow>().Subscribe(_ =>
                ReturnToLobby(window.LobbyOpenTarget, result, levelContentId, money)));
        }));
    }

    // A level the profile has no entry for cannot be marked; the money is then not credited either, and the log says so.
    private void FinishNewbieLevel(string levelContentId, int money)
    {
        try
        {
            // The catch below covers only what is thrown while this line runs; an error that
            // arrives later through the stream does not reach it.
            _rootDisposable.Add(_services.Levels.FinishLevelNewbie(levelContentId, money).Subscribe());
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{Tag} Unable to finish the newbie level '{levelContentId}': {e.Message}");
        }
    }

    /// <summary>
    /// A null level means no battle was played: no level progress is sent, and the section falls
    /// back to the level of the current entry if there is one.
    /// </summary>
    private void ReturnToLobby(LobbyOpenTarget target, BattleResult? result, string? levelContentId, int money)
    {
        if (levelContentId != null)
            SendLevelProgress(result?.ResultType == BattleResult.BattleResultType.Victory ? ProgressionStatus.Complete : ProgressionStatus.Fail,
                levelContentId, result?.ScoreAmount ?? 0);
        _services.Windows.ToggleLoading(true);
        TryToApplyAnalyticsPatch();
        _services.Windows.SetLoadingText(LoadingTextKey);
        // Carries the bare battle points, without the task and difficulty bonuses shown in the
        // victory window.
        var section = new LobbyBattleSection(
            levelContentId ?? _stateModel?.LevelContentId ?? string.Empty,
            target,
            result?.ResultType == BattleResult.BattleResultType.Victory,
            result?.ScoreAmount ?? 0,
            result?.PerfectMovesAmount ?? 0,
            money);
        // Set before the hand-over, so whoever runs inside ToLobby already finds the new section.
        LastReturn = section;
        _services.ToLobby(section);
    }

    /// <summary>What the state handed to the lobby last (for the lobby entry and for checks).</summary>
    public LobbyBattleSection? LastReturn { get; private set; }

    // Once the tutorial is completed a battle belongs to the event; before, to the newbie event (started or completed only).
    private void SendLevelProgress(ProgressionStatus status, string levelId, int score)
    {
        if (_services.Analytics == null)
            return;
        // The tutorial event gets Complete for a lost level too, because its status is either
        // Start or Complete; the other event receives Fail unchanged.
        if (_services.User.Tutorial.IsTutorialCompleted.CurrentValue)
            _services.Analytics.SendEventProgressionEvent(status, levelId, score);
        else
            _services.Analytics.SendTutorialEventLevelProgress(status == ProgressionStatus.Start ? ProgressionStatus.Start : ProgressionStatus.Complete, levelId);
    }

    /// <summary>
    /// Called at the end of a successful start. The profile's flag is the guard, so the event stops
    /// going out once the profile shows it as set.
    /// </summary>
    private void TryApplyFirstStartPatch()
    {
        var analytics = _services.User.AnalyticsModel;
        if (analytics.IsFirstBattleLevelStarted.CurrentValue)
            return;
        _services.Analytics?.SendFirstBattleLevelEvent(ProgressionStatus.Start);
        // The other two flags are sent with their current values, so the patch changes only the
        // started flag.
        _ = _services.User.ApplyPatch(new UserModelPatch
        {
            analytics = new UserAnalyticsPatch
            {
                isFirstBattleLevelStarted = true,
                isFirstBattleLevelFinished = analytics.IsFirstFirstBattleLevelFinished.CurrentValue,
                isFirstFirstLaunch = analytics.IsFirstLaunched.CurrentValue,
            },
        });
    }

    /// <summary>
    /// The counterpart for the finished flag, reached through ReturnToLobby and guarded in the same
    /// way.
    /// </summary>
    private void TryToApplyAnalyticsPatch()
    {
        var analytics = _services.User.AnalyticsModel;
        if (analytics.IsFirstFirstBattleLevelFinished.CurrentValue)
            return;
        _services.Analytics?.SendFirstBattleLevelEvent(ProgressionStatus.Complete);
        _ = _services.User.ApplyPatch(new UserModelPatch
        {
            analytics = new UserAnalyticsPatch
            {
                isFirstBattleLevelStarted = analytics.IsFirstBattleLevelStarted.CurrentValue,
                isFirstBattleLevelFinished = true,
                isFirstFirstLaunch = analytics.IsFirstLaunched.CurrentValue,
            },
        });
    }
}
