/*
 * Wraps a level id as an object, the element type of TutorialSettingsContent.levelsForNewbieEvent.
 */
namespace UserContent;

public sealed class LevelNewbieEventData
{
    public string? levelId;
}
