namespace Platform.Rendering;

/// <summary>When a pass runs within a camera's frame; passes run in rising order, equal ones in the order queued.</summary>
public enum RenderPassEvent
{
    BeforeRenderingOpaques = 250,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

/// <summary>What a pass knows of the camera it runs for: the camera's colour target and its description.</summary>
public readonly record struct CameraData(Scenes.Camera Camera, RenderTarget ColorTarget)
{
    public RenderTargetDescriptor Descriptor => new(ColorTarget.Width, ColorTarget.Height, ColorTarget.DepthBits, ColorTarget.Format);
}

/// <summary>The size and buffers of a target to make.</summary>
public readonly record struct RenderTargetDescriptor(int Width, int Height, int DepthBits, RenderTextureFormat Format);

/// <summary>One step of a camera's frame, queued by a feature; it draws through command buffers.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    public abstract void Execute(RenderContext context, in CameraData camera);

    /// <summary>Releases what the pass took for this frame; runs after every pass of the camera has executed.</summary>
    public virtual void FrameCleanup(CommandBuffer cmd)
    {
    }
}

/// <summary>A switchable part of the pipeline that queues passes for each screen camera while it is active.</summary>
/// <remarks>Cameras that render into their own target (previews, snapshots) get no features.</remarks>
public abstract class RenderFeature
{
    private bool _created;

    public string Name { get; set; } = string.Empty;

    public bool IsActive { get; private set; } = true;

    public void SetActive(bool active) => IsActive = active;

    /// <summary>Layers this feature draws itself, so the camera's main 3D pass leaves them out while the feature is active.</summary>
    public virtual int ClaimedLayers => 0;

    /// <summary>Builds the feature's passes; the pipeline calls it once, when the feature is added.</summary>
    public abstract void Create();

    public abstract void AddRenderPasses(RenderPassQueue queue, in CameraData camera);

    internal void EnsureCreated()
    {
        if (_created)
            return;
        _created = true;
        Create();
    }
}

/// <summary>The passes queued for one camera's frame.</summary>
public sealed class RenderPassQueue
{
    private readonly List<RenderPass> _passes = [];

    public IReadOnlyList<RenderPass> Passes => _passes;

    public void Enqueue(RenderPass pass) => _passes.Add(pass);

    internal void Clear() => _passes.Clear();

    // Insertion sort: stable and allocation-free for the handful of passes a frame has.
    internal void SortByEvent()
    {
        for (var i = 1; i < _passes.Count; i++)
        {
            var pass = _passes[i];
            var at = i;
            while (at > 0 && _passes[at - 1].Event > pass.Event)
            {
                _passes[at] = _passes[at - 1];
                at--;
            }
            _passes[at] = pass;
        }
    }
}
