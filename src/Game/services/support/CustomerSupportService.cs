using Platform.Sdk;
using R3;

namespace UserServices;

/// <summary>
/// The customer-support SDK for the rest of the game: waits for the SDK's own initialisation, identifies the player
/// anonymously by the user id, opens the SDK's screens and counts the replies the player has not read.
/// </summary>
/// <remarks>Until the SDK reports initialised it opens nothing and counts 0. Main thread only.</remarks>
public sealed class CustomerSupportService
{
    private readonly SupportDeskSdk _main;
    private readonly string _userId;
    private readonly FrameProvider _frames;
    private bool _initialized;

    public CustomerSupportService(SupportDeskSdk main, string userId, FrameProvider frames)
    {
        _main = main;
        _userId = userId;
        _frames = frames;
    }

    public bool IsInitialized => _initialized;

    /// <summary>
    /// Polls the SDK's status each frame until it is initialised or failed. Initialised: sets the identity and yields
    /// the empty text one frame later. Failed: yields the status's name one frame later and stays uninitialised.
    /// </summary>
    public Observable<string> Initialize() =>
        Observable.EveryUpdate(_frames)
            .Select(_ => _main.Status)
            .Where(status => status is SupportDeskStatus.Initialized or SupportDeskStatus.Failed)
            .Take(1)
            .SelectMany(status =>
            {
                if (status == SupportDeskStatus.Initialized)
                {
                    // The stand-in keeps this identity on the machine: nothing is sent with it.
                    _main.SetAnonymousIdentity(_userId, _userId);
                    _initialized = true;
                }
                var result = status == SupportDeskStatus.Initialized ? string.Empty : status.ToString();
                return Observable.TimerFrame(1, _frames).Select(_ => result);
            });

    public void OpenCenter()
    {
        if (_initialized)
            _main.ShowHelpCenter();
    }

    public void OpenResponse()
    {
        if (_initialized)
            _main.ShowSupportScreen([]);
    }

    public void OpenRequest()
    {
        if (_initialized)
            _main.ShowRequestForm([]);
    }

    /// <summary>The number of unread replies, one frame after the provider answers; 0 when not initialised or without a provider.</summary>
    public Observable<int> GetNotificationCount() => Observable.Create<int>(observer =>
    {
        var resolving = new SerialDisposable();
        void Resolve(int count) => resolving.Disposable = Observable.TimerFrame(1, _frames).Subscribe(_ =>
        {
            observer.OnNext(count);
            observer.OnCompleted();
        });

        var provider = _initialized ? _main.SupportProvider : null;
        if (provider == null)
            Resolve(0);
        else
            provider.GetRequestUpdates(reply => Resolve(Count(reply)));
        return resolving;
    });

    private static int Count(SupportRequestUpdates reply) =>
        reply.Error == null && reply.Requests.Count > 0 ? reply.Requests.Where(r => r.HasUpdates).Sum(r => r.NewComments) : 0;
}
