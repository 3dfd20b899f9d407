using UserContent;
using UserModels;

namespace Battle;

/// <summary>The restriction check of boosters: uses left for counted ones, time left for timed ones.</summary>
public sealed class BoosterRestriction : IBoosterRestrictionCheck
{
    private readonly UserModel _liveProfile;
    private readonly Func<long> _serverTimeMs;

    /// <param name="liveProfile">The live profile: a timed booster is measured against its records.</param>
    /// <param name="serverTimeMs">The server time in Unix milliseconds.</param>
    public BoosterRestriction(UserModel liveProfile, Func<long> serverTimeMs)
    {
        _liveProfile = liveProfile;
        _serverTimeMs = serverTimeMs;
    }

    /// <summary>Remaining time in milliseconds, in 64 bits so long durations cannot wrap.</summary>
    public static long RemainingTimeMs(long creationTimeMs, int durationSec, long serverTimeMs) =>
        creationTimeMs + durationSec * 1000L - serverTimeMs;

    public static bool Check(BoosterContent booster, IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters, IReadOnlyList<UserBoosterActiveModel.BoosterModel> liveBoosters, long serverTimeMs)
    {
        switch (booster.restrictionType)
        {
            case RestrictionType.Timer:
                var timed = FirstWithId(liveBoosters, booster.id);
                return timed != null && RemainingTimeMs(timed.CreationTime, booster.boosterDurationSec, serverTimeMs) > 0;
            case RestrictionType.Counter:
                var counted = FirstWithId(activeBoosters, booster.id);
                return counted != null && booster.counter - counted.Counter > 0;
            default:
                return false;
        }
    }

    public bool CheckBoosterRestriction(BoosterContent booster, IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters) =>
        Check(booster, activeBoosters, _liveProfile.BoosterActiveModel.Items, _serverTimeMs());

    private static UserBoosterActiveModel.BoosterModel? FirstWithId(IReadOnlyList<UserBoosterActiveModel.BoosterModel> records, string? id)
    {
        foreach (var record in records)
        {
            if (string.Equals(record.Id, id, StringComparison.Ordinal))
            {
                return record;
            }
        }

        return null;
    }
}
