namespace Battle;

/// <summary>The restriction check of boosters: uses left for counted ones, time left for timed ones.</summary>
public static class BoosterRestriction
{
    /// <summary>Remaining time in milliseconds, in 64 bits so long durations cannot wrap.</summary>
    public static long RemainingTimeMs(long creationTimeMs, int durationSec, long serverTimeMs) =>
        creationTimeMs + durationSec * 1000L - serverTimeMs;

    /// <param name="liveBoosters">The live profile's records: a timer is measured against them.</param>
    public static bool Check(BoosterInfo booster, IReadOnlyList<ActiveBoosterRecord> activeBoosters, IReadOnlyList<ActiveBoosterRecord> liveBoosters, long serverTimeMs)
    {
        switch (booster.RestrictionType)
        {
            case BoosterRestrictionType.Timer:
                var timed = FirstWithId(liveBoosters, booster.Id);
                return timed != null && RemainingTimeMs(timed.CreationTime, booster.BoosterDurationSec, serverTimeMs) > 0;
            case BoosterRestrictionType.Counter:
                var counted = FirstWithId(activeBoosters, booster.Id);
                return counted != null && booster.Counter - counted.Counter > 0;
            default:
                return false;
        }
    }

    private static ActiveBoosterRecord? FirstWithId(IReadOnlyList<ActiveBoosterRecord> records, string id)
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
