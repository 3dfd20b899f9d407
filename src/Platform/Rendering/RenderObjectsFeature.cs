namespace Platform.Rendering;

/// <summary>Draws the objects of chosen layers in a pass of their own, by default after post-processing, so grading leaves them as they are.</summary>
/// <remarks>While it is active the camera's main pass leaves those layers out.</remarks>
public sealed class RenderObjectsFeature : RenderFeature
{
    private RenderObjectsPass? _pass;

    public int LayerMask { get; set; }

    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingPostProcessing;

    public override int ClaimedLayers => LayerMask;

    public override void Create() => _pass = new RenderObjectsPass(this);

    public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera)
    {
        if (_pass == null || (camera.Camera.CullingMask & LayerMask) == 0)
            return;
        _pass.Event = Event;
        queue.Enqueue(_pass);
    }

    private sealed class RenderObjectsPass(RenderObjectsFeature feature) : RenderPass
    {
        public override void Execute(RenderContext context, in CameraData camera) =>
            context.DrawLayers(camera, camera.Camera.CullingMask & feature.LayerMask);
    }
}
