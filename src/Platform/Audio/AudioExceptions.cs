namespace Platform.Audio;

/// <summary>A bank was asked for that the sound catalogue does not describe.</summary>
public sealed class SoundBankNotFoundException(string bankName)
    : Exception($"The sound bank '{bankName}' is not in the sound catalogue.")
{
    public string BankName { get; } = bankName;
}

/// <summary>An event was asked for that no loaded bank holds.</summary>
public sealed class SoundEventNotFoundException(EventReference reference, string message) : Exception(message)
{
    public EventReference Reference { get; } = reference;
}

/// <summary>The sound catalogue file is missing or malformed.</summary>
public sealed class SoundCatalogException(string message, Exception? inner = null) : Exception(message, inner);
