namespace Platform.Bundles;

/// <summary>Checks an address before it is looked up.</summary>
public static class BundleAddress
{
    /// <summary>Null when the address may be looked up, else why it is refused.</summary>
    /// <remarks>'/' separates the segments of an address and is allowed: addresses are catalog keys, never paths.
    /// A backslash, a ".." segment, a rooted or drive-qualified address, or a control character is refused.</remarks>
    public static string? Check(string? address)
    {
        if (address == null)
            return "the address is missing";
        if (address.Contains('\\'))
            return $"'{address}' contains a backslash";
        if (address.StartsWith('/') || address.Contains(':'))
            return $"'{address}' is rooted";
        if (address.Split('/').Any(segment => segment is ".." or "."))
            return $"'{address}' contains a '..' or '.' segment";
        if (address.Any(char.IsControl))
            return $"'{address}' contains a control character";
        return null;
    }
}
