using Platform.Relay;
using R3;

namespace UserServices.Relay;

/// <summary>The relay service's sign-in shared by both ends: initialise and sign in unless already done.</summary>
internal static class RelaySignIn
{
    public static Observable<Unit> Login(IRelayServiceClient service, string failure) => Observable.Defer(() =>
    {
        var initialise = service.IsInitialized ? Observable.Return(Unit.Default) : service.Initialize();
        return initialise
            .Then(_ => service.IsSignedIn ? Observable.Return(Unit.Default) : service.SignInAnonymously())
            .Then(_ => string.IsNullOrEmpty(service.PlayerId)
                ? Observable.Throw<Unit>(new RelayLinkException(failure))
                : Observable.Return(Unit.Default));
    });
}
