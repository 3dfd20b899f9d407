using UserModels;

namespace Tests.Integration;

/// <summary>Profile patches that unlock levels as the road map does; the server starts only unlocked levels.</summary>
public static class LevelUnlocks
{
    /// <summary>The profile's levels with these unlocked too, appended when the profile has no entry yet.</summary>
    public static UserLevelsPatch With(UserModel user, params string[] levelIds)
    {
        var levels = user.Levels.ToPatch();
        foreach (var id in levelIds)
        {
            var entry = levels.levels!.FirstOrDefault(l => l.id == id);
            if (entry == null)
                levels.levels!.Add(entry = new UserLevelsPatch.Level { id = id });
            entry.isUnlocked = true;
        }
        return levels;
    }
}
