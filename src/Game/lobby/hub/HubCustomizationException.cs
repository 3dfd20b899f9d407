namespace Controllers.Hub;

/// <summary>A hub item that cannot be placed: no record, no preset or no template.</summary>
public sealed class HubCustomizationException(string message) : Exception(message);
