using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The frame's 3D drawing: every camera with a target first (previews, the avatar's picture), then the screen
/// camera. While a feature queues passes, the screen camera draws into a screen-size target, the passes run over it
/// in event order, and the result is copied to the frame.
/// </summary>
/// <remarks>Main thread only. The loop calls <see cref="RenderFrame"/> between its frame's begin and end.</remarks>
public sealed class RenderPipeline
{
    private readonly List<RenderFeature> _features = [];
    private readonly List<Camera> _cameras = [];
    private readonly RenderPassQueue _queue = new();
    private readonly CommandBuffer _cleanup = new() { Name = "Frame Cleanup" };
    private RenderTarget? _screenTarget;
    private SceneManager? _scenes;
    private bool _rendering;

    public RenderPipeline(IRenderer renderer)
    {
        Renderer = renderer;
        Context = new RenderContext(this);
    }

    public IRenderer Renderer { get; }

    public RenderContext Context { get; }

    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>The shader globals the 3D passes hand to the renderer; <see cref="ShaderGlobals.Current"/> unless set.</summary>
    public ShaderGlobals? Globals { get; set; }

    internal void Attach(SceneManager scenes) => _scenes = scenes;

    public void AddFeature(RenderFeature feature)
    {
        if (_features.Contains(feature))
            return;
        feature.EnsureCreated();
        _features.Add(feature);
    }

    public void RemoveFeature(RenderFeature feature) => _features.Remove(feature);

    public RenderTarget CreateRenderTarget(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default) =>
        Renderer.CreateRenderTarget(width, height, depthBits, format);

    public void ReadPixels(RenderTarget source, StillTexture destination) => Renderer.ReadPixels(source, destination);

    /// <summary>Renders one camera into its target now, outside the frame (a snapshot).</summary>
    /// <exception cref="InvalidOperationException">The camera has no target, or a frame is being drawn.</exception>
    public void Render(Camera camera)
    {
        if (camera.TargetTexture == null)
            throw new InvalidOperationException($"The camera '{camera.Name}' has no target texture: set one before Render.");
        if (_rendering)
            throw new InvalidOperationException("A camera cannot be rendered while the frame is being drawn.");
        DrawInto(camera, camera.TargetTexture, camera.CullingMask, clear: true);
    }

    /// <summary>Finds the frame's cameras once; the result is the screen camera, whose clear colour starts the frame.</summary>
    public Camera? PrepareFrame(SceneManager scenes)
    {
        _scenes = scenes;
        scenes.CollectCameras(_cameras);
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture == null)
                return camera;
        }
        return null;
    }

    /// <summary>Draws the frame's cameras: targeted ones by rising depth, then the screen camera (or a default view).</summary>
    /// <remarks>Uses the cameras <see cref="PrepareFrame"/> found, or finds them now.</remarks>
    public void RenderFrame(SceneManager scenes)
    {
        if (!ReferenceEquals(_scenes, scenes) || _cameras.Count == 0)
            PrepareFrame(scenes);
        _rendering = true;
        try
        {
            // Screen-camera choice keeps scene order; only the targeted cameras go by depth.
            Camera? main = null;
            foreach (var camera in _cameras)
            {
                if (camera.TargetTexture == null)
                {
                    main = camera;
                    break;
                }
            }
            SortByDepth(_cameras);
            foreach (var camera in _cameras)
            {
                if (camera.TargetTexture is { IsDisposed: false } target)
                    DrawInto(camera, target, camera.CullingMask, clear: true);
            }
            if (main == null)
            {
                Draw3D(scenes, CameraView.Default, Layers.Everything);
                return;
            }
            RenderScreenCamera(scenes, main);
        }
        finally
        {
            _cameras.Clear();
            _rendering = false;
        }
    }

    private void RenderScreenCamera(SceneManager scenes, Camera camera)
    {
        var size = Renderer.Size;
        var width = Math.Max(1, (int)size.X);
        var height = Math.Max(1, (int)size.Y);
        _queue.Clear();
        var claimed = 0;
        foreach (var feature in _features)
        {
            if (!feature.IsActive)
                continue;
            claimed |= feature.ClaimedLayers;
        }
        if (!AnyActiveFeature())
        {
            Draw3D(scenes, camera.ViewFor(width / (float)height), camera.CullingMask);
            return;
        }
        var target = ScreenTarget(width, height);
        DrawInto(camera, target, camera.CullingMask & ~claimed, clear: true);
        var data = new CameraData(camera, target);
        foreach (var feature in _features)
        {
            if (feature.IsActive)
                feature.AddRenderPasses(_queue, data);
        }
        _queue.SortByEvent();
        foreach (var pass in _queue.Passes)
            pass.Execute(Context, data);
        foreach (var pass in _queue.Passes)
            pass.FrameCleanup(_cleanup);
        Context.ExecuteCommandBuffer(_cleanup);
        _queue.Clear();
        Renderer.Blit(target, null, null);
    }

    internal void DrawInto(Camera camera, RenderTarget target, int layerMask, bool clear)
    {
        Renderer.BeginRenderTarget(target, clear ? camera.ClearColor : null);
        try
        {
            Draw3D(_scenes, camera.ViewFor(target.Width / (float)target.Height), layerMask);
        }
        finally
        {
            Renderer.EndRenderTarget();
        }
    }

    private void Draw3D(SceneManager? scenes, CameraView view, int layerMask)
    {
        Renderer.ApplyGlobals(Globals ?? ShaderGlobals.Current);
        Renderer.Begin3D(view);
        try
        {
            scenes?.Draw3D(Renderer, layerMask);
        }
        finally
        {
            Renderer.End3D();
        }
    }

    private bool AnyActiveFeature()
    {
        foreach (var feature in _features)
        {
            if (feature.IsActive)
                return true;
        }
        return false;
    }

    private RenderTarget ScreenTarget(int width, int height)
    {
        if (_screenTarget is { IsDisposed: false } kept && kept.Width == width && kept.Height == height)
            return kept;
        _screenTarget?.Dispose();
        _screenTarget = Renderer.CreateRenderTarget(width, height);
        _screenTarget.Name = "_CameraColorTarget";
        return _screenTarget;
    }

    /// <summary>Releases the pipeline's own targets; call before the renderer goes.</summary>
    public void ReleaseTargets()
    {
        _screenTarget?.Dispose();
        _screenTarget = null;
        Context.DisposeTemporaries();
    }

    private static void SortByDepth(List<Camera> cameras)
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var at = i;
            while (at > 0 && cameras[at - 1].Depth > camera.Depth)
            {
                cameras[at] = cameras[at - 1];
                at--;
            }
            cameras[at] = camera;
        }
    }
}
