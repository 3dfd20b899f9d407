/*
 * Implements the relay client with no relay behind it: both state flags stay false, so
 * RelaySignIn.Login goes to Initialize first and ends there, with Reason as the failure's message.
 */
using Platform.Relay;
using R3;

namespace UserServices.Relay;

/// <summary>Stands in when the router names no relay: every call fails with one clear reason.</summary>
public sealed class UnavailableRelayServiceClient : IRelayServiceClient
{
    public const string Reason = "The relay service is not available: the router named no relay address.";

    public bool IsInitialized => false;

    public bool IsSignedIn => false;

    public string? PlayerId => null;

    public Observable<Unit> Initialize() => Fail<Unit>();

    public Observable<Unit> SignInAnonymously() => Fail<Unit>();

    public Observable<RelayAllocation> CreateAllocation(int maxConnections) => Fail<RelayAllocation>();

    public Observable<string> GetJoinCode(string allocationId) => Fail<string>();

    public Observable<RelayJoinAllocation> JoinAllocation(string joinCode) => Fail<RelayJoinAllocation>();

    /// <summary>
    /// The failure reaches the subscriber as a failed completion; the call itself does not throw.
    /// </summary>
    private static Observable<T> Fail<T>() => Observable.Throw<T>(new RelayServiceException(Reason));
}
