namespace LocalBackend;

/// <summary>A content file that does not read; the message names it.</summary>
public sealed class ContentFileException(string message) : IOException(message);
