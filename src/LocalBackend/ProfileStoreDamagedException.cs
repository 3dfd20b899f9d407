namespace LocalBackend;

/// <summary>The stored profiles are damaged: the file was kept aside, and the message says where.</summary>
public sealed class ProfileStoreDamagedException(string message) : Exception(message);
