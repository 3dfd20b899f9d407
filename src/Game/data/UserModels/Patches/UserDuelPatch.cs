/*
 * Describes duels with their times, participants and stake as nested wire data.
 */
namespace UserModels;

/// <summary>Read from the wire and never applied; the game never fills it.</summary>
public sealed class UserDuelPatch
{
    /// <summary>
    /// Null when absent, as are a duel's participants and stake, so a reader must check each level
    /// before going deeper.
    /// </summary>
    public List<Duel>? duels;

    public sealed class Duel
    {
        public string? id;
        public long awaitTime;
        public long activeTime;
        public List<Participant>? participants;
        public Stake? stake;

        public sealed class Participant
        {
            public string? userId;
            public bool isRewarded;
            public int score;
        }

        public sealed class Stake
        {
            public string? difficultyId;
            public int stakeIndex;
        }
    }
}
