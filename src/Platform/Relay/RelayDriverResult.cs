namespace Platform.Relay;

/// <summary>Result codes of the driver's calls.</summary>
public static class RelayDriverResult
{
    public const int Ok = 0;
    public const int BindFailed = -1;
    public const int NotBound = -2;
    public const int NotHost = -3;
    public const int NoConnection = -4;
}
