namespace UserServices.Network;

/// <summary>What one HTTP exchange came to: the reply text, or the failure text.</summary>
public sealed class NetworkResponse
{
    public enum ResponseType
    {
        Success = 0,
        Failure = 1,
    }

    public NetworkResponse(string? data, ResponseType type, string? error)
    {
        Data = data;
        Type = type;
        Error = error;
    }

    public string? Data { get; }

    public ResponseType Type { get; }

    public string? Error { get; }
}
