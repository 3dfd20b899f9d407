namespace LocalBackend;

/// <summary>Another backend keeps its profiles in the same folder: two writers would lose each other's changes.</summary>
public sealed class StoreInUseException(string message) : IOException(message);
