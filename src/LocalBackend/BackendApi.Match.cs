using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    /// <summary>The match-making queue behind <c>matchmaker_request</c> and <c>matchmaker_cancel</c>; set by the host.</summary>
    public Matchmaker? Matchmaker { get; set; }

    /// <summary>The user an access token belongs to, or null for a missing, unknown or dropped one.</summary>
    public string? UserOfToken(string? accessToken) =>
        _sessions.TryGet(accessToken, out var profileId) && _profiles.Get(profileId) != null ? profileId : null;

    private IResult RequestMatch(Call call)
    {
        if (Matchmaker == null)
            return Wire.Error(StatusCodes.Status501NotImplemented, "Match-making is not running.");
        var code = call.Fields.NeedText("code");
        var difficultyId = call.Fields.NeedText("difficulty_id");
        var refused = Matchmaker.Request(call.ProfileId, code, difficultyId);
        return refused == null ? Wire.Json(new JObject()) : Refuse(refused);
    }

    private IResult CancelMatch(Call call)
    {
        Matchmaker?.Cancel(call.ProfileId);
        return Wire.Json(new JObject());
    }
}
