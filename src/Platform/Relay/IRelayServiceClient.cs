using R3;

namespace Platform.Relay;

/// <summary>The hosted relay service's client library: initialise, anonymous sign-in, allocations, join codes and joins.</summary>
/// <remarks>
/// Each call is sent once, when it is made; its observable emits one value on the main thread and completes, or completes
/// with a <see cref="RelayServiceException"/> failure, and replays that outcome to late subscribers.
/// The state properties change on the main thread only.
/// </remarks>
public interface IRelayServiceClient
{
    bool IsInitialized { get; }

    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id; empty when the service signed us in without one, null before sign-in.</summary>
    string? PlayerId { get; }

    Observable<Unit> Initialize();

    /// <summary>Signs in without a player account of the relay's own; the game's access token vouches for us.</summary>
    Observable<Unit> SignInAnonymously();

    /// <summary>Creates an allocation for up to <paramref name="maxConnections"/> connections, hosted by the caller.</summary>
    Observable<RelayAllocation> CreateAllocation(int maxConnections);

    Observable<string> GetJoinCode(string allocationId);

    /// <summary>Joins the allocation behind a join code.</summary>
    Observable<RelayJoinAllocation> JoinAllocation(string joinCode);
}
