using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using R3;

namespace UI.Windows;

/// <summary>
/// A small studio for the impact box: an anchor far below the rooms, on the preview layer, and a camera that draws
/// only that layer into a picture the window shows. Without a render pipeline (headless) it still runs the box.
/// </summary>
/// <remarks>Stands in for the shared preview service until it can show a box; it keeps the same show-and-dispose shape.</remarks>
public sealed class ImpactBoxStudio(SceneManager scenes, int size = 768)
{
    /// <summary>Where the studio stands: out of sight of every room camera.</summary>
    public static readonly Vector3 Origin = new(0, -400, 0);

    /// <summary>The camera's place relative to the box and its field of view.</summary>
    public sealed record SnapshotData(Vector3 Position, Vector3 LookAt, float FieldOfView);

    public static SnapshotData DefaultShot { get; } = new(new Vector3(0, 1.9f, 4.2f), new Vector3(0, 0.7f, 0), 40);

    /// <summary>A studio made for one box; disposing it removes the studio and frees its picture.</summary>
    public sealed class Shot(SceneObject root, Camera camera, Transform anchor, Texture? texture) : IDisposable
    {
        public Transform Anchor { get; } = anchor;

        /// <summary>The camera's picture; null without a render pipeline.</summary>
        public Texture? Texture { get; } = texture;

        public void Dispose()
        {
            // The camera lets go of its picture first: a destroyed object may still be drawn this frame.
            camera.TargetTexture = null;
            root.SetActive(false);
            root.Destroy();
            Texture?.Dispose();
        }
    }

    /// <summary>Builds the studio; the box goes under <see cref="Shot.Anchor"/> and is put on the preview layer by <see cref="Place"/>.</summary>
    public Shot Create(SnapshotData shot)
    {
        var root = new SceneObject("ImpactBoxStudio");
        root.Transform.LocalPosition = Origin;
        scenes.DontDestroyOnLoad(root);
        var anchor = new SceneObject("LootBoxAnimatorAnchor", root.Transform);
        var eye = new SceneObject("StudioCamera", root.Transform);
        eye.Transform.LocalPosition = shot.Position;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = shot.FieldOfView;
        camera.ClearColor = Rgba.Clear;
        camera.CullingMask = 1 << Layers.Preview;
        camera.LookAt(Origin + shot.LookAt);
        Texture? texture = null;
        if (scenes.Pipeline is { } pipeline)
        {
            var target = pipeline.CreateRenderTarget(size, size);
            target.Name = "ImpactBoxStudio";
            camera.TargetTexture = target;
            texture = target;
        }
        Layers.SetLayerRecursively(root, Layers.Preview);
        return new Shot(root, camera, anchor.Transform, texture);
    }

    /// <summary>Puts an object made under the anchor on the studio's layer.</summary>
    public static void Place(SceneObject obj) => Layers.SetLayerRecursively(obj, Layers.Preview);
}
