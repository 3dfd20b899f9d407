namespace UserServices.Relay;

/// <summary>A failure of the match link; its message is the reason the broken match reports.</summary>
public sealed class RelayLinkException(string message) : Exception(message)
{
    public const string HostAuthenticationFailed = "Host failed to authenticate";
    public const string ClientAuthenticationFailed = "Client failed to authenticate";
    public const string HostBindFailed = "Host client failed to bind";
    public const string HostListenFailed = "Host client failed to listen";
    public const string ClientBindFailed = "Player client failed to bind";
    public const string CorruptedBySocket = "Match corrupted by socket";
    public const string CorruptedByRelay = "Match corrupted by relay";
}
