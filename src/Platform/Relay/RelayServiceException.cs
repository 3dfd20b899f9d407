namespace Platform.Relay;

/// <summary>A refused or failed call of the relay service; the message is the service's own reason.</summary>
public sealed class RelayServiceException(string message) : Exception(message);
