using Platform.Logging;
using R3;
using UserContent;
using UserModels;
using UserServices.Network;

namespace UserServices;

/// <summary>The social link flows the windows start: link with a prompt, link without dialogs, unlink.</summary>
/// <remarks>Main thread. Every step waits for the one before; the backend's replies change the profile through their diffs.</remarks>
public sealed class AuthWindowService
{
    public const AuthType DefaultAuthType = AuthType.Discord;
    private const string Tag = "[AuthWindowService] ";

    private readonly ContentStorage _contentMap;
    private readonly UserModel _userModel;
    private readonly IAuthWindows _windowsService;
    private readonly ISocialConflictDialog _conflictDialog;
    private readonly AuthPlatform _authPlatform;
    private readonly NetworkService _networkService;
    private readonly IAuthAnalytics _analyticsWrapper;
    private readonly Action _restartCallback;
    private readonly Func<float> _random;
    private int _currentTryIndex;

    /// <param name="random">Draws uniformly in 0..1 for the sign-in offer's chance.</param>
    public AuthWindowService(
        ContentStorage contentMap,
        UserModel userModel,
        IAuthWindows windowsService,
        ISocialConflictDialog conflictDialog,
        AuthPlatform authPlatform,
        NetworkService networkService,
        IAuthAnalytics analyticsWrapper,
        Action restartCallback,
        Func<float>? random = null)
    {
        _contentMap = contentMap;
        _userModel = userModel;
        _windowsService = windowsService;
        _conflictDialog = conflictDialog;
        _authPlatform = authPlatform;
        _networkService = networkService;
        _analyticsWrapper = analyticsWrapper;
        _restartCallback = restartCallback;
        _random = random ?? Random.Shared.NextSingle;
    }

    /// <summary>Links the provider after the sign-in prompt; true when linked.</summary>
    public Observable<bool> TryAuth(bool useProbability, AuthSource authSource, AuthType authType)
    {
        if ((useProbability && !AskForAuthAccess()) || !_userModel.Tutorial.IsTutorialCompleted.CurrentValue || _userModel.Social.IsLinked(authType))
            return Flow.Value(false);
        var service = _authPlatform.GetService(authType);
        var flow = _windowsService.ShowLoginPrompt(authType).Then(confirmed =>
        {
            if (!confirmed)
                return Flow.Value(false);
            if (service == null)
                return Observable.Throw<bool>(new AuthException($"Auth {authType} not supported."));
            return MakeLogin(service, showSuccessWindowWhenNoRemote: true);
        });
        return ShowFailure(flow, false).Then(linked =>
        {
            _analyticsWrapper.SendAuthEvent(authType, authSource, linked, GetCurrentLevel());
            return Flow.Value(linked);
        });
    }

    /// <summary>Links the provider without the prompt (the first-session greeting). A remote account still asks which progress to keep.
    /// Failures end the flow quietly.</summary>
    public Observable<Unit> ForceAuth(AuthType authType)
    {
        if (_userModel.Social.IsLinked(authType) || _authPlatform.GetService(authType) is not { } service)
            return Flow.Value(Unit.Default);
        return SignIn(service)
            .Then(info => _networkService.CheckSocialUser(info, authType).Then(remote => remote == null
                ? _networkService.BindSocialNetwork(info, authType).Then(_ => Flow.Value(true))
                : ChooseAndResolve(service, info, remote)))
            .Then(_ => Flow.Value(Unit.Default))
            .Catch(e =>
            {
                Log.Info($"{Tag}The sign-in without dialogs ended: {e.Message}");
                return Flow.Value(Unit.Default);
            });
    }

    /// <summary>Signs out of the provider and unlinks it; a failure is shown and the flow ends when its window closes.</summary>
    public Observable<Unit> Logout(AuthType authType)
    {
        var service = _authPlatform.GetService(authType);
        var flow = (service?.Logout() ?? Flow.Value(Unit.Default))
            .Then(_ => _networkService.UnbindSocialNetwork(authType));
        return ShowFailure(flow, Unit.Default);
    }

