using System.Net;

namespace Platform.Http;

/// <summary>HTTPS anywhere; plain HTTP only to this machine, so nothing leaves it unencrypted.</summary>
public static class AddressPolicy
{
    /// <summary>Null when the address may be used, else the reason it is refused.</summary>
    public static string? Check(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return $"{HttpErrors.BadAddress}: {url}";
        if (uri.Scheme == Uri.UriSchemeHttps)
            return null;
        if (uri.Scheme != Uri.UriSchemeHttp)
            return $"Unsupported address scheme '{uri.Scheme}'";
        return IsLoopback(uri) ? null : $"{HttpErrors.PlainHttpRefused}, not {uri.Host}";
    }

    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback)
            return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }
}
