using Battle;
using UserContent;
using UserModels;

namespace Tests.Battle;

/// <summary>Profiles with active boosters and the content records behind them.</summary>
internal static class BoosterFixtures
{
    public static BoosterContent Booster(string id, BoosterType type, RestrictionType restriction = RestrictionType.Counter, int counter = 1) =>
        new() { id = id, boosterType = type, restrictionType = restriction, counter = counter };

    public static UserModel Profile(params (string Id, long CreationTime, int Counter)[] active)
    {
        var profile = new UserModel(null);
        profile.ApplyPatch(new UserModelPatch
        {
            boosterActive = new UserBoosterActivePatch
            {
                items = active.Select(a => new UserBoosterActivePatch.Item { id = a.Id, creationTime = a.CreationTime, counter = a.Counter }).ToList(),
            },
        });
        return profile;
    }

    /// <summary>A controller whose profile has each booster active once, with uses left, at server time 0.</summary>
    public static BoostersController With(params BoosterContent[] boosters)
    {
        var profile = Profile(boosters.Select(b => (b.id!, 0L, 0)).ToArray());
        var content = new ContentStorage { BoosterItems = boosters.ToList() };
        return new BoostersController(profile, content, new BoosterRestriction(profile, () => 0));
    }
}
