/*
 * Places a level in the tutorial with its order, reward and gesture group counters.
 */
namespace UserContent;

public sealed class LevelTutorialLinkData
{
    public List<LevelTutorialCountData>? gesturesGroups;
    public string? levelId;
    public int order;
    public int reward;
}
