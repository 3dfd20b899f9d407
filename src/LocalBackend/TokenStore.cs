/*
 * Maps random tokens to grants for whoever presents them. Issue stores a grant, TryGet reads it
 * and leaves it usable, and TryTake removes it, which suits single-use codes. Expiry is judged
 * when a token is looked at, so an expired entry stays until HasExpired, TryTake or RevokeWhere
 * removes it.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace LocalBackend;

/// <summary>Random opaque tokens mapped to what they grant; kept in memory only, each for a lifetime when one is given.</summary>
public sealed class TokenStore<TGrant>
    where TGrant : notnull
{
    private readonly ConcurrentDictionary<string, (TGrant Grant, DateTimeOffset Expires)> _grants = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly TimeSpan? _lifetime;

    public TokenStore(TimeProvider? time = null, TimeSpan? lifetime = null)
    {
        _time = time ?? TimeProvider.System;
        _lifetime = lifetime;
    }

    public string Issue(TGrant grant)
    {
        var token = NewToken();
        // Without a lifetime the expiry is the largest date, which never passes.
        _grants[token] = (grant, _lifetime is { } lifetime ? _time.GetUtcNow() + lifetime : DateTimeOffset.MaxValue);
        return token;
    }

    public bool TryGet(string? token, out TGrant grant)
    {
        grant = default!;
        // An expired token is left in place, so HasExpired can still tell it from an unknown one.
        if (string.IsNullOrEmpty(token) || !_grants.TryGetValue(token, out var held) || IsPast(held.Expires))
            return false;
        grant = held.Grant;
        return true;
    }

    /// <summary>Whether the token was issued here and its lifetime is over; an expired token is forgotten once told.</summary>
    public bool HasExpired(string? token) =>
        !string.IsNullOrEmpty(token) && _grants.TryGetValue(token, out var held) && IsPast(held.Expires) && _grants.TryRemove(token, out _);

    public bool TryTake(string? token, out TGrant grant)
    {
        grant = default!;
        // The removal is atomic: of two callers with one token, one gets the grant.
        if (string.IsNullOrEmpty(token) || !_grants.TryRemove(token, out var held) || IsPast(held.Expires))
            return false;
        grant = held.Grant;
        return true;
    }

    public void RevokeWhere(Func<TGrant, bool> predicate)
    {
        // ConcurrentDictionary allows removal while it is being enumerated.
        foreach (var (token, held) in _grants)
        {
            if (predicate(held.Grant) || IsPast(held.Expires))
                _grants.TryRemove(token, out _);
        }
    }

    private bool IsPast(DateTimeOffset expires) => _time.GetUtcNow() >= expires;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// 32 bytes give 44 base64 characters, 43 once the "=" is cut.
    /// </summary>
    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
