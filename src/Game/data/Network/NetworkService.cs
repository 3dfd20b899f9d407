using NeuralNetwork;
using Newtonsoft.Json.Linq;
using Platform.Logging;
using R3;
using UserModels;
using static UserServices.Network.NetworkProtocol;

namespace UserServices.Network;

/// <summary>The game's only door to its backend: one operation per request, each sent when called.</summary>
/// <remarks>Main thread only. Each result stream replays its outcome to late subscribers. A reply's diff is applied to
/// the profile once, when the reply arrives, before the result is delivered. Profile uploads and the requests that change
/// the stored profile share one ordered lane: each is queued when called and sent once the one before it is answered, so
/// the server applies its rules to the profile the client last sent and a late upload never overwrites a rule's change.</remarks>
public sealed partial class NetworkService : IUserModelUploader, IGestureDataSender
{
    private const string Tag = "[NetworkService] ";

    private readonly INetworkClient _networkClient;
    private readonly OrderedUploader<UserModelPatch> _uploads;
    private UserModel? _userModel;
    private string? _accessToken;

    public NetworkService(INetworkClient networkClient)
    {
        _networkClient = networkClient;
        Func<IDisposable>? hold = networkClient is IBusyCounter busy ? busy.HoldBusy : null;
        _uploads = new OrderedUploader<UserModelPatch>(SendPatch, hold);
    }

    /// <summary>The asset-bundle location named by the router.</summary>
    public static string? BundleUrl { get; set; }

    /// <summary>The token of this boot's sign-in; null before <see cref="Login"/> is answered.</summary>
    public string? AccessToken => _accessToken;

    /// <summary>Sets the live profile that diffs go to.</summary>
    public void Inject(UserModel userModel) => _userModel = userModel;

    public static string GetAuthTypeString(AuthType authType) => authType switch
    {
        AuthType.Discord => "discord",
        AuthType.Google => "google",
        AuthType.DeviceId => "device",
        _ => throw new ArgumentOutOfRangeException(nameof(authType), authType, "No wire name for this sign-in kind."),
    };

    public static string GetEventRewardTypeString(EventInstantRewardType type) => type switch
    {
        EventInstantRewardType.Score => "score",
        EventInstantRewardType.Perfect => "perfect",
        EventInstantRewardType.Track => "track",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No wire name for this reward kind."),
    };

    public static Dictionary<string, string> GetHeaders(string? token)
    {
        var headers = NetworkTools.GetJsonHeaders();
        if (!string.IsNullOrEmpty(token))
            headers["Authorization"] = "Bearer " + token;
        return headers;
    }

    /// <summary>The backend's word for a token whose lifetime is over: the game signs in again and repeats the request once.</summary>
    public const string ExpiredTokenText = "access token has expired";

    private LoginRequest? _signIn;

    /// <summary>Sends the request now; the stream emits the reply, or fails with the error text.</summary>
    public Observable<T> SendRequest<T>(RequestBase request, string? token) => SendRequest<T>(request, token, mayRenew: true);

    private Observable<T> SendRequest<T>(RequestBase request, string? token, bool mayRenew)
    {
        var result = new PendingResult<T>();
        var renewing = false;
        _networkClient.SendPostJson<T>(request.GetApi(), GetHeaders(token), request).Subscribe(
            reply =>
            {
                if (reply.IsError && mayRenew && token != null && _signIn != null && reply.Error!.Contains(ExpiredTokenText, StringComparison.Ordinal))
                {
                    Log.Info($"{Tag}The access token has expired; signing in again for {request.GetApi()}.");
                    renewing = true;
                    Forward(SignInAgain(_signIn), () => SendRequest<T>(request, _accessToken, mayRenew: false), result);
                }
                else if (reply.IsError)
                    result.Fail(new NetworkRequestException(reply.Error!));
                else
                    result.Succeed(reply.Result!);
            },
            completion =>
            {
                if (renewing)
                    return;
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Fail(new NetworkRequestException($"No reply to {request.GetApi()}"));
            });
        return result;
    }

    /// <summary>As <see cref="SendRequest{T}"/>, and the reply's diff is applied to the profile before anyone sees the reply.</summary>
    /// <remarks>The server changes the stored profile for these: the request waits behind the profile upload in flight (and
    /// the newer one queued), and the next upload or request waits for its diff.</remarks>
    public Observable<T> SendDiffRequest<T>(RequestBase request, string? token)
        where T : ResponseBase =>
        _uploads.Request(request.GetApi(), () => SendDiffRequestNow<T>(request, token), needsStoredState: true);

