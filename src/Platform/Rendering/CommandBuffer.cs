namespace Platform.Rendering;

/// <summary>A target named in a command: a real render target, or a temporary one by name.</summary>
public readonly record struct RenderTargetIdentifier(RenderTarget? Target, string? TemporaryName)
{
    public static implicit operator RenderTargetIdentifier(RenderTarget target) => new(target, null);

    public static implicit operator RenderTargetIdentifier(string temporaryName) => new(null, temporaryName);

    public override string ToString() => TemporaryName ?? Target?.Name ?? "none";
}

/// <summary>Drawing commands recorded by a pass and run when the context executes the buffer.</summary>
/// <remarks>Taken from and returned to the context's pool, so a steady frame allocates nothing.</remarks>
public sealed class CommandBuffer
{
    internal enum Kind
    {
        GetTemporary,
        ReleaseTemporary,
        Blit,
    }

    internal readonly record struct Command(Kind Kind, string? Name, RenderTargetDescriptor Descriptor, FilterMode Filter,
        RenderTargetIdentifier Source, RenderTargetIdentifier Destination, Material? Material);

    private readonly List<Command> _commands = [];

    public string Name { get; internal set; } = string.Empty;

    internal IReadOnlyList<Command> Commands => _commands;

    /// <summary>Makes (or reuses) the named temporary target for this frame.</summary>
    public void GetTemporaryRT(string name, RenderTargetDescriptor descriptor, FilterMode filter) =>
        _commands.Add(new Command(Kind.GetTemporary, name, descriptor, filter, default, default, null));

    public void ReleaseTemporaryRT(string name) =>
        _commands.Add(new Command(Kind.ReleaseTemporary, name, default, default, default, default, null));

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/>, through the material when one is given.</summary>
    /// <remarks>The material's values are read when the buffer runs.</remarks>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null) =>
        _commands.Add(new Command(Kind.Blit, null, default, default, source, destination, material));

    public void Clear() => _commands.Clear();
}
