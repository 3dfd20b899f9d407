using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;

namespace Controllers.Preview;

/// <summary>A private studio: an anchor for the shown object and a camera that renders it into a texture.</summary>
public sealed class PreviewAdvancedStudio : Component
{
    public Camera _camera = null!;

    public Transform _anchor = null!;

    public Transform Anchor => _anchor;

    public Camera Camera => _camera;

    /// <summary>The camera's current render texture.</summary>
    public RenderTarget? Texture => _camera.TargetTexture;

    public void SetupPreviewCamera(bool orthographic, float orthographicSize, float fieldOfView)
    {
        _camera.Orthographic = orthographic;
        _camera.OrthographicSize = orthographicSize;
        _camera.FieldOfView = fieldOfView;
    }

    public void AttachTexture(RenderTarget texture) => _camera.TargetTexture = texture;

    public void DetachTexture() => _camera.TargetTexture = null;

    /// <summary>The transform's local position, rotation and scale; the camera fields keep their defaults.</summary>
    public static SnapshotData GetSnapshot(Transform transform) => new()
    {
        localPosition = transform.LocalPosition,
        localRotation = transform.LocalRotation,
        localScale = transform.LocalScale,
    };

    /// <summary>Applies the snapshot's local pose; a snapshot without a rotation turns the transform to identity.</summary>
    public static void SetSnapshot(Transform transform, SnapshotData data)
    {
        transform.LocalPosition = data.localPosition;
        transform.LocalRotation = data.localRotation ?? Quaternion.Identity;
        transform.LocalScale = data.localScale;
    }

    /// <summary>Puts the root and every descendant, inactive ones included, on the named layer.</summary>
    public static void AdjustLayer(Transform root, string layerName)
    {
        var layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error($"[PreviewAdvancedStudio] Unable to put '{root.Name}' on the layer '{layerName}': there is no such layer.");
            return;
        }
        Layers.SetLayerRecursively(root.SceneObject, layer);
    }

    /// <summary>The pose an object takes in a studio, and the studio camera's projection.</summary>
    public sealed record SnapshotData
    {
        public Vector3 localPosition { get; init; } = Vector3.Zero;

        /// <summary>No default of its own: none means identity.</summary>
        public Quaternion? localRotation { get; init; }

        public Vector3 localScale { get; init; } = Vector3.One;

        public bool orthographic { get; init; } = true;

        public float orthoSize { get; init; } = 0.95f;

        public float fieldOfView { get; init; } = 60;

        public RenderLayer renderLayer { get; init; } = RenderLayer.Preview;
    }
}
