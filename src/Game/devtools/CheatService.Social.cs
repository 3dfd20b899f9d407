using Platform.Logging;
using R3;

namespace UserServices.Cheats;

public sealed partial class CheatService
{
    /// <summary>Binds the provider's account to this profile; nothing when it is already linked.</summary>
    public void BindSocial()
    {
        if (_c.User?.Social.IsLinked(AuthCheatType) == true)
        {
            Log.Error($"[CheatService] Unable to bind {AuthCheatType}: it is already linked.");
            return;
        }
        Probe("bind", (network, info) => network.BindSocialNetwork(info, AuthCheatType), null);
    }

    /// <summary>Unbinds the provider's account; nothing when it is not linked.</summary>
    public void UnbindSocial()
    {
        if (_c.User?.Social.IsLinked(AuthCheatType) != true)
        {
            Log.Error($"[CheatService] Unable to unbind {AuthCheatType}: it is not linked.");
            return;
        }
        Probe("unbind", (network, _) => network.UnbindSocialNetwork(AuthCheatType), null);
    }

    /// <summary>Logs the account bound to the provider's social id, or that there is none.</summary>
    public void CheckSocial() => Probe("check", (network, info) => network.CheckSocialUser(info, AuthCheatType).Take(1).Select(account =>
    {
        if (account is { _id: { Length: > 0 } id })
            Log.Error($"Remote user data: {id} money: {account.moneys?.moneys?.FirstOrDefault()?.amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        else
            Log.Error("Remote user data: null");
        return Unit.Default;
    }), null);

    /// <summary>Keeps the current account and binds the provider's social id to it.</summary>
    public void ApplySocial() => Probe("apply", (network, info) => network.ApplySocialUser(info, AuthCheatType), null);

    /// <summary>Switches to the account already bound to the provider's social id, then restarts the boot.</summary>
    public void RevertSocial() => Probe("revert", (network, info) => network.RevertSocialUser(info, AuthCheatType), ReloadGame);

    // The sign-in first; an error text ends the probe quietly. A failed request is logged and ends it (the backend's
    // error window owns the restart).
    private void Probe(string what, Func<Network.NetworkService, SocialInfo, Observable<Unit>> request, Action? then)
    {
        var service = _c.AuthPlatform?.GetService(AuthCheatType);
        if (service == null || _c.NetworkService is not { } network)
        {
            Log.Error($"[CheatService] Unable to {what} {AuthCheatType}: there is no sign-in service.");
            return;
        }
        var chain = service.Login().Take(1)
            .Where(error => string.IsNullOrEmpty(error) && service.SocialInfo != null)
            .Then(_ => request(network, service.SocialInfo!).Take(1));
        Group.Add(chain.Subscribe(_ => then?.Invoke(), completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[CheatService] Unable to {what} {AuthCheatType}. Reason: {completion.Exception.Message}");
        }));
    }
}
