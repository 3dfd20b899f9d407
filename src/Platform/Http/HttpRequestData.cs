namespace Platform.Http;

/// <summary>One HTTP request as the game hands it to the platform.</summary>
public sealed record HttpRequestData(
    string Url,
    string Method,
    IReadOnlyList<KeyValuePair<string, string>>? Headers,
    byte[]? Body,
    TimeSpan Timeout);
