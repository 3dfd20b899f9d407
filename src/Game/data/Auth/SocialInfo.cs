using Newtonsoft.Json;

namespace UserServices;

/// <summary>A provider's account as the backend sees it.</summary>
public sealed class SocialInfo
{
    public string? socialId;
    public string? socialName;

    public SocialInfo(string? socialId, string? socialName, string? providerAccessToken = null)
    {
        this.socialId = socialId;
        this.socialName = socialName;
        ProviderAccessToken = providerAccessToken;
    }

    /// <summary>The provider's token of this sign-in; sent with the link requests so the backend can check the account, never logged.</summary>
    [JsonIgnore]
    public string? ProviderAccessToken { get; }
}
