namespace Platform.Relay;

/// <summary>What a driver's settings become in LiteNetLib, in milliseconds; null keeps LiteNetLib's default.</summary>
public readonly record struct LiteNetSettings(int? PingInterval, int? DisconnectTimeout, int? ReconnectDelay, int? MaxConnectAttempts);
