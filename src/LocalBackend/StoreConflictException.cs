namespace LocalBackend;

/// <summary>A request's write did not find what the request had read: nothing of it was stored, and it can be sent again.</summary>
public sealed class StoreConflictException(string message) : Exception(message);
