namespace UserServices;

/// <summary>The content load failed; the message names the request or the collection.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string message)
        : base(message)
    {
    }
}
