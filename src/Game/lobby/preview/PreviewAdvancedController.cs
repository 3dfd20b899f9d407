using System.Numerics;
using Core;
using Platform.Picking;
using Platform.Rendering;
using Platform.Scenes;
using R3;

namespace Controllers.Preview;

/// <summary>
/// Shows 3D objects inside windows: a live preview moves an object into a private studio whose camera renders it
/// every frame into a texture; a snapshot renders the scene once along a ray into a still texture.
/// </summary>
/// <remarks>Main thread only. Needs a scene of a running render pipeline.</remarks>
public sealed class PreviewAdvancedController : DisposableBehaviour<Unit>
{
    public const int RenderSizePx = 1024;

    /// <summary>Builds a studio under the given scene; the default is the built-in studio.</summary>
    public Func<Scene, PreviewAdvancedStudio> _studio = PreviewStudioTemplate.Build;

    public Camera _snapshotCamera = null!;

    private readonly PreviewAdvancedLayout _layout = new();

    public PreviewAdvancedLayout Layout => _layout;

    protected override void Awake()
    {
        var cameraObject = new SceneObject("SnapshotCamera", Transform);
        _snapshotCamera = cameraObject.AddComponent<Camera>();
        _snapshotCamera.FieldOfView = 50;
        _snapshotCamera.CullingMask = Layers.GetMask("Default", "HubPreview");
        cameraObject.SetActive(false);
    }

    protected override void OnInit()
    {
        base.OnInit();
        Group.Add(_layout.Init());
    }

    /// <summary>
    /// Moves <paramref name="item"/> into a rented studio in the snapshot's pose and layer; the texture is the studio
    /// camera's target, and <paramref name="refresh"/> puts objects added under the item later on the layer too.
    /// The handle puts the item back (parent, local pose, layer) and recycles the studio.
    /// </summary>
    public IDisposable Show(Transform item, PreviewAdvancedStudio.SnapshotData snapshot, out RenderTarget texture, out Action refresh)
    {
        var studio = RentStudio();
        var parent = item.Parent;
        var pose = PreviewAdvancedStudio.GetSnapshot(item);
        var layerName = Layers.LayerToName(item.SceneObject.Layer);
        item.SetParent(studio.Anchor);
        PreviewAdvancedStudio.SetSnapshot(item, snapshot);
        var renderLayer = snapshot.renderLayer.ToString();
        PreviewAdvancedStudio.AdjustLayer(item, renderLayer);
        studio.SetupPreviewCamera(snapshot.orthographic, snapshot.orthoSize, snapshot.fieldOfView);
        texture = studio.Texture!;
        refresh = () => PreviewAdvancedStudio.AdjustLayer(item, renderLayer);
        return Disposable.Create(() =>
        {
            if (!item.SceneObject.IsDestroyed)
            {
                item.SetParent(parent);
                PreviewAdvancedStudio.SetSnapshot(item, pose);
                PreviewAdvancedStudio.AdjustLayer(item, layerName.Length > 0 ? layerName : "Default");
            }
            RecycleStudio(studio);
        });
    }

    /// <summary>A studio with its own square texture (1024 pixels unless told), its anchor in a free layout slot.</summary>
    public PreviewAdvancedStudio RentStudio(int sizePx = RenderSizePx)
    {
        var texture = Pipeline.CreateRenderTarget(sizePx, sizePx, 16, RenderTextureFormat.Argb32);
        texture.Name = "PreviewStudio";
        var studio = _studio(SceneObject.Scene ?? throw new InvalidOperationException("The preview controller is in no scene."));
        studio.AttachTexture(texture);
        _layout.Layout(studio.Anchor);
        return studio;
    }

    /// <summary>Frees the studio; with <paramref name="keepTexture"/> its last picture stays for the caller, who frees it.</summary>
    public void RecycleStudio(PreviewAdvancedStudio studio, bool keepTexture = false)
    {
        var texture = studio.Texture;
        studio.DetachTexture();
        if (!keepTexture)
            texture?.Dispose();
        _layout.FreeLayoutPosition(studio.Anchor);
        studio.SceneObject.Destroy();
    }

    /// <summary>Renders the scene once from the ray's origin along its direction into a new still texture; the handle frees both textures.</summary>
    public IDisposable CreateSnapshot(Ray ray, out StillTexture texture)
    {
        var target = Pipeline.CreateRenderTarget(RenderSizePx, RenderSizePx, 24);
        target.Name = "Snapshot";
        var still = new StillTexture(RenderSizePx, RenderSizePx, "Snapshot");
        var cameraObject = _snapshotCamera.SceneObject;
        cameraObject.SetActive(true);
        _snapshotCamera.Transform.Position = ray.Origin;
        _snapshotCamera.Transform.Rotation = SceneMath.LookRotation(ray.Direction);
        try
        {
            _snapshotCamera.TargetTexture = target;
            _snapshotCamera.Render();
            Pipeline.ReadPixels(target, still);
        }
        finally
        {
            _snapshotCamera.TargetTexture = null;
            cameraObject.SetActive(false);
        }
        texture = still;
        return Disposable.Create(() =>
        {
            target.Dispose();
            still.Dispose();
            _snapshotCamera.Transform.Position = Vector3.Zero;
            _snapshotCamera.Transform.Rotation = Quaternion.Identity;
        });
    }

    private RenderPipeline Pipeline => Scenes?.Pipeline ?? throw new InvalidOperationException("The preview controller needs a scene of a running render pipeline.");
}
