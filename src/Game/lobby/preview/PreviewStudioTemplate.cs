using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Controllers.Preview;

/// <summary>The built-in studio: an anchor with a camera five units in front of it (on its forward axis), looking back at it through a clear background.</summary>
public static class PreviewStudioTemplate
{
    public static readonly Vector3 CameraOffset = new(0, 0, 5);

    public static PreviewAdvancedStudio Build(Scene scene)
    {
        var root = scene.CreateObject("PreviewAdvancedStudio");
        var anchor = new SceneObject("Anchor", root.Transform);
        var cameraObject = new SceneObject("StudioCamera", anchor.Transform);
        cameraObject.Transform.LocalPosition = CameraOffset;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Rgba.Clear;
        camera.CullingMask = Layers.GetMask("Preview", "UI", "Common");
        camera.Transform.LocalRotation = SceneMath.LookRotation(-CameraOffset);
        var studio = root.AddComponent<PreviewAdvancedStudio>();
        studio._camera = camera;
        studio._anchor = anchor.Transform;
        return studio;
    }
}
