using UserContent;
using UserModels;

namespace UserServices.Relay;

/// <summary>What a running match offers the bot: the boot's history, the live profile, the content, the match models and its random source.</summary>
public interface IRelayMatchContext
{
    HistoryBuffer HistoryBuffer { get; }

    UserModel UserModel { get; }

    ContentStorage Content { get; }

    RelayModel RelayModel { get; }

    /// <summary>The local player's match profile.</summary>
    RelayData RelayData { get; }

    Random Random { get; }
}
