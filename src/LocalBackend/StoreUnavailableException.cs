namespace LocalBackend;

/// <summary>The profile store's database server cannot be reached; the message names it, never its password.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
