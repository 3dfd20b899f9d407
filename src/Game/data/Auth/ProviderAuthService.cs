/*
 * Runs a provider sign-in in two stages: the browser flow yields a token, then a request with that
 * token fetches the user record, which the subclass turns into SocialInfo. Login creates the
 * attempt, RunFlowAsync waits off the main thread and posts back, and Resolve ends the attempt
 * with one text, empty on success. Errors travel as that text, not as failures of the observable.
 */
using Platform.Auth;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>A provider's browser sign-in, then its user record; keeps the resulting account in memory.</summary>
/// <remarks>Main thread. One sign-in is pending at most: starting another ends the first with "Login canceled".</remarks>
public abstract class ProviderAuthService : IAuthService
{
    public const string LoginCanceled = "Login canceled";

    private readonly ProviderSettings? _settings;
    private readonly IOAuthFlow? _authFlow;
    private readonly IHttpTransport _http;
    private readonly IMainThreadQueue _mainThread;
    private readonly FrameProvider _frames;
    /// <summary>
    /// Doubles as the identity of the current attempt: callbacks compare their own attempt with it
    /// and drop out when it differs.
    /// </summary>
    private PendingResult<string>? _resultToken;
    private CancellationTokenSource? _pendingCancel;

    protected ProviderAuthService(ProviderSettings? settings, IOAuthFlow? authFlow, IHttpTransport http, IMainThreadQueue mainThread, FrameProvider frames)
    {
        _settings = settings;
        _authFlow = authFlow;
        _http = http;
        _mainThread = mainThread;
        _frames = frames;
    }

    public abstract AuthType SocialType { get; }

    public SocialInfo? SocialInfo { get; private set; }

    protected abstract string ProviderName { get; }

    public Observable<string> Login()
    {
        if (_authFlow == null || _settings is not { IsConfigured: true })
            return NextFrame($"{ProviderName} authentication not supported");
        // An account already in memory answers with success at once, without opening the browser
        // again; Logout clears it.
        if (SocialInfo != null)
            return NextFrame("");

        // Must run before the new fields are set, or it would end the new attempt. If A is pending
        // when B starts, A receives "Login canceled" and its late token is ignored.
        Resolve(LoginCanceled);
        var result = new PendingResult<string>();
        var cancel = new CancellationTokenSource();
        _resultToken = result;
        _pendingCancel = cancel;
        _ = RunFlowAsync(_settings, result, cancel.Token);
        return result;
    }

    public Observable<Unit> Logout()
    {
        SocialInfo = null;
        return NextFrame(Unit.Default);
    }

    /// <summary>Reads the account from the provider's user record; fails with a message for the player.</summary>
    protected abstract SocialInfo ReadUser(string body, string accessToken);

    private async Task RunFlowAsync(ProviderSettings settings, PendingResult<string> attempt, CancellationToken cancel)
    {
        try
        {
            // The continuation may resume on a pool thread, so it touches no state here and posts
            // to the main thread instead.
            var token = await _authFlow!.SignInAsync(settings.OAuth, cancel).ConfigureAwait(false);
            _mainThread.Post(() => OnTokenReceived(attempt, settings, token));
        }
        catch (OperationCanceledException)
        {
            // Ended by a newer sign-in, which already resolved this one.
        }
        catch (Exception e) when (e is OAuthException or IOException or System.Net.Sockets.SocketException)
        {
            // These failures carry no status code, so 0 is passed and the text reads "Error
            // happened: 0 ...".
            _mainThread.Post(() => OnErrorReceived(attempt, 0, e.Message));
        }
    }

    private void OnTokenReceived(PendingResult<string> attempt, ProviderSettings settings, OAuthToken token)
    {
        if (attempt != _resultToken)
            return;
        NetworkTools.SendGetRequest(_http, _mainThread, settings.UserInfoUrl, token.TokenType, token.AccessToken).Subscribe(
            body =>
            {
                // Checked again because a newer sign-in may have started while the request was
                // running; its account must not be overwritten.
                if (attempt != _resultToken)
                    return;
                Log.Info($"UserBody {CredentialMask.Apply(body)}");
                try
                {
                    // Set before Resolve, since a subscriber that gets the empty text reads
                    // SocialInfo straight away.
                    SocialInfo = ReadUser(body, token.AccessToken);
                }
                catch (Exception e) when (e is Newtonsoft.Json.JsonException or AuthException)
                {
                    Log.Error($"[{GetType().Name}] Unable to read the user. Reason: {e.Message}");
                    Resolve(e.Message);
                    return;
                }
                Resolve("");
            },
            completion =>
            {
                if (!completion.IsFailure || attempt != _resultToken)
                    return;
                Log.Error($"[{GetType().Name}] Unable to get the user. Reason: {completion.Exception.Message}");
                Resolve(completion.Exception.Message);
            });
    }

    private void OnErrorReceived(PendingResult<string> attempt, long code, string message)
    {
        if (attempt != _resultToken)
            return;
        var text = $"Error happened: {code} {message}";
        Log.Error(text);
        Resolve(text);
    }

    /// <summary>Ends the pending sign-in with the text; nothing happens when none is pending.</summary>
    private void Resolve(string text)
    {
        var pending = _resultToken;
        var cancel = _pendingCancel;
        // Cleared before cancelling and succeeding, because a subscriber may call Login again from
        // inside Succeed and the new attempt's fields must survive.
        _resultToken = null;
        _pendingCancel = null;
        if (pending == null)
            return;
        cancel?.Cancel();
        cancel?.Dispose();
        pending.Succeed(text);
    }

    private Observable<T> NextFrame<T>(T value) => Observable.Return(value).DelayFrame(1, _frames);
}
