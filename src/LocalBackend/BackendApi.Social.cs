/*
 * Lets a player link, unlink, inspect or move a Discord or Google account attached to a game
 * profile. HandleAsync reaches these handlers through the _handlers table, with the caller's locks
 * held and the writes in one transaction. All but the unlink go through TryVerify first, which
 * turns the request's fields into a SocialClaim or a refusal. The handlers then look up which
 * profile owns that account, change profiles in memory and store them with Save; SetLink on its
 * own stores nothing.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The social link requests: each one proves the account with the provider's access token before it trusts the id.</summary>
public sealed partial class BackendApi
{
    public const string ProviderTokenMember = "provider_access_token";

    /// <summary>
    /// Built only at the end of TryVerify, so holding one means the provider confirmed SocialId.
    /// SocialName is the client's own text, and is empty when it was missing or not asked for.
    /// </summary>
    private sealed record SocialClaim(SocialKind Kind, string SocialId, string SocialName);

    private IResult BindSocialUser(Call call)
    {
        if (!TryVerify(call.Fields, out var claim, out var refusal))
            return refusal;
        // LockKeys already holds the account's key and its owner's profile for this request, so
        // the answer stays true until the save. An account the caller already owns passes, and its
        // name and time are refreshed.
        var owner = _profiles.ProfileIdOfSocial(claim.Kind, claim.SocialId);
        if (owner != null && owner != call.ProfileId)
            return Wire.Error(StatusCodes.Status409Conflict, "This account is already linked to another profile.");
        return LinkAndReply(call.ProfileId, call.Profile, claim);
    }

    /// <summary>
    /// Needs no provider token, since the caller only clears a link on its own profile; it
    /// therefore works with no sign-in provider configured.
    /// </summary>
    private IResult UnbindSocialUser(Call call)
    {
        if (!SocialKinds.TryParse(call.Fields.Text("auth_type"), out var kind))
            return Wire.Error(StatusCodes.Status400BadRequest, "Unknown auth_type.");
        var social = SetLink(call.Profile, kind, "", "", 0);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = new JObject { ["social"] = social.DeepClone() } });
    }

    private IResult CheckSocialUser(Call call)
    {
        if (!TryVerify(call.Fields, out var claim, out var refusal, needsName: false))
            return refusal;
        var owner = _profiles.ProfileIdOfSocial(claim.Kind, claim.SocialId);
        // Null in three cases: nobody owns the account, the caller owns it, or the owner's profile
        // is not found. Otherwise the client gets the other profile to look at, and nothing is
        // saved.
        var bound = owner == null || owner == call.ProfileId ? null : _profiles.Get(owner) is { } stored ? Visible(stored) : null;
        if (bound != null)
            bound["deviceIds"] = new JArray();
        return Wire.Json(new JObject { ["bind_user_data"] = bound });
    }

    /// <summary>The local profile keeps its progress and takes the link from the profile that had it.</summary>
    private IResult ApplySocialUser(Call call)
    {
        if (!TryVerify(call.Fields, out var claim, out var refusal))
            return refusal;
        var owner = _profiles.ProfileIdOfSocial(claim.Kind, claim.SocialId);
        // If the owner's profile cannot be loaded there is no link to clear, and the caller is
        // linked all the same.
        if (owner != null && owner != call.ProfileId && _profiles.Get(owner) is { } previous)
        {
            SetLink(previous, claim.Kind, "", "", 0);
            _profiles.Save(owner, previous);
        }
        return LinkAndReply(call.ProfileId, call.Profile, claim);
    }

    /// <summary>This device moves to the profile the account is linked to; the next sign-in finds that profile.</summary>
    private IResult RevertSocialUser(Call call)
    {
        if (!TryVerify(call.Fields, out var claim, out var refusal))
            return refusal;
        var owner = _profiles.ProfileIdOfSocial(claim.Kind, claim.SocialId);
        if (owner == null || owner == call.ProfileId || _profiles.Get(owner) is not { } remote)
            return Wire.Error(StatusCodes.Status404NotFound, "No other profile is linked to this account.");
        var moving = _profiles.DevicesOf(call.ProfileId);
        // For example, devices [b, a] joined with moving [c, a] give [a, b, c]: duplicates drop
        // out and the order is fixed.
        var devices = _profiles.DevicesOf(owner).Union(moving, StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        foreach (var device in moving)
            _profiles.BindDevice(device, owner);
        // Read before the moves: a request's writes are stored at its end.
        remote["deviceIds"] = new JArray(devices);
        // The left profile is kept, without devices. The current access token still names it until
        // the device signs in again.
        call.Profile["deviceIds"] = new JArray();
        _profiles.Save(owner, remote);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject());
    }

    private IResult LinkAndReply(string profileId, JObject profile, SocialClaim claim)
    {
        var social = SetLink(profile, claim.Kind, claim.SocialId, claim.SocialName, Now());
        _profiles.Save(profileId, profile);
        return Wire.Json(new JObject { ["diff"] = new JObject { ["social"] = social.DeepClone() } });
    }

    /// <summary>
    /// Changes the profile in place and returns the live object inside it, so callers clone it for
    /// the reply and save the profile themselves. Clearing a link is the same call with empty texts
    /// and time 0.
    /// </summary>
    private static JObject SetLink(JObject profile, SocialKind kind, string id, string name, long time)
    {
        // A missing or mistyped section is replaced by one with both providers unlinked.
        if (profile["social"] is not JObject social)
        {
            social = new JObject
            {
                ["discordId"] = "", ["discordName"] = "", ["discordTime"] = 0,
                ["googleId"] = "", ["googleName"] = "", ["googleTime"] = 0,
            };
            profile["social"] = social;
        }
        var members = SocialKinds.Members(kind);
        social[members.Id] = id;
        social[members.Name] = name;
        social[members.Time] = time;
        return social;
    }

    /// <summary>The claimed account must be the one the provider issued the token for; Google needs a verified e-mail.</summary>
    private bool TryVerify(RequestFields fields, out SocialClaim claim, out IResult refusal, bool needsName = true)
    {
        // The return value tells which out parameter is usable: claim on true, refusal on false;
        // the other stays null.
        claim = null!;
        refusal = null!;
        var kindName = fields.Text("auth_type");
        var socialId = fields.Text("auth_id");
        // needsName only decides whether auth_name is read, so a mistyped one cannot fail a check;
        // a missing name is not refused either way.
        var socialName = needsName ? fields.Text("auth_name") : null;
        var providerToken = fields.Text(ProviderTokenMember);
        if (!SocialKinds.TryParse(kindName, out var kind))
        {
            refusal = Wire.Error(StatusCodes.Status400BadRequest, "Unknown auth_type.");
            return false;
        }
        if (string.IsNullOrEmpty(socialId))
        {
            refusal = Wire.Error(StatusCodes.Status400BadRequest, "auth_id is missing.");
            return false;
        }
        if (_signIn == null)
        {
            refusal = Wire.Error(StatusCodes.Status501NotImplemented, "No sign-in provider is configured to confirm social accounts.");
            return false;
        }
        var identity = _signIn.Verify(kind, providerToken);
        // The comparison is exact: a token issued for "12" does not confirm a claimed "123".
        if (identity == null || !string.Equals(identity.SocialId, socialId, StringComparison.Ordinal))
        {
            refusal = Wire.Error(StatusCodes.Status403Forbidden, "The sign-in provider did not confirm this account.");
            return false;
        }
        if (kind == SocialKind.Google && !identity.EmailVerified)
        {
            refusal = Wire.Error(StatusCodes.Status403Forbidden, "The Google account's e-mail is not verified.");
            return false;
        }
        claim = new SocialClaim(kind, socialId, socialName ?? "");
        return true;
    }
}
