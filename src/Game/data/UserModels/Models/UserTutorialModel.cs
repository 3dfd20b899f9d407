using R3;

namespace UserModels;

public sealed class UserTutorialModel
{
    private const int RoadmapOpensAfterStep = 10;

    private readonly ReactiveProperty<bool> _isTutorialCompleted = new(false);
    private readonly ReactiveProperty<bool> _isBattleTutorialCompleted = new(false);
    private readonly ReactiveProperty<int> _nextTutorialStepIndex = new(0);
    private readonly ReactiveProperty<int> _nextQuestIndex = new(0);
    private readonly ReactiveProperty<bool> _isNewbieEventStarted = new(false);

    public ReadOnlyReactiveProperty<bool> IsTutorialCompleted => _isTutorialCompleted;

    /// <summary>No patch section carries it, so it stays false for the life of the model.</summary>
    public ReadOnlyReactiveProperty<bool> IsBattleTutorialCompleted => _isBattleTutorialCompleted;

    public ReadOnlyReactiveProperty<int> NextTutorialStepIndex => _nextTutorialStepIndex;

    public ReadOnlyReactiveProperty<int> NextQuestIndex => _nextQuestIndex;

    public ReadOnlyReactiveProperty<bool> IsNewbieEventStarted => _isNewbieEventStarted;

    /// <summary>A new derived value on every read: true once the step index passes the road-map step.</summary>
    public ReadOnlyReactiveProperty<bool> IsRoadmapOpened =>
        _nextTutorialStepIndex.Select(index => index > RoadmapOpensAfterStep).ToReadOnlyReactiveProperty();

    /// <summary>No patch carries the battle-tutorial flag; the older tutorials' tests raise it here.</summary>
    internal void SetBattleTutorialCompleted(bool value) => _isBattleTutorialCompleted.Value = value;

    internal void Apply(UserTutorialPatch patch)
    {
        _isTutorialCompleted.Value = patch.isTutorialCompleted;
        _nextTutorialStepIndex.Value = patch.nextTutorialStepIndex;
        _nextQuestIndex.Value = patch.nextQuestIndex;
        _isNewbieEventStarted.Value = patch.isNewbieEventsStarted;
    }

    internal UserTutorialPatch ToPatch() => new()
    {
        isTutorialCompleted = _isTutorialCompleted.Value,
        nextTutorialStepIndex = _nextTutorialStepIndex.Value,
        nextQuestIndex = _nextQuestIndex.Value,
        isNewbieEventsStarted = _isNewbieEventStarted.Value,
    };
}
