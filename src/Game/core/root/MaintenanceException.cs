namespace Core;

/// <summary>The content says the game is under maintenance: the boot stops before signing in.</summary>
public sealed class MaintenanceException() : Exception(GameRoot.MaintenanceMessage);
