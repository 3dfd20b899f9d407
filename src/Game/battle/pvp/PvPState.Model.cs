using UserModels;
using UserServices.Relay;

namespace Battle;

public sealed partial class PvPState
{
    /// <summary>One match as the entry flow found it.</summary>
    public sealed class StateModel
    {
        /// <summary>The level both players play.</summary>
        public required string LevelId { get; init; }

        /// <summary>The chosen difficulty: keys the battle-pass reward and analytics.</summary>
        public required string DifficultyId { get; init; }

        /// <summary>The local player's match profile.</summary>
        public required RelayData RelayData { get; init; }

        /// <summary>The match's shared model; its opponent is the other player or the bot.</summary>
        public required RelayModel RelayModel { get; init; }

        /// <summary>A copy of the profile taken when the match was set up; never sent.</summary>
        public required UserModel UserCopy { get; init; }
    }
}
