using R3;

namespace UserServices;

/// <summary>The first session's paid requests; each applies its reply's diff before the unit.</summary>
public interface ITutorialRequests
{
    /// <summary>quest_complete; the reply advances the quest index.</summary>
    Observable<Unit> CompleteQuest();

    /// <summary>tutorial_complete with the finishing reward's impact id.</summary>
    Observable<Unit> CompleteTutorialEvent(string impactId);
}
