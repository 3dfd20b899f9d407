/*
 * Hand-written doubles for the backend, the sign-in provider and the windows, which let a whole
 * sign-in run synchronously inside one test call. Each answers with an already resolved
 * PendingResult and records what it was asked. A test sets the replies first, runs the service,
 * then reads the records, whose order is the order of the calls.
 */
using R3;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Data.Auth;

/// <summary>A backend that answers every request at once: by name from a table, "{}" otherwise.</summary>
public sealed class AnsweringRequestBuilder : INetworkRequestBuilder
{
    public Dictionary<string, string> Replies { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    public List<string> Sent { get; } = [];

    public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data)
    {
        // Keeps what follows the last slash, so "a/b/bind_social_user" becomes "bind_social_user".
        // Without a slash, LastIndexOf gives -1 and the whole text is the name.
        var name = api[(api.LastIndexOf('/') + 1)..];
        Sent.Add(name);
        // Failing is looked at before Replies, so a name present in both fails. The name is
        // already in Sent by then, so failed requests are recorded too.
        var response = Failing.Contains(name)
            ? new NetworkResponse(null, NetworkResponse.ResponseType.Failure, $"HTTP/1.1 500 Internal Server Error\n{name} failed\n")
            : new NetworkResponse(Replies.GetValueOrDefault(name, "{}"), NetworkResponse.ResponseType.Success, null);
        return PendingResult<NetworkResponse>.FromValue(response);
    }
}

public sealed class FakeAuthService : IAuthService
{
    public FakeAuthService(AuthType type) => SocialType = type;

    public AuthType SocialType { get; }

    public SocialInfo? SocialInfo { get; set; }

    /// <summary>What the next sign-in answers; empty is success.</summary>
    public string LoginReply { get; set; } = "";

    public int Logouts { get; private set; }

    public Observable<string> Login()
    {
        // The account is filled in on success alone. A failed sign-in leaves SocialInfo as it was,
        // so a test that needs a signed-out provider must clear it itself.
        if (LoginReply.Length == 0)
            SocialInfo = new SocialInfo($"{SocialType}-id", $"{SocialType}-name", "provider-token");
        return PendingResult<string>.FromValue(LoginReply);
    }

    public Observable<Unit> Logout()
    {
        Logouts++;
        SocialInfo = null;
        return PendingResult<Unit>.FromValue(Unit.Default);
    }
}

/// <summary>Windows that answer at once, and say in order what was shown.</summary>
public sealed class FakeAuthWindows : IAuthWindows, ISocialConflictDialog, IAuthAnalytics
{
    /// <summary>
    /// One list serves the prompt, success, message and conflict windows, so a test can check their
    /// order as well as their presence.
    /// </summary>
    public List<string> Shown { get; } = [];

    public bool ConfirmPrompt { get; set; } = true;

    public (bool IsConfirmed, bool IsLocalResolved) Choice { get; set; } = (true, true);

    public List<(AuthType Type, AuthSource Source, bool Linked)> Events { get; } = [];

    public Observable<bool> ShowLoginPrompt(AuthType authType)
    {
        Shown.Add("prompt");
        return PendingResult<bool>.FromValue(ConfirmPrompt);
    }

    public Observable<Unit> ShowSuccess(AuthType authType)
    {
        Shown.Add("success");
        return PendingResult<Unit>.FromValue(Unit.Default);
    }

    public Observable<Unit> ShowMessage(string description)
    {
        Shown.Add("message: " + description);
        return PendingResult<Unit>.FromValue(Unit.Default);
    }

    public Observable<(bool IsConfirmed, bool IsLocalResolved)> ChooseUser(UserModelPatch local, UserModelPatch remote)
    {
        Shown.Add("conflict");
        return PendingResult<(bool, bool)>.FromValue(Choice);
    }

    /// <summary>
    /// Drops currentLevel, so tests cannot assert on the level sent with an event.
    /// </summary>
    public void SendAuthEvent(AuthType authType, AuthSource source, bool isLinked, string? currentLevel) =>
        Events.Add((authType, source, isLinked));
}
