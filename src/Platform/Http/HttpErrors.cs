/*
 * Holds the fixed failure texts and builds the one for an HTTP status.
 */
namespace Platform.Http;

/// <summary>The failure descriptions the transport reports.</summary>
public static class HttpErrors
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string Timeout = "Request timeout";
    public const string PlainHttpRefused = "Plain HTTP is allowed only to a loopback address";
    public const string BadAddress = "Malformed request address";

    /// <summary>
    /// 404 with "Not Found" gives "HTTP/1.1 404 Not Found"; an empty or null reason leaves no
    /// trailing space.
    /// </summary>
    public static string ForStatus(int status, string? reason) =>
        string.IsNullOrEmpty(reason) ? $"HTTP/1.1 {status}" : $"HTTP/1.1 {status} {reason}";
}
