/*
 * Carries tutorial progress; unset fields reset their stored values to zero or false.
 */
namespace UserModels;

public sealed class UserTutorialPatch
{
    public bool isTutorialCompleted;
    public int nextTutorialStepIndex;
    public int nextQuestIndex;
    public bool isNewbieEventsStarted;
}
