using Core.StateManagement;
using Core;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;
using UserModels;

namespace Battle;

public sealed partial class BattleState
{
    public const string LoadingTextKey = "UI_loading";

    private void OnBattleFinished(string levelContentId, BattleResult result)
    {
        var levelResult = CreateLevelResult(levelContentId, result);
        var difficultyScore = result.ResultType == BattleResult.BattleResultType.Victory ? DifficultyBonus(levelContentId) : 0;
        var generalScore = difficultyScore + levelResult.Score;
        // A cancelled battle posts no score and earns no money.
        if (result.ResultType == BattleResult.BattleResultType.Cancel)
        {
            OnFlowFinished(levelContentId, result, levelResult, 0, difficultyScore);
            return;
        }

        // A refused result takes the backend's error path; the battle then never reaches its end step.
        _battleDisposable.Add(TryHandleBattleResult(levelContentId, generalScore, result.PerfectMovesAmount).Take(1).Subscribe(
            _ =>
            {
                var money = _services.Levels.GetLevelMoneyBonus(levelContentId, generalScore).Amount;
                OnFlowFinished(levelContentId, result, levelResult, money, difficultyScore);
            },
            error => Log.Error($"{Tag} Unable to post the result of '{levelContentId}': {error.Message}"),
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"{Tag} Unable to post the result of '{levelContentId}': {completion.Exception.Message}");
            }));
    }

    public Observable<Unit> TryHandleBattleResult(string levelId, int levelPoints, int perfectMovesCount) =>
        Observable.Defer(() => _stateModel!.LeaderboardSourceResolver().UpdateBoard(levelId, levelPoints, perfectMovesCount));

    public LevelResult CreateLevelResult(string levelId, BattleResult result)
    {
        var bonus = GetBonusScorePoints(levelId, result);
        return new LevelResult(levelId, result.ScoreAmount + bonus, result.PerfectMovesAmount);
    }

    /// <summary>The task bonuses of the current event: no miss, enough perfect moves, and the combo clamp reached.</summary>
    public int GetBonusScorePoints(string levelId, BattleResult result) =>
        ComputeBonusScorePoints(_stateModel?.EventService?.GetCurrentEventSettings(),
            _services.Content.GetLevelContentById(levelId)?.gestures?.Count ?? 0,
            _services.Content.Settings?.comboModifierClampIndex ?? 0,
            result);

    /// <summary>
    /// The clean bonus when every gesture was passed, the perfect reward of the highest threshold reached (thresholds
    /// sorted, equal ones in listed order), and the combo bonus once the combo reached the clamp; 0 without an event.
    /// </summary>
    public static int ComputeBonusScorePoints(EventSettingsContent? settings, int levelGestures, int comboClampIndex, BattleResult result)
    {
        if (settings == null)
            return 0;
        var total = 0;
        if (result.MovesAmount >= levelGestures)
            total += settings.eventLevelCleanScoreReward;
        var perfect = (settings.eventLevelPerfectScoreRewards ?? [])
            .Where(r => r != null)
            .OrderBy(r => r.threshold)
            .LastOrDefault(r => r.threshold <= result.PerfectMovesAmount);
        total += perfect?.scoreReward ?? 0;
        if (result.ComboAmount >= comboClampIndex)
            total += settings.eventLevelComboScoreReward;
        return total;
    }

    private int DifficultyBonus(string levelId) =>
        _services.Content.GetDifficultyContentById(_services.Content.GetLevelContentById(levelId)?.difficultyId)?.additionalScore ?? 0;

    private void OnFlowFinished(string levelContentId, BattleResult result, LevelResult levelResult, int money, int difficultyScore)
    {
        _battleDisposable.Clear();
        _battle = null;
        _countDown = null;
        _services.SaveRecording?.Invoke();
        var generalScore = difficultyScore + levelResult.Score;
        _rootDisposable.Add(Observable.Timer(TimeSpan.FromSeconds(ResultDelaySec), _services.Loop.Time).Subscribe(_ =>
        {
            if (result.ResultType == BattleResult.BattleResultType.Cancel)
            {
                ReturnToLobby(LobbyOpenTarget.RoadMap, result, levelContentId, money);
                return;
            }
            var isTutor = _services.User.Tutorial.IsNewbieEventStarted.CurrentValue;
            var window = _services.Resolver.GetGameVictoryWindowModel(levelContentId, result, generalScore, money,
                _services.Levels.GetMaxMoves(levelContentId), isTutor);
            _services.Windows.Open(window);
            if (isTutor)
                _rootDisposable.Add(_services.Levels.FinishLevelNewbie(levelContentId, money).Subscribe());
            _rootDisposable.Add(_services.Windows.ObserveWindowFullClose<GameVictoryWindow>().Subscribe(_ =>
                ReturnToLobby(window.LobbyOpenTarget, result, levelContentId, money)));
        }));
    }

    private void ReturnToLobby(LobbyOpenTarget target, BattleResult? result, string? levelContentId, int money)
    {
        _services.Windows.ToggleLoading(true);
        TryToApplyAnalyticsPatch();
        _services.Windows.SetLoadingText(LoadingTextKey);
        var section = new LobbyBattleSection(
            levelContentId ?? _stateModel?.LevelContentId ?? string.Empty,
            target,
            result?.ResultType == BattleResult.BattleResultType.Victory,
            result?.ScoreAmount ?? 0,
            result?.PerfectMovesAmount ?? 0,
            money);
        LastReturn = section;
        _services.ToLobby(section);
    }

    /// <summary>What the state handed to the lobby last (for the lobby entry and for checks).</summary>
    public LobbyBattleSection? LastReturn { get; private set; }

    private void TryApplyFirstStartPatch()
    {
        var analytics = _services.User.AnalyticsModel;
        if (analytics.IsFirstBattleLevelStarted.CurrentValue)
            return;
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

    private void TryToApplyAnalyticsPatch()
    {
        var analytics = _services.User.AnalyticsModel;
        if (analytics.IsFirstFirstBattleLevelFinished.CurrentValue)
            return;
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
