using UserModels;

namespace UserServices.Relay;

public sealed partial class PvpRoutingController
{
    /// <summary>What a match request carries to the match battle.</summary>
    public sealed class ConnectionContext(string difficultyId, RelayData relayData, RelayModel relayModel, UserModel userCopy)
    {
        public string DifficultyId { get; } = difficultyId;

        public RelayData RelayData { get; } = relayData;

        public RelayModel RelayModel { get; } = relayModel;

        /// <summary>The profile as it was when the match was started; never uploaded.</summary>
        public UserModel UserCopy { get; } = userCopy;

        /// <summary>Read when asked: known only once the pairing or the bot has named it.</summary>
        public string? LevelId => RelayModel.LevelId;
    }
}
