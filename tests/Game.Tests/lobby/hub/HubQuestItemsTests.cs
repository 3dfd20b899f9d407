/*
 * Checks how a quest's customization items become a map from target to item. Content builds a
 * small storage with three known items and one quest per array, and the tests pass it to
 * QuestItems with a quest index. A usable quest gives a map, an empty or missing one gives null,
 * and a contradictory one throws.
 */
using Controllers.Hub;
using UserContent;

namespace Tests.Lobby.Hub;

public class HubQuestItemsTests
{
    /// <summary>
    /// Item ids are not checked here, which lets a test name an item that has no record.
    /// </summary>
    private static ContentStorage Content(params string[][] quests) => new()
    {
        HubCustomizationItems =
        [
            new HubCustomizationItem { id = "wall_a", targetId = "wall" },
            new HubCustomizationItem { id = "wall_b", targetId = "wall" },
            new HubCustomizationItem { id = "floor_a", targetId = "floor" },
        ],
        TutorialSettings = new TutorialSettingsContent
        {
            quests = [.. quests.Select(items => new Quest { customizations = [.. items.Select(i => new Quest.Customization { itemId = i })] })],
        },
    };

    /// <summary>
    /// Indexes 0 to 2 are the quests themselves; 3 equals their count.
    /// </summary>
    public static TheoryData<string, int, string?> Maps => new()
    {
        { "the first quest", 0, "wall=wall_a floor=floor_a" },
        { "the second quest", 1, "wall=wall_b" },
        { "a quest with no items", 2, null },
        { "the index of all quests done", 3, null },
        { "an index past the quests", 9, null },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_quest_maps_each_item_to_its_target(string because, int index, string? expected)
    {
        var content = Content(["wall_a", "floor_a"], ["wall_b"], []);

        var map = HubCustomizationController.QuestItems(content, index);

        Assert.True(expected == (map == null ? null : string.Join(' ', map.Select(e => $"{e.Key}={e.Value}"))), because);
    }

    /// <summary>
    /// Both wall items share the target, so the message must name the target; the unknown item has
    /// none, so its own id must appear.
    /// </summary>
    [Theory]
    [InlineData("two items for one target", "wall_a", "wall_b", "wall")]
    [InlineData("an item that is not a hub item", "wall_a", "body_hoodie", "body_hoodie")]
    public void A_quest_map_that_cannot_be_built_names_its_fault(string because, string first, string second, string named)
    {
        var content = Content([first, second]);

        var e = Assert.Throws<InvalidOperationException>(() => HubCustomizationController.QuestItems(content, 0));

        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), because);
    }
}
