using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>What a pass draws with: pooled command buffers, named temporary targets and the scene's layers.</summary>
/// <remarks>Main thread only; valid while the pipeline renders a camera.</remarks>
public sealed class RenderContext
{
    private readonly RenderPipeline _pipeline;
    private readonly Stack<CommandBuffer> _pool = new();
    private readonly Dictionary<string, RenderTarget> _temporaries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    internal RenderContext(RenderPipeline pipeline) => _pipeline = pipeline;

    /// <summary>Temporary targets taken and not yet released; empty between frames when every pass cleans up.</summary>
    public IReadOnlyCollection<string> HeldTemporaries => _held;

    /// <summary>The named temporary target while it is taken this frame; null otherwise.</summary>
    public RenderTarget? FindTemporary(string name) => _held.Contains(name) ? _temporaries[name] : null;

    public CommandBuffer GetCommandBuffer(string name)
    {
        var cmd = _pool.Count > 0 ? _pool.Pop() : new CommandBuffer();
        cmd.Name = name;
        return cmd;
    }

    public void ReleaseCommandBuffer(CommandBuffer cmd)
    {
        cmd.Clear();
        _pool.Push(cmd);
    }

    /// <summary>Runs the buffer's commands in order and leaves the buffer empty.</summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        var renderer = _pipeline.Renderer;
        foreach (var command in cmd.Commands)
        {
            switch (command.Kind)
            {
                case CommandBuffer.Kind.GetTemporary:
                    GetTemporary(command.Name!, command.Descriptor, command.Filter);
                    break;
                case CommandBuffer.Kind.ReleaseTemporary:
                    _held.Remove(command.Name!);
                    break;
                case CommandBuffer.Kind.Blit:
                    var source = Resolve(command.Source);
                    var destination = Resolve(command.Destination);
                    if (ReferenceEquals(source, destination))
                        throw new InvalidOperationException($"{cmd.Name}: a blit cannot read and write the same target ({source}).");
                    renderer.Blit(source, destination, command.Material);
                    break;
                default:
                    throw new InvalidOperationException($"Unknown command {command.Kind}.");
            }
        }
        cmd.Clear();
    }

    /// <summary>Draws the scene's objects on the masked layers into the camera's colour target, over what it holds.</summary>
    public void DrawLayers(in CameraData camera, int layerMask) => _pipeline.DrawInto(camera.Camera, camera.ColorTarget, layerMask, clear: false);

    private void GetTemporary(string name, RenderTargetDescriptor descriptor, FilterMode filter)
    {
        if (_temporaries.TryGetValue(name, out var existing) && (existing.IsDisposed || existing.Width != descriptor.Width
                || existing.Height != descriptor.Height || existing.DepthBits != descriptor.DepthBits))
        {
            existing.Dispose();
            _temporaries.Remove(name);
        }
        if (!_temporaries.TryGetValue(name, out var target))
        {
            target = _pipeline.Renderer.CreateRenderTarget(descriptor.Width, descriptor.Height, descriptor.DepthBits, descriptor.Format);
            target.Name = name;
            _temporaries[name] = target;
        }
        target.Filter = filter;
        _held.Add(name);
    }

    private RenderTarget Resolve(RenderTargetIdentifier id)
    {
        if (id.Target != null)
            return id.Target;
        if (id.TemporaryName != null && _held.Contains(id.TemporaryName))
            return _temporaries[id.TemporaryName];
        throw new InvalidOperationException($"The temporary target '{id.TemporaryName}' was not taken this frame.");
    }

    internal void DisposeTemporaries()
    {
        foreach (var target in _temporaries.Values)
            target.Dispose();
        _temporaries.Clear();
        _held.Clear();
    }
}
