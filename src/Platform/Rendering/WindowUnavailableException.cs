namespace Platform.Rendering;

/// <summary>The desktop window cannot open: no display, or the display refused it.</summary>
public sealed class WindowUnavailableException(string reason) : Exception(reason);
