/*
 * Holds the counter of one gesture group, as listed in LevelTutorialLinkData.gesturesGroups.
 */
namespace UserContent;

public sealed class LevelTutorialCountData
{
    public int counter;
}
