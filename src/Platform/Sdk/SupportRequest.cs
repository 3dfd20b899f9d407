namespace Platform.Sdk;

/// <summary>The customer-support SDK's initialisation status, with its own values.</summary>
public enum SupportDeskStatus
{
    NotInitialized = 0,
    InProgress = 1,
    Initialized = 2,
    Failed = 3,
}

/// <summary>One of the player's support requests with what support has added since the player last read it.</summary>
public sealed record SupportRequest(string Id, string Text, long CreatedMs, bool HasUpdates, int NewComments);

/// <summary>The support provider's answer to "what is new": the requests, or an error text.</summary>
public sealed record SupportRequestUpdates(IReadOnlyList<SupportRequest> Requests, string? Error);
