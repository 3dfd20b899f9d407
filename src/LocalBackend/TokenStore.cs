using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace LocalBackend;

/// <summary>Random opaque tokens mapped to what they grant; kept in memory only.</summary>
public sealed class TokenStore<TGrant>
    where TGrant : notnull
{
    private readonly ConcurrentDictionary<string, TGrant> _grants = new(StringComparer.Ordinal);

    public string Issue(TGrant grant)
    {
        var token = NewToken();
        _grants[token] = grant;
        return token;
    }

    public bool TryGet(string? token, out TGrant grant)
    {
        if (string.IsNullOrEmpty(token))
        {
            grant = default!;
            return false;
        }
        return _grants.TryGetValue(token, out grant!);
    }

    public bool TryTake(string? token, out TGrant grant)
    {
        if (string.IsNullOrEmpty(token))
        {
            grant = default!;
            return false;
        }
        return _grants.TryRemove(token, out grant!);
    }

    public void RevokeWhere(Func<TGrant, bool> predicate)
    {
        foreach (var (token, grant) in _grants)
        {
            if (predicate(grant))
                _grants.TryRemove(token, out _);
        }
    }

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
