namespace Platform.Bundles;

/// <summary>A bundle, scene or asset that cannot be found, downloaded or read; the message says which and why.</summary>
public sealed class BundleException : Exception
{
    public BundleException(string message)
        : base(message)
    {
    }
}
