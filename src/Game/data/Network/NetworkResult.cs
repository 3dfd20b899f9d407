namespace UserServices.Network;

/// <summary>What a backend client resolves to: an error text, or the parsed reply.</summary>
public readonly record struct NetworkResult<T>(string? Error, T? Result)
{
    public bool IsError => !string.IsNullOrEmpty(Error);
}
