/*
 * Draws one 1280 by 720 scene that brings render textures, the graded room and a tiled gradient
 * together, and saves it as look-preview.png. Draw runs in a fixed order: shader globals, window
 * and canvas, the room, the two textures, the three widgets, then sixty frames with the try-on
 * effect running. Solid and Place are its helpers for room objects and canvas widgets. The asserts
 * cover one read-back pixel, the gamma range and the saved file, so the look itself has to be
 * judged by eye.
 */
using System.Numerics;
using Controllers.Graphics;
using Controllers.Preview;
using Platform.Loop;
using Platform.Picking;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;

namespace Tests.Integration;

/// <summary>
/// The renderer's additions in a real window: a live preview and a snapshot shown by raw images, the room graded dark
/// with the tried item drawn after grading, and a gradient background with a tiled pattern.
/// Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb, see scripts/smoke.sh).
/// </summary>
public class LookSnapshots
{
    [SnapshotFact]
    public void A_preview_a_snapshot_and_the_graded_room_are_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Draw);
    }

    private static Task Draw(string folder)
    {
        // Has to precede the setters below, which write shader globals; it holds until Draw
        // returns, so tests running at the same time keep their own values.
        using var isolation = ShaderGlobals.Isolate();
        var library = LocationShaderLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "shading", "location_shader_data.json"));
        var hub = library.Get(LocationShaderLibrary.HubId);
        VabroShaderGlobals.SetSpecularMatCap(hub.specularMatCap);
        VabroShaderGlobals.SetReflectionsMatCap(hub.reflectionsMatCap);
        VabroShaderGlobals.SetUseLightProbesEnabled(true);

        // Declared ahead of the fonts, painter and preview handles because using declarations are
        // disposed in reverse order, so those go while the window still exists.
        using var host = new DesktopHost("Look snapshot", 1280, 720, fps: 0);
        var canvas = new UiCanvas();
        using var fonts = new RaylibUiFonts();
        using var painter = new RaylibUiPainter(fonts, Path.Combine(AppContext.BaseDirectory, "content"));
        new UiCanvasLayer(canvas, painter, () => host.Loop.Input).Attach(host.Loop);
        var room = host.Loop.Scenes.Persistent;
        var camera = new SceneObject("Eye");
        room.Add(camera);
        camera.Transform.Position = new Vector3(0, 2.5f, 6);
        var eye = camera.AddComponent<Camera>();
        // Both layers are needed: the floor, sofa and doll are on Default, the lamp alone is on
        // HubPreview.
        eye.CullingMask = Layers.GetMask("Default", "HubPreview");
        eye.LookAt(new Vector3(0, 0.8f, 0));
        Solid(room, "Floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(10, 1, 10), Rgba.FromBytes(70, 60, 120), Layers.Default);
        Solid(room, "Sofa", PrimitiveShape.Cube, new Vector3(-1.5f, 0.5f, 0), new Vector3(2, 1, 1), Rgba.FromBytes(220, 90, 120), Layers.Default);
        Solid(room, "TriedLamp", PrimitiveShape.Sphere, new Vector3(1.6f, 1, 0), new Vector3(1.2f), Rgba.FromBytes(255, 220, 120), Layers.HubPreview);
        var doll = Solid(room, "Doll", PrimitiveShape.Cylinder, new Vector3(0, 0, 2), new Vector3(0.5f, 1.4f, 0.5f), Rgba.FromBytes(90, 200, 255), Layers.Default);

        var rootObject = new SceneObject("Root");
        room.Add(rootObject);
        var previews = rootObject.AddComponent<PreviewAdvancedController>();
        using var previewsHandle = previews.Init(Unit.Default);
        using var preview = previews.Show(doll.Transform, new PreviewAdvancedStudio.SnapshotData { localPosition = new Vector3(0, -0.7f, 0) }, out var live, out _);
        // The ray drops 0.3 for each unit forward: from height 2 at z 5 it reaches z 0 at height
        // 0.5, the sofa's mid-height. The room must be filled before this call.
        using var snapshot = previews.CreateSnapshot(new Ray(new Vector3(0, 2, 5), Vector3.Normalize(new Vector3(0, -0.3f, -1))), out var still);

        // The read-back holds the room, not just the clear colour.
        var centre = still.GetPixel(512, 700);
        // No frame of the loop has run yet, so this passes only if CreateSnapshot has already
        // rendered the room itself.
        Assert.NotEqual(previews._snapshotCamera.ClearColor, centre);

        var background = new Material(Rgba.White, "Background (instance)");
        background.SetColor("_Color", Rgba.FromBytes(255, 120, 200));
        background.SetColor(UiImage.DownColorId, Rgba.FromBytes(60, 20, 120));
        // Integer division cuts the 16 by 16 texture into 4-pixel checks: (0, 0) gives 0 and faint
        // white, (4, 0) gives 1 and clear, (4, 4) gives 2 and white again.
        background.SetTexture(Material.MainTexId, StillTexture.Create(16, 16, "Dots", (x, y) => (x / 4 + y / 4) % 2 == 0 ? Rgba.White.WithAlpha(0.25f) : Rgba.Clear));
        // Six repeats across and three down on a square widget make each tile twice as tall as it
        // is wide.
        background.SetTextureScale(Material.MainTexId, new Vector2(6, 3));
        background.SetTextureOffset(Material.MainTexId, new Vector2(0.05f, 0.02f));
        Place(canvas, new UiImage("Background") { Material = background }, new Vector2(40, 40), new Vector2(380, 380));
        Place(canvas, new UiRawImage("Preview") { Texture = live }, new Vector2(40, 40), new Vector2(380, 380));
        Place(canvas, new UiRawImage("Snapshot") { Texture = still }, new Vector2(1500, 40), new Vector2(380, 380));

        var features = new RenderFeatures(host.Loop.Pipeline, host.Loop.Tweens);
        var tryOn = features.CreateTryOnController();
        using var tryOnHandle = tryOn.Init();
        tryOn.ShowHubTryOnEffect();
        // Sixty steps of 1/60 make one second of loop time, which lets the effect change the gamma
        // before it is read.
        for (var i = 0; i < 60; i++)
            host.Loop.RunFrame(1f / 60);

        Assert.True(features.PostProcess.Pass.Gamma is > 0.3f and < 0.8f);
        var path = Path.GetFullPath(Path.Combine(folder, "look-preview.png"));
        // Taken while the preview and snapshot handles are still open, since the raw images show
        // their textures.
        host.Loop.Renderer.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"No picture at {path}");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Returns the object so that a caller can use its transform, as the live preview does with the
    /// doll.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color, int layer)
    {
        var obj = new SceneObject(name);
        scene.Add(obj);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new PrimitiveRenderer { Shape = shape, Color = color });
        return obj;
    }

    private static void Place(UiCanvas canvas, Widget widget, Vector2 position, Vector2 size)
    {
        canvas.Root.Add(widget);
        widget.Place(UiAnchor.TopLeft, position, size);
    }
}
