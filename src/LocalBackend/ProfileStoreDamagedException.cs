namespace LocalBackend;

/// <summary>The stored profiles are damaged: the file was kept aside, and the message says where.</summary>
public sealed class ProfileStoreDamagedException(string message, string asidePath) : Exception(message)
{
    /// <summary>Where the damaged file now lies, untouched.</summary>
    public string AsidePath { get; } = asidePath;
}
