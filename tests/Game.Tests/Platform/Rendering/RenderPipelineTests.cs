/*
 * Exercises the render pipeline on a headless host, whose renderer counts 3D draws and keeps
 * records of target draws, copies and read backs instead of showing a picture. Room builds a scene
 * with a screen camera and one cube per layer name, and TargetCamera adds cameras that draw into
 * textures. Tests then run frames or call Render and compare the records. The private features and
 * passes at the end plug into the pipeline to log the order of calls or to copy the picture
 * through a temporary target. Grading is checked apart from this, as arithmetic on single pixels.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform.Rendering;

public class RenderPipelineTests
{
    private static readonly Rgba Teal = Rgba.FromBytes(0, 128, 128);

    // A room of one cube per named layer, with the screen camera first.
    private static (HeadlessHost Host, Camera Screen, Scene Scene) Room(params string[] layers)
    {
        var registry = new SceneRegistry();
        Camera screen = null!;
        Scene built = null!;
        registry.Register("Room", scene =>
        {
            built = scene;
            screen = scene.CreateObject("Screen").AddComponent<Camera>();
            foreach (var layer in layers)
            {
                var cube = scene.CreateObject("Cube" + layer);
                cube.Layer = Layers.NameToLayer(layer);
                cube.AddComponent<PrimitiveRenderer>();
            }
        });
        var host = new HeadlessHost(registry);
        host.Scenes.LoadScene("Room");
        // The scene is built during this frame, so screen and built are still null until it has
        // run.
        host.RunFrames(1);
        return (host, screen, built);
    }

    private static Camera TargetCamera(HeadlessHost host, Scene scene, string name, float depth, int mask)
    {
        var camera = scene.CreateObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        camera.TargetTexture = host.Loop.Pipeline.CreateRenderTarget(64, 64);
        // Draw records give the texture's name as their Destination, so the tests can tell cameras
        // apart by it.
        camera.TargetTexture.Name = name;
        return camera;
    }

    [Fact]
    public void Cameras_with_targets_draw_their_own_layers_by_rising_depth_before_the_screen_camera_which_stays_the_main_one()
    {
        var (host, screen, scene) = Room("Default", "Preview", "Common");
        // Late is created before Early but has the higher depth (5 against -1), so creation order
        // alone would give the wrong sequence.
        var late = TargetCamera(host, scene, "Late", 5, Layers.GetMask("Preview", "Common"));
        TargetCamera(host, scene, "Early", -1, Layers.GetMask("Preview"));
        // Its mask takes in every layer, so it would leave a record of three draws if disabling it
        // did not keep it out.
        var off = TargetCamera(host, scene, "Off", 0, Layers.Everything);
        off.Enabled = false;

        host.RunFrames(1);

        var targets = host.Renderer.LastFrameRecords.Where(r => r.Kind == RenderRecordKind.Target).Select(r => (r.Destination, r.Draws3D));
        // Early sees the one Preview cube, and Late sees Preview and Common. The screen camera has
        // no target, so it adds to the draw count but leaves no Target record.
        Assert.Equal([("Early", 1), ("Late", 2)], targets);
        // 3 cubes on the screen and 3 in the targets.
        Assert.Equal(6, host.Renderer.Draws3D);
        Assert.Same(screen, host.Scenes.MainCamera);

        // Disposing the texture is enough to end this camera's drawing, though the camera itself
        // stays enabled.
        late.TargetTexture!.Dispose();
        host.RunFrames(1);
        Assert.DoesNotContain(host.Renderer.LastFrameRecords, r => r.Destination == "Late");
    }

    [Fact]
    public void A_camera_rendered_on_demand_draws_once_and_its_read_back_holds_what_it_cleared_to()
    {
        var (host, _, scene) = Room("Default", "Preview");
        var camera = TargetCamera(host, scene, "Shot", 0, Layers.GetMask("Preview"));
        // An inactive object keeps the camera out of the normal frames, but Render still works on
        // it when called directly.
        camera.SceneObject.SetActive(false);
        camera.ClearColor = Teal;
        var still = new StillTexture(64, 64, "Still");

        camera.Render();
        host.Loop.Pipeline.ReadPixels(camera.TargetTexture!, still);

        // Exactly two records are expected, because the frame run by Room drew straight to the
        // screen and left none.
        Assert.Equal([RenderRecordKind.Target, RenderRecordKind.ReadPixels], host.Renderer.Records.Select(r => r.Kind));
        Assert.Equal(1, host.Renderer.Records[0].Draws3D);
        // The two opposite corners are read to show that the clear colour reached the whole 64 by
        // 64 picture, up to the last valid index 63.
        Assert.Equal(Teal, still.GetPixel(0, 0));
        Assert.Equal(Teal, still.GetPixel(63, 63));
        Assert.Equal(1, still.Version);
        // A read back needs a texture of the target's own size; 32 by 64 against 64 by 64 is
        // refused.
        Assert.Throws<ArgumentException>(() => host.Loop.Pipeline.ReadPixels(camera.TargetTexture!, new StillTexture(32, 64)));
        camera.TargetTexture = null;
        // Rendering on demand needs a target, so without one the call throws instead of drawing to
        // the screen.
        Assert.Throws<InvalidOperationException>(camera.Render);
    }

    [Fact]
    public void An_active_feature_sends_the_screen_camera_through_a_target_runs_its_passes_in_event_order_and_copies_the_picture_to_the_frame()
    {
        var (host, _, _) = Room("Default");
        var order = new List<string>();
        var feature = new RecordingFeature(order);
        host.Loop.Pipeline.AddFeature(feature);

        host.RunFrames(1);

        // The feature enqueues late before early, so this order comes from the passes' Event
        // values. Both cleanups follow both executes, which keeps what an early pass took
        // available to a later one.
        Assert.Equal(["early.execute", "late.execute", "early.cleanup", "late.cleanup"], order);
        var records = host.Renderer.LastFrameRecords;
        Assert.Equal(RenderRecordKind.Target, records[0].Kind);
        Assert.Equal("_CameraColorTarget", records[0].Destination);
        // The last record of the frame must be the copy to the screen, otherwise the picture would
        // stay in the camera's colour target.
        Assert.Equal(("_CameraColorTarget", "screen"), (records[^1].Source, records[^1].Destination));

        order.Clear();
        feature.SetActive(false);
        host.RunFrames(1);
        Assert.Empty(order);
        // With the feature inactive the camera draws straight to the screen again, which leaves no
        // record.
        Assert.Empty(host.Renderer.LastFrameRecords);
        // The count is per frame: three frames have run by now and it still shows the one cube.
        Assert.Equal(1, host.Renderer.Draws3D);
    }

    [Fact]
    public void The_render_objects_feature_leaves_its_layers_out_of_the_main_pass_and_draws_them_after_the_other_passes()
    {
        // Two cubes share the HubPreview layer, so the main pass and the feature's pass have
        // different draw counts.
        var (host, screen, _) = Room("Default", "HubPreview", "HubPreview");
        screen.CullingMask = Layers.GetMask("Default", "HubPreview");
        host.Loop.Pipeline.AddFeature(new RenderObjectsFeature { LayerMask = Layers.GetMask("HubPreview") });

        host.RunFrames(1);

        var targets = host.Renderer.LastFrameRecords.Where(r => r.Kind == RenderRecordKind.Target).Select(r => r.Draws3D);
        // The main pass draws the Default cube, then the feature draws the two HubPreview cubes
        // left out of it.
        Assert.Equal([1, 2], targets);

        // The camera's own mask still limits the feature: once HubPreview is gone from it, the
        // second pass leaves no record at all.
        screen.CullingMask = Layers.GetMask("Default");
        host.RunFrames(1);
        Assert.Equal([1], host.Renderer.LastFrameRecords.Where(r => r.Kind == RenderRecordKind.Target).Select(r => r.Draws3D));
    }

    [Fact]
    public void Temporary_targets_are_reused_across_frames_released_by_cleanup_and_refused_when_never_taken()
    {
        var (host, _, _) = Room("Default");
        var pass = new CopyPass();
        host.Loop.Pipeline.AddFeature(new SinglePassFeature(pass));

        host.RunFrames(2);

        // The pass notes its target on each run, so a single distinct entry means that the second
        // frame got the same target back.
        Assert.Single(pass.Targets.Distinct());
        Assert.Empty(host.Loop.Pipeline.Context.HeldTemporaries);

        var cmd = host.Loop.Pipeline.Context.GetCommandBuffer("Bad");
        // Blit just records the command. The unknown name comes to light when the buffer is
        // executed, which is why the throw is expected there.
        cmd.Blit("_Never", pass.Targets[0]);
        var error = Assert.Throws<InvalidOperationException>(() => host.Loop.Pipeline.Context.ExecuteCommandBuffer(cmd));
        Assert.Contains("_Never", error.Message);
    }

    /// <summary>
    /// Contrast is a plain factor without a middle point: in the third row 0.2 * 1.5 - 0.1 = 0.2
    /// and 0.6 * 1.5 - 0.1 = 0.8. In the fourth, 0.8 * 1.5 = 1.2 is cut to 1. Saturation 0 turns
    /// pure red into its luminance 0.2126, and saturation 2 leaves a grey alone because it already
    /// equals its luminance.
    /// </summary>
    public static TheoryData<Rgba, Rgba, float, float, float, Rgba> GradingCases => new()
    {
        // pixel, colour, contrast, brightness, saturation, expected
        { new Rgba(0.2f, 0.4f, 0.6f), Rgba.White, 1, 0, 1, new Rgba(0.2f, 0.4f, 0.6f) },
        { new Rgba(0.2f, 0.4f, 0.6f), new Rgba(0.5f, 0.5f, 0.5f), 1, 0, 1, new Rgba(0.1f, 0.2f, 0.3f) },
        { new Rgba(0.2f, 0.4f, 0.6f), Rgba.White, 1.5f, -0.1f, 1, new Rgba(0.2f, 0.5f, 0.8f) },
        { new Rgba(0.8f, 0.9f, 1f), Rgba.White, 1.5f, 0, 1, new Rgba(1, 1, 1) },
        { new Rgba(1f, 0f, 0f), Rgba.White, 1, 0, 0, new Rgba(0.2126f, 0.2126f, 0.2126f) },
        { new Rgba(0.5f, 0.5f, 0.5f, 0.25f), Rgba.White, 1, 0, 2, new Rgba(0.5f, 0.5f, 0.5f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(GradingCases))]
    public void Grading_multiplies_scales_offsets_then_mixes_with_luminance_and_keeps_alpha(Rgba pixel, Rgba color, float contrast, float brightness, float saturation, Rgba expected)
    {
        var material = new Material(Rgba.White) { Shader = Shaders.Grading };
        material.SetColor("_Color", color);
        material.SetFloat("_Contrast", contrast);
        material.SetFloat("_Brightness", brightness);
        material.SetFloat("_Saturation", saturation);

        var graded = GradingShader.Apply(pixel, material);

        // Compared to four decimals, since the float arithmetic does not hit the decimal values
        // exactly.
        Assert.Equal(expected.R, graded.R, 4);
        Assert.Equal(expected.G, graded.G, 4);
        Assert.Equal(expected.B, graded.B, 4);
        Assert.Equal(expected.A, graded.A, 4);
    }

    private sealed class RecordingFeature(List<string> order) : RenderFeature
    {
        private RenderPass[] _passes = [];

        /// <summary>
        /// Late is listed first so that the order of enqueuing and the order of events differ.
        /// </summary>
        public override void Create() => _passes =
        [
            new NamedPass(order, "late") { Event = RenderPassEvent.AfterRenderingPostProcessing },
            new NamedPass(order, "early") { Event = RenderPassEvent.AfterRenderingTransparents },
        ];

        public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera)
        {
            foreach (var pass in _passes)
                queue.Enqueue(pass);
        }
    }

    /// <summary>
    /// Draws nothing and writes to the journal shared with the test, so the order of calls can be
    /// read from one list.
    /// </summary>
    private sealed class NamedPass(List<string> order, string name) : RenderPass
    {
        public override void Execute(RenderContext context, in CameraData camera) => order.Add(name + ".execute");

        public override void FrameCleanup(CommandBuffer cmd) => order.Add(name + ".cleanup");
    }

    private sealed class SinglePassFeature(RenderPass pass) : RenderFeature
    {
        /// <summary>
        /// Nothing to build: the pass is made by the test, which needs to read it afterwards.
        /// </summary>
        public override void Create()
        {
        }

        public override void AddRenderPasses(RenderPassQueue queue, in CameraData camera) => queue.Enqueue(pass);
    }

    // Copies the picture into a temporary and back, remembering which temporary target it got.
    private sealed class CopyPass : RenderPass
    {
        public List<RenderTarget> Targets { get; } = [];

        public override void Execute(RenderContext context, in CameraData camera)
        {
            var cmd = context.GetCommandBuffer("Copy");
            // The copy takes the camera's size and format but no depth buffer, as it holds colour
            // alone.
            cmd.GetTemporaryRT("_Copy", camera.Descriptor with { DepthBits = 0 }, FilterMode.Point);
            cmd.Blit(camera.ColorTarget, "_Copy");
            cmd.Blit("_Copy", camera.ColorTarget);
            context.ExecuteCommandBuffer(cmd);
            context.ReleaseCommandBuffer(cmd);
            // Looked up after the buffer has run and before FrameCleanup gives the name back;
            // outside that span there is no held temporary of this name.
            Targets.Add(context.FindTemporary("_Copy")!);
        }

        /// <summary>
        /// Without this release the target would still be listed in HeldTemporaries after the
        /// frame.
        /// </summary>
        public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT("_Copy");
    }
}
