using Platform.Relay;
using R3;
using UserContent;
using UserModels;

namespace UserServices.Relay;

public sealed partial class RelayService
{
    /// <summary>What every match of the boot is built over.</summary>
    public sealed class Collaborators
    {
        public required HistoryBuffer HistoryBuffer { get; init; }

        public required IMatchRequests Requests { get; init; }

        public required SocketService SocketService { get; init; }

        /// <summary>The hosted relay service's client library.</summary>
        public required IRelayServiceClient RelayClient { get; init; }

        public required IRelayDriverFactory Drivers { get; init; }

        /// <summary>The live profile.</summary>
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required FrameProvider Frames { get; init; }

        /// <summary>The play clock: the bot timer, the initial packet's delay and the connect budget.</summary>
        public required TimeProvider Time { get; init; }

        public Random Random { get; init; } = Random.Shared;
    }
}