    /// <summary>Sends a request in the profile's lane: after the exchanges called before it, without refusing it after a failed upload.</summary>
    private Observable<T> SendOrderedRequest<T>(RequestBase request, string? token) =>
        _uploads.Request(request.GetApi(), () => SendRequest<T>(request, token), needsStoredState: false);

    private PendingResult<T> SendDiffRequestNow<T>(RequestBase request, string? token)
        where T : ResponseBase
    {
        var result = new PendingResult<T>();
        SendRequest<T>(request, token).Subscribe(
            reply =>
            {
                try
                {
                    ApplyDiff(request.GetApi(), reply.diff);
                }
                catch (Exception e)
                {
                    Log.Error($"{Tag}Unable to apply the diff of {request.GetApi()}. Reason: {e.Message}");
                    result.Fail(e);
                    return;
                }
                result.Succeed(reply);
            },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
            });
        return result;
    }

    private void ApplyDiff(string api, UserModelPatch? diff)
    {
        if (diff == null)
            return;
        if (_userModel == null)
        {
            Log.Error($"{Tag}Unable to apply the diff of {api}. Reason: no profile yet.");
            return;
        }
        _userModel.ApplyPatch(diff);
    }

    private static Observable<TOut> Select<TIn, TOut>(Observable<TIn> source, Func<TIn, TOut> selector)
    {
        var result = new PendingResult<TOut>();
        source.Subscribe(
            value => result.Succeed(selector(value)),
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Complete();
            });
        return result;
    }

    private static Observable<Unit> AsUnit<T>(Observable<T> source) => Select(source, _ => Unit.Default);

    /// <summary>Once <paramref name="first"/> has succeeded, runs <paramref name="then"/> and hands its outcome to <paramref name="result"/>.</summary>
    private static void Forward<T>(Observable<Unit> first, Func<Observable<T>> then, PendingResult<T> result) =>
        first.Subscribe(
            _ => then().Subscribe(
                value => result.Succeed(value),
                completion =>
                {
                    if (completion.IsFailure)
                        result.Fail(completion.Exception);
                }),
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
            });

    /// <summary>Signs in; the token of the reply is kept for every later request of the boot.</summary>
    public Observable<Unit> Login(string authId, AuthType authType, string version, UserModelPatch? defaultUser) =>
        SignInAgain(new LoginRequest(authId, GetAuthTypeString(authType), version, defaultUser));

    /// <summary>Sends the sign-in and keeps its token, and the sign-in itself for when the token expires.</summary>
    private Observable<Unit> SignInAgain(LoginRequest request)
    {
        var result = new PendingResult<Unit>();
        SendRequest<LoginResponse>(request, null).Subscribe(
            reply =>
            {
                if (string.IsNullOrEmpty(reply.access_token))
                {
                    result.Fail(new NetworkRequestException("Unable to sign in: the login reply has no access token"));
                    return;
                }
                _accessToken = reply.access_token;
                _signIn = request;
                result.Succeed(Unit.Default);
            },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
            });
        return result;
    }

    /// <summary>The server's copy, read after the uploads and rule requests called before it.</summary>
    public Observable<UserModelPatch> GetModel() => SendOrderedRequest<UserModelPatch>(new GetUserRequest(), _accessToken);

    /// <summary>Uploads the whole profile; while one upload is in flight, later ones coalesce into one of the newest profile.</summary>
    public Observable<Unit> Patch(UserModelPatch patch) => _uploads.Upload(patch);

    private Observable<Unit> SendPatch(UserModelPatch patch) =>
        AsUnit(SendRequest<JToken>(new SetUserRequest(patch), _accessToken));

    public Observable<Unit> SendGestureData(IReadOnlyList<GestureContainer> gestures) =>
        AsUnit(SendRequest<ResponseBase>(new NetworkProtocol.SendGestureData(gestures), _accessToken));

    public Observable<List<GestureContainer>> GetGesturesDataFromServer(int pageIndex, int pageSize) =>
        Select(
            SendRequest<GetGesturesDataResponse>(new GetGestureDataRequest(pageIndex, pageSize), _accessToken),
            reply => reply.gesture_datas ?? []);
}
