namespace UserServices.Navigation;

/// <summary>A navigation command part that names no window, tab or category, or comes where nothing can take it.</summary>
public sealed class NavigationException(string message) : Exception(message);