    /// <summary>A Discord link without the prompt; no part of the game calls it.</summary>
    public Observable<bool> TryAuthClean(AuthSource authSource)
    {
        if (!_userModel.Tutorial.IsTutorialCompleted.CurrentValue || _userModel.Social.IsAnyLinked())
            return Flow.Value(false);
        var service = _authPlatform.GetService(AuthType.Discord);
        var flow = service == null
            ? Observable.Throw<bool>(new AuthException($"Auth {AuthType.Discord} not supported."))
            : MakeLogin(service, showSuccessWindowWhenNoRemote: false);
        return ShowFailure(flow, false).Then(linked =>
        {
            _analyticsWrapper.SendAuthEvent(AuthType.Discord, authSource, linked, GetCurrentLevel());
            return Flow.Value(linked);
        });
    }

    /// <summary>Does nothing; the skills window calls it after a purchase.</summary>
    public void TryAuthVoid(bool useProbability, AuthSource authSource)
    {
    }

    /// <summary>The id of the last unlocked level of the profile, or null.</summary>
    public string? GetCurrentLevel() => _userModel.Levels.Levels.LastOrDefault(l => l.IsUnlocked)?.Id;

    /// <summary>Opens the conflict window with both profiles and yields the player's choice once it has fully closed.</summary>
    public Observable<(bool IsConfirmed, bool IsLocalResolved)> ChooseUser(UserModelPatch local, UserModelPatch remote) =>
        _conflictDialog.ChooseUser(local, remote);

    /// <summary>After a confirmed choice: the local side keeps this profile, the remote side switches the device and restarts.</summary>
    public Observable<bool> ResolveUser(IAuthService service, SocialInfo info, bool isLocalResolved)
    {
        if (isLocalResolved)
        {
            return _networkService.ApplySocialUser(info, service.SocialType)
                .Then(_ => _windowsService.ShowSuccess(service.SocialType))
                .Then(_ => Flow.Value(true));
        }
        return _networkService.RevertSocialUser(info, service.SocialType)
            .Then(_ => _windowsService.ShowSuccess(service.SocialType))
            .Then(_ =>
            {
                _restartCallback();
                return Flow.Value(true);
            });
    }

    private Observable<bool> MakeLogin(IAuthService service, bool showSuccessWindowWhenNoRemote) =>
        SignIn(service).Then(info => _networkService.CheckSocialUser(info, service.SocialType).Then(remote =>
        {
            if (remote != null)
                return ChooseAndResolve(service, info, remote);
            var bind = _networkService.BindSocialNetwork(info, service.SocialType);
            return showSuccessWindowWhenNoRemote
                ? bind.Then(_ => _windowsService.ShowSuccess(service.SocialType)).Then(_ => Flow.Value(true))
                : bind.Then(_ => Flow.Value(true));
        }));

    /// <summary>A cancelled conflict window links nothing, so the answer is "not linked".</summary>
    private Observable<bool> ChooseAndResolve(IAuthService service, SocialInfo info, UserModelPatch remote) =>
        ChooseUser(GameLoader.GetUserPatch(_userModel), remote).Then(choice => choice.IsConfirmed
            ? ResolveUser(service, info, choice.IsLocalResolved)
            : Flow.Value(false));

    private static Observable<SocialInfo> SignIn(IAuthService service) => service.Login().Then(error =>
    {
        if (!string.IsNullOrEmpty(error) || service.SocialInfo is not { } info)
            return Observable.Throw<SocialInfo>(new AuthException(ProviderAuthService.LoginCanceled));
        return Flow.Value(info);
    });

    private Observable<T> ShowFailure<T>(Observable<T> flow, T onFailure) => flow.Catch(e =>
    {
        Log.Error($"{Tag}Unable to link the account. Reason: {e.Message}");
        return _windowsService.ShowMessage(CredentialMask.ApplyPattern(e.Message)).Then(_ => Flow.Value(onFailure));
    });

    /// <summary>The chance gate: one draw per try of this boot, against the entry of the try's index (or the last one).</summary>
    private bool AskForAuthAccess()
    {
        var chances = _contentMap.Settings?.authProbabilities;
        var r = _random();
        if (chances == null || chances.Count == 0)
            return false;
        var entry = chances[Math.Min(_currentTryIndex, chances.Count - 1)];
        _currentTryIndex++;
        return entry != null && r <= entry.probability;
    }
}
