/*
 * Holds the duel durations in seconds, the stakes grouped by difficulty and the bot settings; a
 * stake is a whole number wrapped in an object.
 */
namespace UserContent;

public sealed class DuelSettingsContent
{
    public int awaitDurationSec;
    public int activeDurationSec;
    public List<StakeSettings>? stakesSettings;
    public int botsSettingsDuelsCount;
    public float botsSettingsVictoryProbability;

    public sealed class StakeSettings
    {
        public string? difficultyId;
        public List<Stake>? stakes;

        public sealed class Stake
        {
            public int value;
        }
    }
}
