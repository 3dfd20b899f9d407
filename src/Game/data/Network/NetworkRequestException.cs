namespace UserServices.Network;

/// <summary>A backend or router request that failed; the message is the transport's or the server's error text.</summary>
public sealed class NetworkRequestException : Exception
{
    public NetworkRequestException(string message)
        : base(message)
    {
    }
}
