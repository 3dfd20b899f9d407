namespace Platform.Audio;

/// <summary>Names a sound event either by its path ("event:/...") or by its GUID.</summary>
public readonly record struct EventReference
{
    private EventReference(string? path, Guid guid)
    {
        Path = path;
        Guid = guid;
    }

    /// <summary>The event's path, or null when the reference is a GUID.</summary>
    public string? Path { get; }

    public Guid Guid { get; }

    public bool IsNull => Path is null && Guid == Guid.Empty;

    public static EventReference FromPath(string path) => new(path, Guid.Empty);

    public static EventReference FromGuid(Guid guid) => new(null, guid);

    /// <summary>Reads a path ("event:/...") or a GUID with or without braces.</summary>
    public static EventReference Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.StartsWith("event:/", StringComparison.Ordinal))
            return FromPath(text);
        if (Guid.TryParse(text, out var guid))
            return FromGuid(guid);
        throw new FormatException($"'{text}' is neither an event path (event:/...) nor a GUID.");
    }

    public override string ToString() => Path ?? Guid.ToString("B");
}
