/*
 * Checks which tutorial level should be unlocked after a level has been played. Each case builds a
 * profile, passes it with a fixed three-level list to LobbyState.NextTutorialLevelToUnlock and
 * compares the returned id, where null means nothing to unlock.
 */
using Core.StateManagement;
using UserContent;
using UserModels;

namespace Tests.core.lobby;

public class NextTutorialLevelTests
{
    /// <summary>
    /// The order of this list decides which level comes next.
    /// </summary>
    private static readonly ContentStorage Content = new()
    {
        TutorialSettings = new TutorialSettingsContent
        {
            levels =
            [
                new LevelTutorialLinkData { levelId = "tutorial_1" },
                new LevelTutorialLinkData { levelId = "tutorial_2" },
                new LevelTutorialLinkData { levelId = "tutorial_3" },
            ],
        },
    };

    /// <summary>
    /// Lists every given level as unlocked; an id left out is one the profile does not hold.
    /// </summary>
    private static UserModel Profile(bool tutorialCompleted, params string[] levels)
    {
        var user = new UserModel(null);
        user.FillWithData(new UserModelPatch
        {
            levels = new UserLevelsPatch { levels = [.. levels.Select(id => new UserLevelsPatch.Level { id = id, isUnlocked = true })] },
            tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted },
        });
        return user;
    }

    /// <summary>
    /// Rows hold the reason, the completed flag, the profile's levels, the played level and the
    /// expected id. Holding and playing tutorial_1 gives tutorial_2. When all three are held, the
    /// same play gives null.
    /// </summary>
    public static TheoryData<string, bool, string[], string?, string?> Cases => new()
    {
        { "the first level unlocks the second", false, ["tutorial_1"], "tutorial_1", "tutorial_2" },
        { "the second level unlocks the third", false, ["tutorial_1", "tutorial_2"], "tutorial_2", "tutorial_3" },
        { "the last level of the list has no next", false, ["tutorial_3", "level_x"], "tutorial_3", null },
        { "a profile level outside the tutorial list", false, ["tutorial_1", "level_x"], "level_x", null },
        { "a level the profile does not hold", false, ["tutorial_1"], "tutorial_2", null },
        { "the ids compare by ordinal case", false, ["tutorial_1"], "Tutorial_1", null },
        { "no played level", false, ["tutorial_1"], null, null },
        { "a completed tutorial", true, ["tutorial_1"], "tutorial_1", null },
        { "every tutorial level already in the profile", false, ["tutorial_1", "tutorial_2", "tutorial_3"], "tutorial_1", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_tutorial_level_to_unlock(string because, bool completed, string[] profileLevels, string? played, string? expected)
    {
        var next = LobbyState.NextTutorialLevelToUnlock(Profile(completed, profileLevels), Content, played);

        // Uses a plain comparison with a message so that a failure names its case; two nulls count
        // as equal.
        Assert.True(expected == next, $"{because}: expected {expected ?? "none"}, got {next ?? "none"}");
    }
}
