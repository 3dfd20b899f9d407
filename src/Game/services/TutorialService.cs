using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Counts the guided tutorials' steps in memory, writes checkpoints and completion, and tells when the closing reward is due.</summary>
/// <remarks>Only <see cref="SetCheckPoint"/> stores the step counter. Every section written here clears the newbie-event flag.</remarks>
public sealed class TutorialService
{
    private readonly UserModel _user;
    private readonly ContentStorage _contentStorage;
    private readonly ITutorialRequests _networkService;
    private readonly FrameProvider _frames;
    private int _nextTutorialStepIndex;
    private int _nextBattleTutorialStepIndex;

    public TutorialService(UserModel user, ContentStorage contentStorage, ITutorialRequests networkService, FrameProvider frames)
    {
        _user = user;
        _contentStorage = contentStorage;
        _networkService = networkService;
        _frames = frames;
        _nextTutorialStepIndex = user.Tutorial.NextTutorialStepIndex.CurrentValue;
    }

    public int NextTutorialStepIndex => _nextTutorialStepIndex;

    public int IncrementStep() => ++_nextTutorialStepIndex;

    public int IncrementBattleStep() => ++_nextBattleTutorialStepIndex;

    /// <summary>Stores the in-memory step index.</summary>
    public Observable<Unit> SetCheckPoint() =>
        Write(_user.Tutorial.IsTutorialCompleted.CurrentValue, _nextTutorialStepIndex);

    public Observable<Unit> MarkTutorialAsCompleted() =>
        Write(true, _user.Tutorial.NextTutorialStepIndex.CurrentValue);

    /// <summary>Rewrites the section as it stands: the profile has no separate battle-tutorial flag.</summary>
    public Observable<Unit> MarkBattleTutorialAsCompleted() =>
        Write(_user.Tutorial.IsTutorialCompleted.CurrentValue, _user.Tutorial.NextTutorialStepIndex.CurrentValue);

    /// <summary>The profile holds exactly the tutorial's levels, all finished.</summary>
    public bool IsRewardActive
    {
        get
        {
            var levels = _user.Levels.Levels;
            return levels.Count == (_contentStorage.TutorialSettings?.levels?.Count ?? 0) && levels.All(l => l.IsFinished);
        }
    }

    /// <summary>Sends tutorial_complete with the finishing reward's impact id; its diff is applied before the unit.</summary>
    public Observable<Unit> SendCompleteTutorialEvent(string impactId) => _networkService.CompleteTutorialEvent(impactId);

    private Observable<Unit> Write(bool isCompleted, int stepIndex)
    {
        _ = _user.ApplyPatch(new UserModelPatch
        {
            tutorial = new UserTutorialPatch
            {
                isTutorialCompleted = isCompleted,
                nextTutorialStepIndex = stepIndex,
                nextQuestIndex = _user.Tutorial.NextQuestIndex.CurrentValue,
                isNewbieEventsStarted = false,
            },
        });
        return ServiceTimers.NextFrame(_frames);
    }
}
